/*
 * Drives NET_NetworkManager through connecting, lobby, rooms, level loading and leaving against a
 * loopback server, and judges it by its status texts, flags and room cache. Most tests make peers
 * with Peer, call a manager method and let StepUntil step the worlds until the answer arrives,
 * since the server runs on its own thread. Asserts that follow a call with no step between check
 * what the manager does at once. The cache rules and the duplicate manager are tried on a bare
 * HeadlessHost.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Game.Net;
using Kalvost.Net.Protocol;

namespace Kalvost.Game.Tests.Net;

public class NetworkManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no room or player carries
    /// over and names such as "host" can be reused.
    /// </summary>
    private readonly NetPeers _peers = new();

    public void Dispose() => _peers.Dispose();

    [Fact]
    public void Join_room_while_disconnected_runs_connect_lobby_and_join_with_the_exact_status_texts()
    {
        var (_, host, hostStatuses) = _peers.Peer("host");
        host.CreateRoom("Arena 1");
        // The room has to exist before the guest asks for it, or the guest would take the failure
        // path instead.
        _peers.StepUntil(() => host.isIamMasterClient(), "room created");
        Assert.Contains("Successfully created room: ", hostStatuses);
        Assert.Equal("Successfully joined a room", hostStatuses[^1]);

        var (_, guest, statuses) = _peers.Peer("guest");
        guest.JoinRoom("Arena 1");
        _peers.StepUntil(() => guest._connectStatus == "Successfully joined a room", "guest joined");
        // The whole list is compared, in order. The lobby line comes twice: once before there is a
        // connection, and again after the master server has answered.
        Assert.Equal(new[]
        {
            "Attempting to join the lobby...",
            "Attempting to join the master server...",
            "Connected to the master server.",
            "Attempting to join the lobby...",
            "Succesfully joined the server lobby: DefaultLobby=True",
            "Attempting to join room: Arena 1",
            "Successfully joined a room",
        }, statuses);
        // Reaching the room must use up the pending intention, so the flags are down and the
        // stored room name is cleared.
        Assert.False(guest._connecting);
        Assert.False(guest._joinRoom);
        Assert.Equal("", guest._roomName);
        Assert.Equal(2, guest.GetPlayerCount());
        Assert.Equal("host", guest.GetMasterPlayerName());
        Assert.False(guest.isIamMasterClient());
        // the hand-over reached the match: the master registered itself in team A and announced it
        _peers.StepUntil(() => guest.lobbyController!.TeamOf(1) == 1, "the host's registration announced");
    }

    [Fact]
    public void Random_join_after_a_pending_named_join_empties_the_name_and_a_failure_clears_intentions()
    {
        var (_, p, statuses) = _peers.Peer("solo");
        p.JoinRoom("nowhere");
        // No step runs between the two calls, so the named join is still pending when the random
        // one replaces it. This server has no rooms, which makes the random join fail.
        p.JoinRandomRoom();
        Assert.Equal("", p._roomName);
        _peers.StepUntil(() => p._connectStatus.StartsWith("Failed"), "random join failed");
        Assert.StartsWith("Failed to find a room, with error: (", p._connectStatus);
        // The list keeps each status raised, so this shows that the named join was dropped, not
        // tried first and then overwritten.
        Assert.DoesNotContain(statuses, s => s.StartsWith("Attempting to join room:"));
        Assert.False(p._joinRoom || p._createRoom || p._joinLobby || p._connecting);
    }

    [Fact]
    public void Joining_a_missing_room_reports_the_failure_text_with_code_and_message()
    {
        var (_, p, _) = _peers.Peer("solo");
        p.JoinLobby();
        _peers.StepUntil(() => p._connectStatus.StartsWith("Succesfully joined the server lobby"), "lobby");
        p.JoinRoom("ghost");
        _peers.StepUntil(() => p._connectStatus.StartsWith("Failed"), "join failed");
        // The pattern takes a code of either sign and needs at least one character of message, so
        // the test does not depend on a particular number.
        Assert.Matches(@"^Failed to join room: \(-?\d+\) .+", p._connectStatus);
    }

    [Fact]
    public void Version_mismatch_is_reported_as_a_disconnect_with_its_cause()
    {
        var (_, p, _) = _peers.Peer("old", gameVersion: "0.9");
        p.ConnectToMasterServer();
        _peers.StepUntil(() => p._connectStatus.StartsWith("Disconnected"), "refused");
        Assert.Equal("Disconnected: " + DisconnectCause.InvalidVersion, p._connectStatus);
    }

    [Fact]
    public void Master_loads_the_scene_on_every_peer_and_a_non_master_request_changes_nothing()
    {
        var (hostWorld, host, _) = _peers.Peer("host");
        host.CreateRoom("R");
        _peers.StepUntil(() => host.isIamMasterClient(), "host is master");
        var (guestWorld, guest, _) = _peers.Peer("guest");
        guest.JoinRoom("R");
        // Both counts are awaited because the host can learn of the guest later than the guest
        // learns that it is in.
        _peers.StepUntil(() => guest.GetPlayerCount() == 2 && host.GetPlayerCount() == 2, "both in room");

        string before = guest._connectStatus;
        guest.NetworkLoadLevel(1);
        // Read without a step in between: a guest's request must leave even the status text alone.
        Assert.Equal(before, guest._connectStatus);

        // Index 1 is the arena, because Peer adds the lobby scene first and the arena second.
        host.NetworkLoadLevel(1);
        Assert.Equal("Starting loading a new level...", host._connectStatus);
        _peers.StepUntil(() => hostWorld.World.Scenes.ActiveScene.Name == "Arena" && guestWorld.World.Scenes.ActiveScene.Name == "Arena", "arena on both");
        Assert.False(host.IsDestroyed); // the manager survives the load
        Assert.NotNull(guestWorld.World.Find("arena-marker"));
    }

    [Fact]
    public void Player_events_carry_the_player_and_master_switch_is_raised_when_the_master_leaves()
    {
        var (_, host, _) = _peers.Peer("host");
        string? entered = null;
        host._customNetworkEvents._playerEvents._onPlayerEnteredRoom.AddListener(p => entered = p.Nickname);
        host.CreateRoom("R2");
        _peers.StepUntil(() => host.isIamMasterClient(), "master");
        var (_, guest, _) = _peers.Peer("guest");
        int switched = 0;
        guest._customNetworkEvents._otherEvents._onMasterClientSwitched.AddListener(() => switched++);
        guest.JoinRoom("R2");
        _peers.StepUntil(() => entered == "guest", "host saw guest");
        host.LeaveRoom();
        // The count must be exactly 1 when the guest has the role; a second event before that
        // would make the wait time out.
        _peers.StepUntil(() => switched == 1 && guest.isIamMasterClient(), "guest became master");
        _peers.StepUntil(() => host._connectStatus == "Left Room.", "host left");
    }

    [Fact]
    public void Room_cache_adds_replaces_and_removes_by_the_rules()
    {
        var world = new HeadlessHost().World;
        var m = world.CreateObject("nm").AddComponent<NET_NetworkManager>();
        m.UpdateCachedRoomList(new[]
        {
            new RoomInfo("a", 1, 4, true, true, false),
            new RoomInfo("closed", 1, 4, false, true, false),
            new RoomInfo("b", 1, 4, true, true, false),
        });
        // Sorted first, so the check does not rest on the order of the keys. The entry whose
        // fourth argument is false was not taken in.
        Assert.Equal(new[] { "a", "b" }, m.cachedRoomList.Keys.OrderBy(k => k));
        // One rule per entry: "a" is replaced (its count goes from 1 to 3), "b" was cached and is
        // dropped for its false fifth argument, and "c" is kept out by its true last argument.
        m.UpdateCachedRoomList(new[]
        {
            new RoomInfo("a", 3, 4, true, true, false),
            new RoomInfo("b", 1, 4, true, false, false),
            new RoomInfo("c", 1, 4, true, true, true),
        });
        Assert.Equal(3, m.cachedRoomList["a"].PlayerCount);
        Assert.Equal(new[] { "a" }, m.cachedRoomList.Keys);
    }

    [Fact]
    public void Second_manager_destroys_itself_and_the_first_keeps_its_lobby_controller_and_name()
    {
        var host = new HeadlessHost();
        var first = host.World.CreateObject("NET").AddComponent<NET_NetworkManager>();
        var secondGo = host.World.CreateObject("NET");
        secondGo.AddComponent<NET_NetworkManager>();
        host.Step();
        Assert.True(secondGo.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Equal("NET Instance", first.GameObject.Name);
        using (host.World.Dispatching()) Assert.Same(first, NET_NetworkManager.nm);
        first.SetPlayerName("");
        first.SetPlayerName(null);
        Assert.Equal("", first.GetPlayerName());
        first.SetPlayerName("Brannoc");
        Assert.Equal("Brannoc", first.GetPlayerName());
    }

    [Fact]
    public void Join_lobby_while_already_in_the_lobby_ends_connecting_at_once_with_the_lobby_text()
    {
        var (_, p, _) = _peers.Peer("solo");
        p.JoinLobby();
        _peers.StepUntil(() => p._connectStatus.StartsWith("Succesfully"), "lobby");
        p.JoinLobby();
        // No step has run since the second JoinLobby, so the manager must finish from its present
        // state; waiting for a server answer would leave the flag up.
        Assert.False(p._connecting);
        Assert.Equal("Succesfully joined the server lobby: DefaultLobby=True", p._connectStatus);
    }

    [Theory]
    [InlineData("leave room")]
    [InlineData("leave lobby")]
    [InlineData("disconnect")]
    public void The_room_cache_is_emptied_when_the_lobby_or_room_is_left_or_the_connection_ends(string how)
    {
        var (_, host, _) = _peers.Peer("host");
        var (_, p, _) = _peers.Peer("p");
        host.CreateRoom("Listed");
        p.JoinLobby();
        // The cache must hold something first, or the wait at the end would pass at once and prove
        // nothing.
        _peers.StepUntil(() => p.cachedRoomList.ContainsKey("Listed"), "the room listed");
        switch (how)
        {
            case "leave room":
                p.CreateRoom("Own");
                _peers.StepUntil(() => p.GetPlayerCount() == 1, "in own room");
                p.LeaveRoom();
                _peers.StepUntil(() => p._connectStatus == "Left Room.", "left");
                break;
            case "leave lobby":
                p.LeaveLobby();
                break;
            // Takes "disconnect", the one remaining case of the theory.
            default:
                p.Disconnect();
                break;
        }
        _peers.StepUntil(() => p.cachedRoomList.Count == 0, "the cache emptied");
    }
}
