/*
 * Checks the room list that a client in the lobby receives, using a NetHarness with a server and
 * several clients. A watcher joins the lobby while other clients create, change, hide and leave
 * rooms, and the tests pump until the watcher's RoomList shows it. The list holds the present
 * state, while the recorder's RoomUpdates keeps each update, including the removals that the list
 * no longer shows.
 */
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

public sealed class LobbyTests
{
    /// <summary>
    /// Closing and hiding differ: SetRoomFlags(false, true, 2) leaves the room listed as not open,
    /// and (false, false, 2) takes it off the list.
    /// </summary>
    [Fact]
    public void Lobby_members_get_the_list_and_its_changes_with_removed_from_list()
    {
        using var h = new NetHarness();
        h.InNewRoom("old", new RoomOptions { MaxPlayers = 4 });
        var (watcher, rec) = h.Connected("watcher");
        watcher.JoinLobby();
        h.PumpUntil(() => watcher.InLobby && rec.RoomUpdates.Count >= 1, "first list");
        Assert.Equal(new RoomInfo("old", 1, 4, true, true, false), rec.RoomUpdates[0]);

        var (host, _) = h.InNewRoom("new", new RoomOptions { MaxPlayers = 2 });
        h.PumpUntil(() => watcher.RoomList.ContainsKey("new"), "new room listed");
        host.SetRoomFlags(false, true, 2);
        h.PumpUntil(() => !watcher.RoomList["new"].IsOpen, "closed room updated");
        host.SetRoomFlags(false, false, 2);
        h.PumpUntil(() => !watcher.RoomList.ContainsKey("new"), "hidden room removed");
        Assert.Contains(rec.RoomUpdates, r => r.Name == "new" && r.RemovedFromList);

        var (g, _) = h.Joined("old", "guest");
        h.PumpUntil(() => watcher.RoomList["old"].PlayerCount == 2, "player count updated");
        Assert.True(watcher.LeaveLobby());
        h.PumpUntil(() => !watcher.InLobby, "left lobby");
        Assert.True(rec.Has("LeftLobby"));
    }

    [Fact]
    public void A_room_whose_last_player_leaves_is_removed_from_the_list()
    {
        using var h = new NetHarness();
        var (watcher, rec) = h.Connected("watcher");
        watcher.JoinLobby();
        var (host, _) = h.InNewRoom("brief");
        h.PumpUntil(() => watcher.RoomList.ContainsKey("brief"), "listed");
        host.LeaveRoom(false);
        h.PumpUntil(() => !watcher.RoomList.ContainsKey("brief"), "removed");
        // The host was the last player and gave up its seat with false, so the server drops the
        // room too.
        Assert.Equal(0, h.Server.RoomCount);
        Assert.Contains(rec.RoomUpdates, r => r.Name == "brief" && r.RemovedFromList);
    }

    [Fact]
    public void Joining_a_room_leaves_the_lobby_and_leaving_returns_to_master()
    {
        using var h = new NetHarness();
        h.InNewRoom("arena");
        var (c, rec) = h.Connected("c");
        c.JoinLobby();
        h.PumpUntil(() => c.InLobby, "in lobby");
        c.JoinRoom("arena");
        h.PumpUntil(() => c.InRoom, "joined");
        // No LeaveLobby call was made; joining the room ended the lobby membership.
        Assert.False(c.InLobby);
        c.LeaveRoom();
        h.PumpUntil(() => rec.Has("LeftRoom"), "left");
        Assert.Equal(Kalvost.Net.Client.ClientState.ConnectedToMaster, c.State);
        Assert.Null(c.Room);
    }
}
