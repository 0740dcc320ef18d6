/*
 * Checks how clients create, find, join and leave rooms on a server run by NetHarness, and how
 * actor numbers, the master role and properties follow from that. Each client comes with a
 * recorder whose Events list holds its callbacks as strings, in order. A client's first event
 * comes from connecting, so the tests read its first answer at index 1. A change made by one
 * client reaches the others by a message of its own, so tests pump until the client they are about
 * to check has seen it.
 */
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

public sealed class MatchmakingTests
{
    /// <summary>
    /// States of the room "arena" before the guest tries to get in. Missing means that no room is
    /// created.
    /// </summary>
    public enum Setup { Open, Full, Closed, Invisible, Missing }

    private static void Prepare(NetHarness h, Setup setup)
    {
        if (setup == Setup.Missing) return;
        // Each setup differs from Open in one option. Full is a room with one seat, which the host
        // who creates it takes.
        var options = new RoomOptions { MaxPlayers = setup == Setup.Full ? (byte)1 : (byte)4, IsOpen = setup != Setup.Closed, IsVisible = setup != Setup.Invisible };
        h.InNewRoom("arena", options);
    }

    /// <summary>
    /// An invisible room can still be joined by its name. The refusals have a code each: 32002 for
    /// full, 32003 for closed, 32004 for missing.
    /// </summary>
    [Theory]
    [InlineData(Setup.Open, "JoinedRoom")]
    [InlineData(Setup.Full, "JoinFailed:32002")]
    [InlineData(Setup.Closed, "JoinFailed:32003")]
    [InlineData(Setup.Invisible, "JoinedRoom")]
    [InlineData(Setup.Missing, "JoinFailed:32004")]
    public void Join_by_name(Setup setup, string expected)
    {
        using var h = new NetHarness();
        Prepare(h, setup);
        var (c, rec) = h.Connected("guest");
        c.JoinRoom("arena");
        h.PumpUntil(() => rec.Events.Count > 1, "join answer");
        Assert.Equal(expected, rec.Events[1]);
        Assert.Equal(expected == "JoinedRoom" ? ClientState.InRoom : ClientState.ConnectedToMaster, c.State);
    }

    /// <summary>
    /// Here an invisible room is passed over, unlike in a join by name, and the four setups without
    /// a match give the same code, 32005.
    /// </summary>
    [Theory]
    [InlineData(Setup.Open, "JoinedRoom")]
    [InlineData(Setup.Full, "JoinRandomFailed:32005")]
    [InlineData(Setup.Closed, "JoinRandomFailed:32005")]
    [InlineData(Setup.Invisible, "JoinRandomFailed:32005")]
    [InlineData(Setup.Missing, "JoinRandomFailed:32005")]
    public void Join_random_takes_only_open_visible_rooms_with_a_free_seat(Setup setup, string expected)
    {
        using var h = new NetHarness();
        Prepare(h, setup);
        var (c, rec) = h.Connected("guest");
        c.JoinRandomRoom();
        h.PumpUntil(() => rec.Events.Count > 1, "join answer");
        Assert.Equal(expected, rec.Events[1]);
    }

    [Fact]
    public void Join_random_honours_property_filter_and_player_limit()
    {
        using var h = new NetHarness();
        h.InNewRoom("a", new RoomOptions { MaxPlayers = 4, Properties = new NetProperties { ["map"] = 1 } });
        h.InNewRoom("b", new RoomOptions { MaxPlayers = 8, Properties = new NetProperties { ["map"] = 2 } });
        var (c, _) = h.Connected("guest");
        c.JoinRandomRoom(new NetProperties { ["map"] = 2 });
        h.PumpUntil(() => c.InRoom, "joined");
        Assert.Equal("b", c.Room!.Name);
        var (d, _) = h.Connected("guest2");
        // Without a filter both rooms would match, so it is the 4 that rules out "b", which has 8
        // seats.
        d.JoinRandomRoom(null, 4);
        h.PumpUntil(() => d.InRoom, "joined");
        Assert.Equal("a", d.Room!.Name);
    }

    [Fact]
    public void Create_with_a_taken_name_fails_and_an_empty_name_is_generated()
    {
        using var h = new NetHarness();
        h.InNewRoom("arena");
        var (c, rec) = h.Connected("second");
        c.CreateRoom("arena", new RoomOptions());
        h.PumpUntil(() => rec.LastFailure is not null, "create failed");
        // The failed create leaves the client connected to master, which is why it can create
        // again at once, without a new connection.
        Assert.Equal("CreateFailed:32001", rec.Events[1]);
        Assert.Equal(ClientState.ConnectedToMaster, c.State);
        c.CreateRoom("", new RoomOptions());
        h.PumpUntil(() => c.InRoom, "created");
        Assert.StartsWith("room-", c.Room!.Name);
        // Skips the connect event and the failure. The creator gets both events, CreatedRoom
        // first.
        Assert.Equal(["CreatedRoom", "JoinedRoom"], rec.Events.Skip(2));
    }

