/*
 * Checks remote calls on views: who receives each target, typed arguments, buffering for late
 * joiners, and holding calls while delivery is paused. Clients register a CallLog on a view, and
 * each call appears in it as sender, method and arguments, such as "2:SetTeamId:2,2". Several
 * tests finish with a marker sent through the server: calls are handled and delivered in order, so
 * once the marker is back, earlier calls have been dealt with. That lets them assert that
 * something did not arrive without waiting for a fixed time.
 */
using System.Numerics;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

public sealed class RpcTests
{
    private const int ControllerView = 7; // a scene view, as the match controller's

    /// <summary>
    /// Registers a fresh log with owner 0 on the given view. For a client that should see replayed
    /// calls, this has to happen before JoinRoom, so that the replay finds a receiver.
    /// </summary>
    private static CallLog View(NetClient c, int viewId = ControllerView)
    {
        var log = new CallLog();
        c.RegisterView(viewId, 0, log);
        return log;
    }

    [Theory]
    [InlineData(CallTarget.All, "1,2,3")]
    [InlineData(CallTarget.Others, "1,3")]
    [InlineData(CallTarget.MasterClient, "1")]
    [InlineData(CallTarget.AllViaServer, "1,2,3")]
    [InlineData(CallTarget.AllBuffered, "1,2,3")]
    [InlineData(CallTarget.OthersBuffered, "1,3")]
    [InlineData(CallTarget.AllBufferedViaServer, "1,2,3")]
    public void Targets_reach_the_right_peers_with_the_server_stamped_sender(CallTarget target, string receivers)
    {
        using var h = new NetHarness();
        var (a, _) = h.InNewRoom("arena");
        var (b, _) = h.Joined("arena", "b");
        var (c, _) = h.Joined("arena", "c");
        // The logs stand in join order, so the log of actor n is at index n - 1.
        var logs = new[] { View(a), View(b), View(c) };
        // b sends, so MasterClient means a
        b.Rpc(ControllerView, "SetTeamId", target, 2, b.LocalActorNumber);
        // the server handles b's calls in order and each link is ordered: once everyone has the
        // marker, any copy of the call meant for them has arrived
        b.Rpc(ControllerView, "Marker", CallTarget.AllViaServer);
        var expected = receivers.Split(',').Select(int.Parse).ToHashSet();
        h.PumpUntil(() => logs.All(l => l.Calls.Contains("2:Marker:")), "marker everywhere");
        for (int n = 1; n <= 3; n++)
        {
            // Comparing the whole list also catches duplicates: for All, b must log its call once,
            // not once locally and again from the server.
            if (expected.Contains(n)) Assert.Equal(["2:SetTeamId:2,2", "2:Marker:"], logs[n - 1].Calls);
            else Assert.Equal(["2:Marker:"], logs[n - 1].Calls);
        }
    }

    [Fact]
    public void Masterclient_target_runs_locally_on_the_master_and_player_target_reaches_one_peer()
    {
        using var h = new NetHarness();
        var (a, _) = h.InNewRoom("arena");
        var (b, _) = h.Joined("arena", "b");
        var la = View(a);
        var lb = View(b);
        a.Rpc(ControllerView, "SetTeamId", CallTarget.MasterClient, 1, 1);
        // No pump precedes this check, so the master runs its own call inside Rpc.
        Assert.Equal(["1:SetTeamId:1,1"], la.Calls);
        a.RpcTo(ControllerView, "Ping", 2);
        h.PumpUntil(() => lb.Calls.Count == 1, "private call");
        Assert.Equal("1:Ping:", lb.Calls[0]);
        // The log still holds just the earlier local call, so the one addressed to actor 2 did not
        // reach its sender.
        Assert.Single(la.Calls);
    }

