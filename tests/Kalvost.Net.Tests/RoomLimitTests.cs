/*
 * Checks the limits on creating rooms: a budget per connection, a shared budget per address, and a
 * cap on the room table. The budget tests replace the server's clock with a local variable, so
 * time moves when the test writes to it and no real waiting is needed. CreateAndLeave spends one
 * creation and reports the outcome, while the table test uses disconnected players to leave rooms
 * with inactive seats.
 */
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;
using Kalvost.Server;

namespace Kalvost.Net.Tests;

/// <summary>Room creation budgets per connection and per address, and abandoned rooms giving way when the table is full.</summary>
public sealed class RoomLimitTests
{
    /// <summary>Creates a room and leaves it for good (so it ends); returns the failure code, or 0 when it was created.</summary>
    private static short CreateAndLeave(NetHarness h, NetClient c, Recorder rec, string room)
    {
        // Entries from earlier calls stay in the recorder, so failures are looked for past this
        // point; an old one would otherwise end the wait at once.
        int before = rec.Events.Count;
        Assert.True(c.CreateRoom(room, new RoomOptions()));
        h.PumpUntil(() => c.InRoom || rec.Events.Skip(before).Any(e => e.StartsWith("CreateFailed:", StringComparison.Ordinal)), $"answer to {room}");
        if (!c.InRoom) return rec.LastFailure!.Value.Code;
        c.LeaveRoom(becomeInactive: false);
        h.PumpUntil(() => c.State == ClientState.ConnectedToMaster, $"left {room}");
        return 0;
    }

    [Fact]
    public void A_connection_creates_at_most_its_budget_of_rooms_a_minute()
    {
        double now = 0;
        // The clock is read by the running server while the test writes it, hence the volatile
        // access on both sides.
        using var h = new NetHarness(s => { s.Clock = () => Volatile.Read(ref now); s.MaxRoomsPerConnectionPerMinute = 3; });
        var (c, rec) = h.Connected("c");
        for (int i = 0; i < 3; i++) Assert.Equal(0, CreateAndLeave(h, c, rec, $"r{i}"));
        Assert.Equal(NetErrorCode.TooManyRooms, CreateAndLeave(h, c, rec, "r3"));
        Assert.Contains("more than 3 rooms a minute from this connection", rec.LastFailure!.Value.Message);
        Assert.True(c.IsConnected);
        // three a minute: one more every 20 s
        Volatile.Write(ref now, 20.5);
        Assert.Equal(0, CreateAndLeave(h, c, rec, "r4"));
        // At 20.5 s the budget has regained 3 * 20.5 / 60, about 1.03 rooms. r4 took one of them,
        // and the rest is too little for r5.
        Assert.Equal(NetErrorCode.TooManyRooms, CreateAndLeave(h, c, rec, "r5"));
    }

    [Fact]
    public void An_address_has_one_budget_for_all_its_connections_and_reconnecting_does_not_reset_it()
    {
        double now = 0;
        using var h = new NetHarness(s =>
        {
            s.Clock = () => Volatile.Read(ref now);
            // The long interval leaves housekeeping to the explicit HousekeepNow call below.
            s.HousekeepingIntervalMs = 100_000;
            s.MaxRoomsPerAddressPerMinute = 4;
            // The harness exempts loopback by default, and these clients all come from there, so
            // the address budget would not apply.
            s.ExemptLoopback = false;
        });
        var (a, recA) = h.Connected("a");
        var (b, recB) = h.Connected("b");
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(0, CreateAndLeave(h, a, recA, $"a{i}"));
            Assert.Equal(0, CreateAndLeave(h, b, recB, $"b{i}"));
        }
        Assert.Equal(NetErrorCode.TooManyRooms, CreateAndLeave(h, a, recA, "a2"));
        Assert.Contains("from this address", recA.LastFailure!.Value.Message);

        a.Disconnect();
        b.Disconnect();
        h.PumpUntil(() => h.Server.ConnectionCount == 0, "both gone");
        // Housekeeping runs while the address has no connections, the moment at which its spent
        // budget might be dropped.
        h.Server.HousekeepNow();
        var (c, recC) = h.Connected("c");
        Assert.Equal(NetErrorCode.TooManyRooms, CreateAndLeave(h, c, recC, "c0"));
        // Four a minute is one per 15 s, so 15.5 s restores just over one room.
        Volatile.Write(ref now, 15.5);
        Assert.Equal(0, CreateAndLeave(h, c, recC, "c1"));
    }

    [Fact]
    public void A_full_room_table_ends_the_oldest_room_nobody_is_active_in()
    {
        using var h = new NetHarness(s => s.MaxRooms = 2);
        // The five-minute seat timeout outlasts the test, so the abandoned room ends through the
        // full table and not through expiry.
        var keep = new RoomOptions { MaxPlayers = 4, InactiveTimeoutMs = 300_000 };
        var (gone, _) = h.InNewRoom("abandoned", keep, "gone");
        var (busy, _) = h.InNewRoom("busy", keep, "busy");
        // Disconnecting, unlike leaving for good, keeps an inactive seat, so the room still fills
        // one of the two places.
        gone.Disconnect();
        h.PumpUntil(() => h.Server.PlayersIn("abandoned") == 0, "abandoned room has only an inactive seat");
        Assert.Equal(2, h.Server.RoomCount);

        var (late, _) = h.InNewRoom("late", keep, "late");
        Assert.True(late.InRoom);
        // A count of -1 means the room no longer exists, while the 0 seen above meant a room with
        // nobody active.
        Assert.Equal(-1, h.Server.PlayersIn("abandoned"));
        Assert.Equal(1, h.Server.PlayersIn("busy"));
        Assert.True(h.ServerLogged("ending room \"abandoned\", whose 1 seat(s) are all inactive"));

        // with every room in use the table stays full
        var (d, recD) = h.Connected("d");
        d.CreateRoom("one-too-many", keep);
        h.PumpUntil(() => recD.Has($"CreateFailed:{NetErrorCode.ServerRoomLimit}"), "refused");
        Assert.True(busy.InRoom);
    }

    [Fact]
    public void A_server_never_holds_more_rooms_than_one_lobby_list_carries()
    {
        // The limit is checked in the constructor, before any start: one above it throws, and the
        // exact limit is accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => new RoomServer(new ServerSettings { MaxRooms = ProtocolLimits.MaxListedRooms + 1, LogSink = _ => { } }));
        using var ok = new RoomServer(new ServerSettings { MaxRooms = ProtocolLimits.MaxListedRooms, LogSink = _ => { } });
    }
}