    [Fact]
    public void Room_options_reach_every_member()
    {
        using var h = new NetHarness();
        var (host, _) = h.InNewRoom("arena", new RoomOptions { MaxPlayers = 4, PublishUserIds = true, Properties = new NetProperties { ["mode"] = "team" } });
        var (guest, _) = h.Joined("arena", "guest");
        var room = guest.Room!;
        Assert.Equal(4, room.MaxPlayers);
        Assert.True(room.IsOpen && room.IsVisible && room.PublishUserIds);
        Assert.Equal("team", room.Properties["mode"]);
        // The host created the room and is actor 1, so the guest looks it up by that number.
        Assert.Equal(host.UserId, room.GetPlayer(1)!.UserId);
        Assert.Equal(2, room.PlayerCount);
    }

    [Fact]
    public void User_ids_are_hidden_unless_published()
    {
        using var h = new NetHarness();
        var (host, _) = h.InNewRoom("arena", new RoomOptions { MaxPlayers = 4 });
        var (guest, _) = h.Joined("arena", "guest");
        Assert.Equal(string.Empty, guest.Room!.GetPlayer(1)!.UserId);
        // A client knows its own id even where the room keeps ids from the others.
        Assert.Equal(guest.UserId, guest.LocalPlayer!.UserId);
        h.PumpUntil(() => host.Room!.PlayerCount == 2, "host sees guest");
        Assert.Equal(string.Empty, host.Room!.GetPlayer(2)!.UserId);
    }

    [Fact]
    public void Capacity_holds_under_concurrent_joins()
    {
        using var h = new NetHarness();
        h.InNewRoom("arena", new RoomOptions { MaxPlayers = 4 });
        // ToList matters: the query is lazy, and without it each later pass over guests would
        // connect ten new clients.
        var guests = Enumerable.Range(0, 10).Select(i => h.Connected($"g{i}")).ToList();
        foreach (var (c, _) in guests) c.JoinRoom("arena");
        // answered means seated or refused: any other event (a lobby update) may come first
        h.PumpUntil(() => guests.All(g => g.Client.InRoom || g.Events.Events.Any(e => e.StartsWith("JoinFailed", StringComparison.Ordinal))), "all answered");
        // The host holds one of the four seats, so three of the ten guests get in and seven are
        // refused as full.
        Assert.Equal(3, guests.Count(g => g.Client.InRoom));
        Assert.Equal(7, guests.Count(g => g.Events.Has("JoinFailed:32002")));
        Assert.Equal(4, h.Server.PlayersIn("arena"));
    }

    [Fact]
    public void Actor_numbers_start_at_one_and_are_never_reused()
    {
        using var h = new NetHarness();
        var (host, _) = h.InNewRoom("arena");
        var (b, _) = h.Joined("arena", "b");
        var (c, _) = h.Joined("arena", "c");
        Assert.Equal([1, 2, 3], new[] { host.LocalActorNumber, b.LocalActorNumber, c.LocalActorNumber });
        b.LeaveRoom(false);
        h.PumpUntil(() => b.State == ClientState.ConnectedToMaster, "b left");
        b.JoinRoom("arena");
        h.PumpUntil(() => b.InRoom, "b back");
        // Leaving with false gives the seat up, so b comes back as actor 4 and number 2 stays
        // unused. An inactive leave, tested further down, keeps the number instead.
        Assert.Equal(4, b.LocalActorNumber);
        Assert.Equal([1, 3, 4], b.Players.Select(p => p.ActorNumber));
    }

    [Fact]
    public void Master_is_the_first_actor_and_passes_to_the_lowest_remaining_on_leave()
    {
        using var h = new NetHarness();
        var (host, _) = h.InNewRoom("arena");
        var (b, recB) = h.Joined("arena", "b");
        var (c, recC) = h.Joined("arena", "c");
        Assert.True(host.IsMasterClient);
        Assert.Equal(1, c.MasterClient!.ActorNumber);
        host.LeaveRoom(false);
        // Waits for both remaining clients, since b and c hear of the switch separately.
        h.PumpUntil(() => b.IsMasterClient && recC.Has("MasterSwitched:2"), "master switched");
        Assert.True(recB.Has("MasterSwitched:2"));
        Assert.False(c.IsMasterClient);
        Assert.Equal(2, c.MasterClient!.ActorNumber);
        // After b's own connect and join: c enters, the host leaves, then the role passes on. The
        // leave has to come before the switch.
        Assert.Equal(["PlayerEntered:3", "PlayerLeft:1", "MasterSwitched:2"], recB.Events.Skip(2));
    }