    [Fact]
    public void Typed_getters_read_without_boxing_and_refuse_the_wrong_type()
    {
        using var h = new NetHarness();
        var (a, _) = h.InNewRoom("arena");
        var (b, _) = h.Joined("arena", "b");
        View(a);
        var got = new List<string>();
        b.RegisterView(ControllerView, 0, new Receiver(call =>
        {
            var args = call.Args;
            got.Add($"{args.GetString(0)} {args.GetFloat(1)} {args.GetVector3(2)} {args.GetQuaternion(3).W} {args.GetBool(4)} {args.GetInt(5)}");
            // Argument 0 is the string "Roll", so reading it as an int throws, and the message
            // names the method called.
            var ex = Assert.Throws<InvalidCastException>(() => args.GetInt(0));
            Assert.Contains("CrossFadeInFixedTime", ex.Message);
        }));
        // The order of the Add calls sets the indexes that the getters use, from 0 for "Roll" to 5
        // for the int.
        a.BeginRpc(ControllerView, "CrossFadeInFixedTime", CallTarget.Others)
            .Add("Roll").Add(0.1f).Add(new Vector3(1, 2, 3)).Add(Quaternion.Identity).Add(true).Add(5).Send();
        h.PumpUntil(() => got.Count == 1, "call");
        Assert.Equal("Roll 0.1 <1, 2, 3> 1 True 5", got[0]);
    }

    [Fact]
    public void Buffered_calls_replay_to_a_late_joiner_in_order_and_go_with_their_sender()
    {
        using var h = new NetHarness();
        var (a, _) = h.InNewRoom("arena");
        var (b, _) = h.Joined("arena", "b");
        var la = View(a);
        var lb = View(b);
        // two senders: wait for each to land so the server's order is known
        a.Rpc(ControllerView, "SendMyTeam", CallTarget.AllBuffered, 1, 1);
        h.PumpUntil(() => lb.Calls.Count == 1, "a's call");
        b.Rpc(ControllerView, "SOS", CallTarget.OthersBuffered, 1, 2);
        h.PumpUntil(() => la.Calls.Count == 2, "b's call");
        // Others and AllViaServer are not buffered, so MatchTimer here and Sync below must be
        // missing from the replay. Of the six calls sent, four remain.
        a.Rpc(ControllerView, "MatchTimer", CallTarget.Others, 499);
        a.Rpc(ControllerView, "SendMyTeam", CallTarget.AllBufferedViaServer, 2, 2);
        a.Rpc(ControllerView, "HideTeamPanel", CallTarget.OthersBuffered);
        a.Rpc(ControllerView, "Sync", CallTarget.AllViaServer);
        // Sync is a's last call, so its echo shows that the server has stored the buffered ones
        // before it.
        h.PumpUntil(() => la.Calls.Contains("1:Sync:"), "server caught up");
        var c = h.NewClient("late");
        var lc = new CallLog();
        c.RegisterView(ControllerView, 0, lc);
        c.Connect();
        h.PumpUntil(() => c.IsConnected, "connected");
        c.JoinRoom("arena");
        h.PumpUntil(() => lc.Calls.Count == 4, "replay");
        // The replay keeps the server's order across both senders and the original sender numbers.
        // A newcomer counts among the others, so it gets the OthersBuffered calls too.
        Assert.Equal(["1:SendMyTeam:1,1", "2:SOS:1,2", "1:SendMyTeam:2,2", "1:HideTeamPanel:"], lc.Calls);

        b.LeaveRoom(false);
        // a and the late joiner remain. Seeing two players means that the server has handled b's
        // leaving, and with it b's buffered SOS, before the next join.
        h.PumpUntil(() => a.Players.Count == 2, "b gone");
        var d = h.NewClient("later");
        var ld = new CallLog();
        d.RegisterView(ControllerView, 0, ld);
        d.Connect();
        h.PumpUntil(() => d.IsConnected, "connected");
        d.JoinRoom("arena");
        h.PumpUntil(() => d.InRoom, "later joined");
        // the replay goes out while the server handles the join, before d's own echo
        d.Rpc(ControllerView, "Marker", CallTarget.AllViaServer);
        string marker = $"{d.LocalActorNumber}:Marker:";
        h.PumpUntil(() => ld.Calls.Contains(marker), "d's echo");
        // The marker comes last and the whole list is compared, so a leftover SOS from b would
        // show up in front of it.
        Assert.Equal(["1:SendMyTeam:1,1", "1:SendMyTeam:2,2", "1:HideTeamPanel:", marker], ld.Calls);
    }

