using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

/// <summary>Buffered events past their room's cap or the server's budget are refused whole, and the rooms play on.</summary>
public sealed class BufferBudgetTests
{
    private const int ControllerView = 5;

    public static TheoryData<string, int, long> Limits => new()
    {
        // which limit, room cap, server budget
        { "room cap", 24 * 1024, 1L << 30 },
        { "server budget", 8 * 1024 * 1024, 64 * 1024 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_buffered_flood_from_many_clients_is_refused_past_the_limit_and_nothing_is_half_kept(string which, int roomCap, long budget)
    {
        using var h = new NetHarness(s => { s.MaxBufferedBytesPerRoom = roomCap; s.BufferBudgetBytes = budget; });
        const int rooms = 6, calls = 40;
        var flooders = new List<(NetClient Client, Recorder Events, CallLog Echo)>();
        for (int r = 0; r < rooms; r++)
        {
            var (c, rec) = h.InNewRoom($"room-{r}", nickname: $"f{r}");
            var echo = new CallLog();
            c.RegisterView(ControllerView, 0, echo);
            flooders.Add((c, rec, echo));
        }
        string payload = new('x', 2000);
        for (int i = 0; i < calls; i++)
            foreach (var (c, _, _) in flooders) c.Rpc(ControllerView, "Flood", CallTarget.AllBufferedViaServer, i, payload);
        // every call is either echoed (kept and relayed) or refused to its sender, never lost
        h.PumpUntil(() => flooders.All(f => f.Echo.Calls.Count + f.Events.Refusals(ClientOp.Rpc, NetErrorCode.BufferFull) == calls), "every call answered");
        Assert.InRange(h.Server.BufferedBytes, 1, Math.Min(budget, (long)rooms * roomCap));
        Assert.True(flooders.Sum(f => f.Events.Refusals(ClientOp.Rpc, NetErrorCode.BufferFull)) > 0, which);
        Assert.Contains(which == "room cap" ? "its limit is" : "buffer budget", flooders.First(f => f.Events.LastRefusal is not null).Events.LastRefusal!.Value.Message);
        Assert.True(h.ServerLogged("buffered events are refused to their senders"));

        // a late joiner gets exactly what was kept, and plain calls still go through. It joins the room
        // that kept most: under the budget one room may keep nothing, and an empty replay proves nothing.
        var richest = flooders.MaxBy(f => f.Echo.Calls.Count);
        Assert.NotEmpty(richest.Echo.Calls);
        var (late, _) = h.Connected("late");
        var lateLog = new CallLog();
        late.RegisterView(ControllerView, 0, lateLog);
        late.JoinRoom(richest.Client.Room!.Name);
        // seated first: a call sent before the server seats the joiner rightly never reaches it
        h.PumpUntil(() => late.InRoom && lateLog.Calls.Count == richest.Echo.Calls.Count, "kept calls replayed");
        Assert.Equal(richest.Echo.Calls, lateLog.Calls);
        richest.Client.Rpc(ControllerView, "Plain", CallTarget.Others);
        h.PumpUntil(() => lateLog.Calls.Contains("1:Plain:"), "the room plays on");
        Assert.All(flooders, f => Assert.True(f.Client.IsConnected));

        // a room that ends gives its share back
        long kept = h.Server.BufferedBytes;
        richest.Client.LeaveRoom(becomeInactive: false);
        late.LeaveRoom(becomeInactive: false);
        h.PumpUntil(() => h.Server.BufferedBytes < kept, "budget released");
        if (which == "server budget")
        {
            var other = flooders.First(f => f != richest);
            int echoed = other.Echo.Calls.Count;
            other.Client.Rpc(ControllerView, "Again", CallTarget.AllBufferedViaServer, 0, "");
            h.PumpUntil(() => other.Echo.Calls.Count == echoed + 1, "kept again once there is room");
        }
    }

    [Fact]
    public void An_instantiation_past_the_budget_is_refused_and_creates_nothing()
    {
        using var h = new NetHarness(s => s.BufferBudgetBytes = 16 * 1024);
        var (a, recA) = h.InNewRoom("arena");
        var echo = new CallLog();
        a.RegisterView(ControllerView, 0, echo);
        var (b, recB) = h.Joined("arena", "b");
        string payload = new('x', 4000);
        // big calls, then small ones until even those no longer fit
        for (int i = 0; i < 6; i++) a.Rpc(ControllerView, "Fill", CallTarget.AllBufferedViaServer, payload);
        for (int i = 0; i < 30; i++) a.Rpc(ControllerView, "Fill", CallTarget.AllBufferedViaServer, "x");
        h.PumpUntil(() => echo.Calls.Count + recA.Refusals(ClientOp.Rpc, NetErrorCode.BufferFull) == 36, "filled");
        Assert.True(recA.Refusals(ClientOp.Rpc, NetErrorCode.BufferFull) > 0);
        a.Instantiate("Player", System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        h.PumpUntil(() => recA.Has($"Refused:Instantiate:{NetErrorCode.BufferFull}"), "instantiation refused");
        h.PumpFor(50);
        Assert.Empty(recB.Instantiated);
        Assert.True(a.IsConnected && b.IsConnected);
    }
}