    [Fact]
    public void Asking_to_become_master_is_refused_and_the_master_may_hand_over()
    {
        using var h = new NetHarness();
        var (host, recHost) = h.InNewRoom("arena");
        var (b, recB) = h.Joined("arena", "b");
        b.HandOverMaster(b.LocalPlayer!);
        h.PumpUntil(() => recB.Has("Refused:SetMasterClient"), "refusal");
        // The refusal is the server's, and it must leave the role where it was.
        Assert.True(host.IsMasterClient);
        Assert.True(h.ServerLogged("refused, it is not master"));
        h.PumpUntil(() => host.Room!.GetPlayer(2) is not null, "host sees b"); // b's join reaches the host on its own
        host.HandOverMaster(host.Room!.GetPlayer(2)!);
        h.PumpUntil(() => b.IsMasterClient && recHost.Has("MasterSwitched:2"), "handed over");
    }

    [Fact]
    public void Inactive_leave_keeps_the_seat_for_a_rejoin_until_the_timeout()
    {
        double now = 0;
        // The clock is read through Volatile because the server may call it from another thread.
        // The long housekeeping interval keeps the timed sweep out of the way, so the seat expires
        // at HousekeepNow.
        using var h = new NetHarness(s => { s.Clock = () => Volatile.Read(ref now); s.HousekeepingIntervalMs = 100_000; });
        var (host, recHost) = h.InNewRoom("arena", new RoomOptions { MaxPlayers = 4, InactiveTimeoutMs = 10_000 });
        var (b, _) = h.Connected("b", s => s.UserId = "user-b");
        b.JoinRoom("arena");
        h.PumpUntil(() => b.InRoom, "b joined");
        b.LeaveRoom(becomeInactive: true);
        h.PumpUntil(() => recHost.Has("PlayerLeft:2:inactive") && b.State == ClientState.ConnectedToMaster, "host saw b go inactive");
        Assert.True(host.Room!.GetPlayer(2)!.IsInactive);
        b.JoinRoom("arena");
        h.PumpUntil(() => b.InRoom, "b rejoined");
        // The number is still 2, because the inactive seat was waiting and b was put back into it.
        Assert.Equal(2, b.LocalActorNumber);
        b.LeaveRoom(becomeInactive: true);
        h.PumpUntil(() => recHost.Events.Count(e => e == "PlayerLeft:2:inactive") == 2, "b inactive again");
        // The clock counts in seconds and the seat went inactive at 0, so 11 is just past the
        // timeout of 10,000 ms.
        Volatile.Write(ref now, 11);
        h.Server.HousekeepNow();
        // Compares the whole string, so the two earlier "PlayerLeft:2:inactive" events do not
        // count; this one says that the seat itself is gone.
        h.PumpUntil(() => recHost.Events.Count(e => e == "PlayerLeft:2") == 1, "seat expired");
        Assert.Null(host.Room!.GetPlayer(2));
    }

    [Fact]
    public void Nicknames_and_properties_reach_the_room()
    {
        using var h = new NetHarness();
        var (host, recHost) = h.InNewRoom("arena", nickname: "host");
        var (b, recB) = h.Joined("arena", "bob");
        Assert.Equal("host", b.Room!.GetPlayer(1)!.Nickname);
        b.Nickname = "bobby";
        b.SetPlayerProperties(new NetProperties { ["Name"] = "Bob", ["team"] = 2 });
        host.SetRoomProperties(new NetProperties { ["round"] = 3 });
        // There is no separate wait for the nickname. It was set before the properties, so the
        // check below relies on the changes arriving in that order.
        h.PumpUntil(() => recHost.Has("PlayerProps:2") && recB.Has("RoomProps"), "properties");
        var seen = host.Room!.GetPlayer(2)!;
        Assert.Equal("bobby", seen.Nickname);
        Assert.Equal("Bob", seen.Properties["Name"]);
        Assert.Equal(3, b.Room!.Properties["round"]);
        // Carl joins after the changes and is checked without more pumping, so the current
        // nickname and properties must come with the join.
        var (c, _) = h.Joined("arena", "carl");
        Assert.Equal(2, c.Room!.GetPlayer(2)!.Properties["team"]);
        Assert.Equal("bobby", c.Room!.GetPlayer(2)!.Nickname);
    }
}