    [Fact]
    public void All_buffered_via_server_has_one_order_for_everyone_including_senders_and_late_joiners()
    {
        using var h = new NetHarness();
        var (a, _) = h.InNewRoom("arena");
        var (b, _) = h.Joined("arena", "b");
        var la = View(a);
        var lb = View(b);
        for (int i = 0; i < 20; i++)
        {
            a.Rpc(ControllerView, "SendMyTeam", CallTarget.AllBufferedViaServer, 1, i);
            b.Rpc(ControllerView, "SendMyTeam", CallTarget.AllBufferedViaServer, 2, i);
            // A short pump on every third turn mixes sending with receiving, so the calls of both
            // senders interleave at the server.
            if (i % 3 == 0) h.PumpFor(1);
        }
        h.PumpUntil(() => la.Calls.Count == 40 && lb.Calls.Count == 40, "all delivered");
        // A sender that ran its own calls at once, instead of waiting for them to come back, would
        // have a different order here.
        Assert.Equal(la.Calls, lb.Calls);
        // Twenty of the forty calls come from actor 1, so neither sender's calls were lost or
        // doubled to make up the total.
        Assert.Equal(20, la.Calls.Count(x => x.StartsWith("1:")));
        var (c, _) = h.Connected("late");
        var lc = View(c);
        c.JoinRoom("arena");
        h.PumpUntil(() => lc.Calls.Count == 40, "replayed");
        Assert.Equal(la.Calls, lc.Calls);
    }

    [Fact]
    public void Removing_buffered_calls_of_a_view_keeps_them_from_late_joiners()
    {
        using var h = new NetHarness();
        var (a, _) = h.InNewRoom("arena");
        var la = View(a);
        a.Rpc(ControllerView, "SetLayerWeight", CallTarget.AllBuffered, 1, 0.5f);
        // a has no receiver on view 8, but the call is still buffered. It serves as the control
        // that must survive the removal.
        a.Rpc(8, "Other", CallTarget.AllBuffered);
        a.RemoveBufferedCalls(ControllerView);
        // an echo through the server proves it handled everything sent before it
        a.Rpc(ControllerView, "Sync", CallTarget.AllViaServer);
        h.PumpUntil(() => la.Calls.Contains("1:Sync:"), "server caught up");
        var (c, _) = h.Connected("late");
        var lc = View(c);
        var l8 = View(c, 8);
        c.JoinRoom("arena");
        // The view 8 call was buffered after the one on view 7, and the replay keeps that order.
        // Once it has arrived, a view 7 call that had survived would already be in the log.
        h.PumpUntil(() => l8.Calls.Count == 1, "replayed");
        Assert.Empty(lc.Calls);
    }

    [Fact]
    public void Calls_held_while_the_message_queue_is_paused_arrive_in_order_afterwards()
    {
        using var h = new NetHarness();
        var (a, _) = h.InNewRoom("arena");
        var (b, recB) = h.Joined("arena", "b");
        View(a);
        var lb = View(b);
        b.DeliverMessages = false;
        a.Rpc(ControllerView, "First", CallTarget.Others);
        a.Rpc(ControllerView, "Second", CallTarget.Others);
        // property changes are not held, and a's come after its calls on the same ordered link
        a.SetRoomProperties(new NetProperties { ["marker"] = 1 });
        // The property change was sent last, so when it shows up both calls have reached b and are
        // being held.
        h.PumpUntil(() => recB.Has("RoomProps"), "marker");
        Assert.Empty(lb.Calls);
        b.DeliverMessages = true;
        // Resuming loses nothing: both held calls are delivered by pumping, in the order they were
        // sent.
        h.PumpUntil(() => lb.Calls.Count == 2, "held calls");
        Assert.Equal(["1:First:", "1:Second:"], lb.Calls);
    }

    private sealed class Receiver(Action<RpcCall> onRpc) : IRpcReceiver
    {
        public void OnRpc(RpcCall call) => onRpc(call);
    }
}
