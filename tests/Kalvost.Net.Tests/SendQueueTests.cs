/*
 * Checks that the server bounds what waits for a single connection without harming the others in
 * the room. AckDroppingProxy stands between the server and a client and withholds
 * acknowledgements, so that client's send queue cannot drain. Several tests replace the server's
 * clock with a local variable and call HousekeepNow, which makes grace periods and refills pass
 * without real waiting. Replays of a room's buffer go out in slices, and the tests check their
 * order, their cost and what happens when the buffer changes midway. A call echoed to the host
 * serves as proof that the server has handled everything the host sent before it.
 */
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

/// <summary>What may wait to be sent to one connection: slow readers, replays of big buffers, join loops.</summary>
public sealed class SendQueueTests
{
    private const int ControllerView = 5;
    /// <summary>
    /// Low enough that about 120 calls of 1 kB go well past it.
    /// </summary>
    private const int Limit = 64 * 1024;

    private static string Text(int n) => new('x', n);

    [Fact]
    public void A_reader_that_acknowledges_nothing_is_dropped_as_too_slow_while_the_room_plays_on()
    {
        // Time stands still until the test writes here. Volatile access makes the new value
        // visible to whichever thread reads the clock.
        double now = 0;
        // The byte rate is raised so that the burst of calls is judged by the queue limit and not
        // by a rate limit.
        using var h = new NetHarness(s => { s.Clock = () => Volatile.Read(ref now); s.MaxQueuedBytesPerConnection = Limit; s.MaxBytesPerSecond = 10_000_000; });
        var (host, _) = h.InNewRoom("arena");
        var (peer, _) = h.Joined("arena", "peer");
        var lp = new CallLog();
        peer.RegisterView(ControllerView, 0, lp);
        using var proxy = new AckDroppingProxy(h.Server.Port);
        var (slow, _) = h.Connected("slow", s => s.Port = proxy.Port);
        slow.JoinRoom("arena");
        h.PumpUntil(() => slow.InRoom, "slow joined");

        // About 120 kB against a limit of 64 KiB, so the slow connection ends up over it while the
        // peer, which acknowledges, keeps up.
        for (int i = 0; i < 120; i++) host.Rpc(ControllerView, "Chat", CallTarget.Others, Text(1000));
        h.PumpUntil(() => lp.Calls.Count == 120, "the honest peer read every call");
        // The first pass, at time 0, finds the connection over the limit and starts its grace.
        h.Server.HousekeepNow();
        // over the limit, but within the grace: still seated, and what waits for it stays under the hard bound
        Assert.InRange(h.Server.MaxQueuedBytes(), Limit, 4 * Limit + ProtocolLimits.MaxPacketBytes);
        Assert.Equal(3, h.Server.PlayersIn("arena"));
        Assert.True(proxy.AcksDropped > 0);

        Volatile.Write(ref now, 3.5);
        // The second pass finds it still over the limit 3.5 seconds later, and now drops it.
        h.Server.HousekeepNow();
        h.PumpUntil(() => h.Server.PlayersIn("arena") == 2, "the slow reader dropped");
        Assert.True(h.ServerLogged("too slow"));
        Assert.Equal(1, h.Server.Stats.SlowKicks);
        Assert.True(host.IsConnected && peer.IsConnected);
        host.Rpc(ControllerView, "After", CallTarget.Others);
        h.PumpUntil(() => lp.Calls.Contains("1:After:"), "the room plays on");
    }

    /// <summary>A room whose buffer holds <paramref name="calls"/> buffered calls of about 1 kB, sent by its host.</summary>
    private static (Kalvost.Net.Client.NetClient Host, CallLog Log) RoomWithBuffer(NetHarness h, int calls)
    {
        var (host, _) = h.InNewRoom("arena");
        var log = new CallLog();
        host.RegisterView(ControllerView, 0, log);
        for (int i = 0; i < calls; i++) host.Rpc(ControllerView, "Keep", CallTarget.AllBufferedViaServer, i, Text(1000));
        // These calls come back to the host through the server, so once all are logged they are
        // also in the room's buffer, ready for a later joiner.
        h.PumpUntil(() => log.Calls.Count == calls, "buffer filled");
        return (host, log);
    }

