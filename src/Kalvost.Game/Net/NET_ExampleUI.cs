using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Net.Protocol;

namespace Kalvost.Game.Net;

/// <summary>
/// The room-list screen: mirrors the connection manager's status into its labels, lists the lobby's
/// rooms as rows that join their room (rebuilt on refresh), and hosts, joins a random room, joins
/// or leaves the lobby.
/// </summary>
public sealed class NET_ExampleUI : Behaviour
{
    public InputField? RoomNameInput;
    public GameObject? AvailableRooms;
    public GameObject? roomButton;
    public Text[] connectionStatus = [];
    public NET_NetworkManager? nm;
    public string prev_status = "";
    public Dictionary<string, RoomInfo> roomList = new(StringComparer.Ordinal);

    /// <summary>Size of one room row in reference pixels; rows stack downwards from the container's top.</summary>
    public System.Numerics.Vector2 rowSize = new(600f, 50f);
    public float rowGap = 6f;

    protected override void Start() => nm ??= NET_NetworkManager.nm ?? World.FindObjectOfType<NET_NetworkManager>();

    protected override void Update()
    {
        if (nm is null || nm._connectStatus == prev_status) return;
        prev_status = nm._connectStatus;
        SetConnectionStatus(prev_status);
    }

    public void SetConnectionStatus(string status)
    {
        foreach (var t in connectionStatus) if (t is not null) t.Content = status;
    }

    public void HostAGame() => nm?.CreateRoom(RoomNameInput?.Content ?? "");

    public void JoinRandom() => nm?.JoinRandomRoom();

    public void JoinDefaultLobby() => nm?.JoinLobby();

    public void LeaveDefaultLobby() => nm?.LeaveLobby();

    public void RefreshRoomList()
    {
        if (nm is null || AvailableRooms is null) return;
        roomList = nm.cachedRoomList;
        var rows = AvailableRooms.Transform;
        for (int i = rows.ChildCount - 1; i >= 0; i--) World.Destroy(rows.GetChild(i).GameObject);
        if (roomButton is null) return;
        int n = 0;
        foreach (var info in roomList.Values)
        {
            var row = World.Instantiate(roomButton, roomButton.Transform.Position, roomButton.Transform.Rotation, rows);
            row.SetActive(true);
            var rect = row.GetComponent<UIRect>();
            rect?.SetTopLeft(new System.Numerics.Vector2(0, n * (rowSize.Y + rowGap)), rowSize);
            var text = row.GetComponentInChildren<Text>();
            if (text is not null)
                text.Content = "ROOM NAME: " + info.Name + ", PLAYERS: " + info.PlayerCount + ", JOINABLE: " + (info.IsOpen ? "True" : "False");
            string name = info.Name;
            var manager = nm;
            row.GetComponent<Button>()?.OnClick.AddListener(() => manager.JoinRoom(name));
            n++;
        }
    }
}
