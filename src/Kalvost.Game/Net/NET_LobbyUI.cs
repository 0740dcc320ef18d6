using Kalvost.Engine.UI;

namespace Kalvost.Game.Net;

/// <summary>
/// The minimal lobby overlay: a name field and "Join Lobby", then the connection status, then a
/// "Leave Room" button. The nickname entered is kept in the preference store for the next run.
/// </summary>
public sealed class NET_LobbyUI : ImmediateGuiBehaviour
{
    /// <summary>Preference key of the nickname last entered (text).</summary>
    public const string NicknameKey = "netNickname";

    public string _playerName = "MyPlayerName";
    public bool showConnectionStatus;
    public bool connected;

    private NET_NetworkManager? _nm;

    protected override void Awake()
    {
        string kept = World.Prefs.GetString(NicknameKey);
        if (kept.Length > 0) _playerName = kept;
    }

    private NET_NetworkManager? Manager => _nm ??= GetComponent<NET_NetworkManager>() ?? NET_NetworkManager.nm;

    public void JoinLobby()
    {
        var nm = Manager;
        if (nm is null) return;
        nm.SetPlayerName(_playerName);
        if (!string.IsNullOrEmpty(_playerName)) World.Prefs.SetString(NicknameKey, _playerName);
        nm.JoinLobby();
    }

    protected override void OnGui(ImmediateGui gui)
    {
        var nm = Manager;
        if (!showConnectionStatus && !connected)
        {
            _playerName = gui.TextField(new Rect(50, 50, 200, 20), _playerName);
            if (gui.Button(new Rect(50, 90, 200, 30), "Join Lobby"))
            {
                showConnectionStatus = true;
                JoinLobby();
            }
            return;
        }
        if (showConnectionStatus && !connected)
        {
            gui.TextArea(new Rect(50, 50, 300, 100), gui.Translate(nm?._connectStatus)); // a status line, shown in the player's language
            if (nm is not null && !nm._connecting)
            {
                showConnectionStatus = false;
                // a failure goes back to the name field, never to the connected state
                connected = nm.IsOnline;
            }
            return;
        }
        if (gui.Button(new Rect(gui.ScreenWidth - 150, gui.ScreenHeight - 50, 100, 30), "Leave Room"))
        {
            connected = false;
            nm?.LeaveRoom();
        }
    }
}