    [Fact]
    public void A_joiner_gets_a_big_buffer_in_slices_and_what_happens_meanwhile_after_it_in_order()
    {
        // Housekeeping is set to 100 seconds so that it does not move the replay forward by
        // itself; the test decides when by calling HousekeepNow.
        using var h = new NetHarness(s => { s.ReplaySliceBytes = 16 * 1024; s.HousekeepingIntervalMs = 100_000; s.MaxBytesPerSecond = 10_000_000; });
        var (host, hostLog) = RoomWithBuffer(h, 200);
        var (late, _) = h.Connected("late");
        var lateLog = new CallLog();
        late.RegisterView(ControllerView, 0, lateLog);
        late.JoinRoom("arena");
        h.PumpUntil(() => late.InRoom, "late joined");
        // calls made while the replay is under way
        for (int i = 0; i < 5; i++) host.Rpc(ControllerView, "Live", CallTarget.Others, i);
        host.Rpc(ControllerView, "Kept", CallTarget.AllBufferedViaServer, 200, "");
        // The 201st call is "Kept", sent last on the host's ordered connection, so the five "Live"
        // calls before it have been handled too.
        h.PumpUntil(() => hostLog.Calls.Count == 201, "the server handled them");
        h.PumpFor(50);
        // one slice went out with the join; the rest waits for the send queue to drain
        Assert.InRange(lateLog.Calls.Count, 1, 40);
        Assert.DoesNotContain(lateLog.Calls, c => c.Contains(":Live:", StringComparison.Ordinal));

        // 200 buffered calls, 5 live ones and "Kept" make 206.
        h.PumpUntil(() => { h.Server.HousekeepNow(); return lateLog.Calls.Count == 206; }, "replay and live calls delivered");
        // "Kept" enters the buffer while the replay is running, so it could arrive both from there
        // and as a live call. Comparing the whole list rules out duplicates as well as a wrong
        // order.
        var expected = Enumerable.Range(0, 200).Select(i => $"1:Keep:{i},{Text(1000)}")
            .Concat(Enumerable.Range(0, 5).Select(i => $"1:Live:{i}")).Append("1:Kept:200,").ToList();
        Assert.Equal(expected, lateLog.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_destroyed_during_a_replay_is_seen_whole_or_not_at_all(bool replayPassedIt)
    {
        using var h = new NetHarness(s => { s.ReplaySliceBytes = 16 * 1024; s.HousekeepingIntervalMs = 100_000; s.MaxBytesPerSecond = 10_000_000; });
        var (host, hostEvents) = h.InNewRoom("arena");
        var hostLog = new CallLog();
        host.RegisterView(ControllerView, 0, hostLog);
        // the object's creation is kept first or after 200 calls of 1 kB
        int early = replayPassedIt ? 0 : 200;
        for (int i = 0; i < early; i++) host.Rpc(ControllerView, "Keep", CallTarget.AllBufferedViaServer, i, Text(1000));
        var e = host.Instantiate("Player", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity)!;
        for (int i = early; i < 200; i++) host.Rpc(ControllerView, "Keep", CallTarget.AllBufferedViaServer, i, Text(1000));
        h.PumpUntil(() => hostLog.Calls.Count == 200, "buffer filled");

        var (late, lateEvents) = h.Connected("late");
        late.JoinRoom("arena");
        h.PumpUntil(() => late.InRoom, "late joined");
        h.PumpFor(50);
        host.Destroy(e.RootViewId);
        // Sent after the destroy on the same connection, so its echo shows that the destroy was
        // handled while the rest of the replay was still held back.
        host.Rpc(ControllerView, "Marker", CallTarget.AllViaServer);
        h.PumpUntil(() => hostLog.Calls.Contains("1:Marker:"), "the server handled the destroy");
        h.PumpUntil(() => { h.Server.HousekeepNow(); return h.Server.MaxQueuedBytes() == 0 && lateEvents.Events.Count(x => x.StartsWith("Destroy:", StringComparison.Ordinal)) >= (replayPassedIt ? 1 : 0); }, "replay done");
        // When no creation is expected there is no event to wait for, so this gives one sent by
        // mistake the time to arrive.
        h.PumpFor(100);
        // The late client sees both creation and destruction, or neither. A creation alone would
        // leave it an object that is gone elsewhere, and a destruction alone would name one it
        // never had.
        Assert.Equal(replayPassedIt ? 1 : 0, lateEvents.Instantiated.Count);
        Assert.Equal(replayPassedIt ? 1 : 0, lateEvents.Destroyed.Count);
        Assert.True(late.IsConnected && host.IsConnected);
    }

    private static byte[] Raw(ClientOp op, Action<WireWriter> body)
    {
        var w = new WireWriter();
        w.WriteByte((byte)op);
        body(w);
        return w.WrittenSpan.ToArray();
    }

    [Fact]
    public void A_blind_join_and_leave_loop_on_a_full_buffer_costs_one_slice_and_ends_in_too_slow()
    {
        double now = 0;
        using var h = new NetHarness(s =>
        {
            s.Clock = () => Volatile.Read(ref now);
            s.ReplaySliceBytes = 32 * 1024;
            s.MaxQueuedBytesPerConnection = Limit;
            s.MaxBytesPerSecond = 10_000_000;
        });
        RoomWithBuffer(h, 300);
        using var proxy = new AckDroppingProxy(h.Server.Port);
        var (attacker, _) = h.Connected("attacker", s => s.Port = proxy.Port);
        long before = Interlocked.Read(ref h.Server.Stats.BytesSent);
        long received = Interlocked.Read(ref h.Server.Stats.PacketsReceived);
        var join = Raw(ClientOp.JoinRoom, w => w.WriteString("arena"));
        var leave = Raw(ClientOp.LeaveRoom, w => w.WriteBool(false));
        // it reads nothing, so it does not wait for answers: a burst of joins and leaves
        for (int i = 0; i < 6; i++)
        {
            attacker.SendRawForTests(join, true);
            attacker.SendRawForTests(leave, true);
        }
        // Six joins and six leaves make 12 packets. The player count alone would not do, since it
        // is also 1 before the first join is handled.
        h.PumpUntil(() => Interlocked.Read(ref h.Server.Stats.PacketsReceived) >= received + 12 && h.Server.PlayersIn("arena") == 1, "the loop handled");
        h.PumpFor(100);
        // of the 300 kB buffer, however often it joined, no more went out than fills the transport's
        // send window (64 packets, which the queue count leaves out) and one slice behind it
        long sent = Interlocked.Read(ref h.Server.Stats.BytesSent) - before;
        // The bound is 96000 + 32768 + 24576 = 153344 bytes, about half the buffer. The last term
        // allows 4096 bytes for each join's other traffic; a fresh slice for each of the six joins
        // would by itself come to 196608.
        Assert.InRange(sent, 1, 64 * 1500 + 32 * 1024 + 6 * 4096L);
        Assert.InRange(h.Server.MaxQueuedBytes(), 0, 4 * Limit);

        // its sends never move, but they are under the send limit: a few seconds without
        // acknowledgements (a busy server hears them late) drop nobody; ten do
        h.Server.HousekeepNow();
        Volatile.Write(ref now, 3.5);
        h.Server.HousekeepNow();
        h.PumpFor(50);
        // The two are the host and the attacker, which has left the room but is still connected.
        Assert.Equal(2, h.Server.ConnectionCount);
        Volatile.Write(ref now, 10.5);
        h.Server.HousekeepNow();
        h.PumpUntil(() => h.Server.ConnectionCount == 1, "attacker dropped");
        Assert.True(h.ServerLogged("too slow"));

        // an honest joiner still gets the whole buffer
        var (honest, _) = h.Connected("honest");
        var log = new CallLog();
        honest.RegisterView(ControllerView, 0, log);
        honest.JoinRoom("arena");
        // No HousekeepNow is called here: the server has to carry the replay to its end by itself.
        h.PumpUntil(() => log.Calls.Count == 300, "whole buffer replayed", 20_000);
    }

    [Fact]
    public void Joins_of_one_connection_are_rate_limited_and_the_budget_refills()
    {
        double now = 0;
        // 60 a minute is one a second, and the clock stands at 0, so nothing is refilled while the
        // loop runs.
        using var h = new NetHarness(s => { s.Clock = () => Volatile.Read(ref now); s.MaxJoinsPerConnectionPerMinute = 60; });
        h.InNewRoom("arena");
        var (c, rec) = h.Connected("c");
        int joins = 0;
        while (true)
        {
            c.JoinRoom("arena");
            h.PumpUntil(() => c.InRoom || rec.Has($"JoinFailed:{NetErrorCode.TooManyJoins}"), "join answered");
            if (!c.InRoom) break;
            joins++;
            c.LeaveRoom(becomeInactive: false);
            h.PumpUntil(() => rec.Has("LeftRoom") && h.Server.PlayersIn("arena") == 1, "left");
            // Old events must go, or the next round's wait would be met by this round's
            // "LeftRoom".
            rec.Events.Clear();
            // Ends the loop with a failure if the server never refuses a join.
            Assert.True(joins < 50, "joins are rate-limited");
        }
        // A burst of 6 is allowed at once, well below the 60 of a full minute.
        Assert.Equal(6, joins);
        Assert.Contains("more than 60 joins a minute", rec.LastFailure!.Value.Message);
        // The budget is already empty, so a refusal here shows that both kinds of join draw on the
        // same one.
        c.JoinRandomRoom();
        h.PumpUntil(() => rec.Has($"JoinRandomFailed:{NetErrorCode.TooManyJoins}"), "join-random counts too");
        Assert.True(c.IsConnected);
        // one a second comes back
        Volatile.Write(ref now, 1.01);
        c.JoinRoom("arena");
        h.PumpUntil(() => c.InRoom, "joined again");
    }
}
