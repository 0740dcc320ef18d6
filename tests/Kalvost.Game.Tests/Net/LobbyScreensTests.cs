/*
 * Runs the lobby scene in its own headless world against a real server and drives it by clicks and
 * direct calls. Lobby builds such a world and keeps it for disposal; Until steps it together with
 * the server's other peers until a condition holds, since replies arrive over several frames. The
 * tests follow a player from the name overlay through the connection to the room list and the team
 * panel.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Net;

namespace Kalvost.Game.Tests.Net;

/// <summary>The lobby scene against a real server: name overlay, status labels, room rows that join, the team panel.</summary>
public sealed class LobbyScreensTests : IDisposable
{
    private readonly NetPeers _peers = new();
    private readonly List<HeadlessHost> _lobbies = new();

    public void Dispose()
    {
        // The lobby sessions are closed before the peers and their server, so they do not outlive
        // the server they are connected to.
        foreach (var h in _lobbies) h.World.GetSystem<NetSession>()?.Dispose();
        _peers.Dispose();
    }

    /// <summary>
    /// Preferences, port and nickname are set before the scene loads, because its components may
    /// read them as they start. Passing no keptName leaves the nickname preference unset.
    /// </summary>
    private HeadlessHost Lobby(int port, string? keptName = null)
    {
        var host = new HeadlessHost();
        GameTags.Register(host.World);
        GameLayers.Register(host.World);
        GamePrefabs.Register(host.World.Resources);
        if (keptName is not null) host.World.Prefs.SetString(NET_LobbyUI.NicknameKey, keptName);
        // An empty scene is enough here: the main menu has to exist by name but is not visited.
        host.World.Scenes.Add(new SceneDefinition(SceneIndex.MainMenuName, _ => { }));
        host.World.Scenes.Add(OnlineScenes.Arena);
        host.World.Scenes.Add(OnlineScenes.Lobby);
        var session = host.World.GetOrAddSystem<NetSession>();
        session.Settings.Port = port;
        // A recognisable old nickname: the join test would see it if the name typed in the overlay
        // were not taken over.
        session.Settings.Nickname = "before";
        // The overlay is clicked at pixel coordinates, so the screen size has to be fixed for
        // (150, 105) to hit the button.
        host.World.GetOrAddSystem<UISystem>().Input.SetScreenSize(1280, 720);
        host.World.Scenes.LoadScene(SceneIndex.Lobby);
        host.Step(2);
        _lobbies.Add(host);
        return host;
    }

    // steps the lobby world along with the server's other peers
    private void Until(HeadlessHost h, Func<bool> done, string what) => _peers.StepUntil(() =>
    {
        // The lobby world is not one of the peers' own, so without this step its session would not
        // move on and the condition could not come true.
        h.Step();
        return done();
    }, what);

    private static NET_NetworkManager Nm(HeadlessHost h) => h.World.Session<NET_NetworkManager.Shared>().nm!;

    [Fact]
    public void Join_lobby_on_the_overlay_uses_and_keeps_the_name_and_the_status_reaches_the_labels()
    {
        var h = Lobby(_peers.Server.Port, keptName: "Ardent");
        var ui = h.World.FindObjectOfType<NET_LobbyUI>()!;
        Assert.Equal("Ardent", ui._playerName);
        // The typed name differs from both the kept "Ardent" and the session's "before", so
        // finding it afterwards proves where it came from.
        ui._playerName = "Brannoc";
        UITesting.Click(h, new Vector2(150, 105)); // the "Join Lobby" button of the overlay
        Assert.True(ui.showConnectionStatus);
        Until(h, () => ui.connected, "connected");
        Assert.Equal("Brannoc", Nm(h).GetPlayerName());
        Assert.Equal("Brannoc", h.World.Prefs.GetString(NET_LobbyUI.NicknameKey));
        var status = h.World.Find("Canvas")!.Transform.Find("Status")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("Succesfully joined the server lobby: DefaultLobby=True", status.Content);
    }

    [Fact]
    public void A_failed_connection_goes_back_to_the_name_field_not_to_connected()
    {
        var h = Lobby(_peers.Server.Port);
        Nm(h)._gameVersion = "0.9"; // the server refuses this version
        var ui = h.World.FindObjectOfType<NET_LobbyUI>()!;
        UITesting.Click(h, new Vector2(150, 105));
        // The status display going away ends the attempt, whether it worked or not; the next two
        // checks tell that this one failed.
        Until(h, () => !ui.showConnectionStatus, "the attempt ended");
        Assert.False(ui.connected);
        Assert.StartsWith("Disconnected", Nm(h)._connectStatus);
    }

    [Fact]
    public void Refresh_lists_open_rooms_as_rows_and_a_row_joins_its_room_and_opens_the_team_panel()
    {
        var (_, other, _) = _peers.Peer("host");
        other.CreateRoom("Alpha");
        var h = Lobby(_peers.Server.Port);
        var list = h.World.FindObjectOfType<NET_ExampleUI>()!;
        // Before the lobby is joined no rooms are known, so a refresh must produce no rows.
        list.RefreshRoomList();
        Assert.Equal(0, list.AvailableRooms!.Transform.ChildCount);
        Nm(h).JoinLobby();
        // Waits for the cached list first, since the refresh below builds its rows just once and
        // would miss a room announced later.
        Until(h, () => Nm(h).cachedRoomList.ContainsKey("Alpha"), "Alpha listed");
        list.RefreshRoomList();
        h.Step();
        Assert.Equal(1, list.AvailableRooms.Transform.ChildCount);
        // The row is found by its full caption, so the wording, the player count of 1 and the
        // joinable flag are checked by the click itself.
        Assert.True(UITesting.ClickText(h, "ROOM NAME: Alpha, PLAYERS: 1, JOINABLE: True"));
        Until(h, () => Nm(h).GetPlayerCount() == 2, "joined Alpha");
        h.Step(2);
        Assert.True(Nm(h).lobbyController!.TeamPanel!.ActiveSelf);
        // the slot texts show the master's registration
        Until(h, () => Nm(h).lobbyController!.TeamA[0].txtName!.Content == "host", "the master's slot");
    }

    /// <summary>
    /// The parent is switched, not the filter's own object, so the answer has to follow the state
    /// in the hierarchy: with the parent off, the child answers false although it was not switched
    /// off itself.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_raycast_filter_answers_yes_exactly_while_its_object_is_active(bool active, bool expected)
    {
        var host = new HeadlessHost();
        var parent = host.World.CreateObject("p");
        var go = host.World.CreateObject("c", parent.Transform);
        var filter = go.AddComponent<IgnoreUiRaycastWhenInactive>();
        parent.SetActive(active);
        Assert.Equal(expected, filter.IsRaycastLocationValid(new Vector2(5, 5)));
    }
}
