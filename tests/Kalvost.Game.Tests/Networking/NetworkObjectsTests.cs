/*
 * Runs the network-object layer through worlds that each have their own client and meet in one
 * room. A test creates peers through NetPeers, instantiates a prefab in one world, then steps
 * until the copy with the same view id shows up in another, because nothing crosses over before
 * the worlds are stepped. The probe components on both ends record what arrived: ProbeCalls the
 * calls, ProbeState and ProbeTail the state stream. The order in which peers are made matters: the
 * first one creates the room and is its master. Refusals and drops are checked by counting lines
 * in the log of the world where they happen.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Game.Net;
using Kalvost.Game.Tests.Net;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;
using Kalvost.Networking;

namespace Kalvost.Game.Tests.Networking;

/// <summary>The network-object layer between two and three worlds, each with its own client, on a real server.</summary>
public sealed class NetworkObjectsTests : IDisposable
{
    private readonly NetPeers _peers = new();

    public void Dispose() => _peers.Dispose();

    /// <summary>
    /// The tailed flag changes only this world's idea of the prefab: ProbeTail is added either way,
    /// but without the flag the view does not observe it. Two peers with different flags therefore
    /// disagree on the length of the stream.
    /// </summary>
    private HeadlessHost Peer(string name, string room = "R", bool tailed = true)
        => _peers.World(name, room, w => ProbePrefabs.Register(w, tailed));

    private static NetworkObjects Objects(HeadlessHost h) => h.World.GetOrAddSystem<NetworkObjects>();
    private static NetClient Client(HeadlessHost h) => h.World.GetSystem<NetSession>()!.Client;

    /// <summary>
    /// Finds the counterpart of a view in another world. The id is the link between the two, so the
    /// wait ends as soon as that world knows the id, which says nothing yet about calls or state
    /// sent after the creation.
    /// </summary>
    private NetView CopyOn(HeadlessHost h, int viewId)
    {
        _peers.StepUntil(() => Objects(h).Find(viewId) is not null, "copy of view " + viewId);
        return Objects(h).Find(viewId)!;
    }

    [Fact]
    public void Creation_reaches_the_other_world_with_its_view_id_owner_pose_and_data()
    {
        var a = Peer("a");
        var b = Peer("b");
        var mine = Objects(a).Instantiate("Probe", new Vector3(1, 2, 3), Quaternion.Identity, [7, "team"])!;
        var view = mine.GetComponent<NetView>()!;
        Assert.True(view.IsMine);
        Assert.Equal(Client(a).LocalActorNumber, view.OwnerActor);
        var copy = CopyOn(b, view.ViewId);
        Assert.False(copy.IsMine);
        Assert.Equal(view.OwnerActor, copy.OwnerActor);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal([7, "team"], copy.InstantiationData);
    }

    /// <summary>
    /// Method name, arguments, and the text ProbeCalls must record. The two Hit rows differ only in
    /// argument type and the two Shoot rows only in argument count; "(1,2,3)" is a plain string
    /// there. Aim prints the speed, the X of the vector and the W of the rotation, so identity
    /// gives 1.
    /// </summary>
    public static TheoryData<string, object?[], string> Calls => new()
    {
        { "Hit", [5], "Hit(int 5)" },
        { "Hit", ["head"], "Hit(string head)" },
        { "Aim", [2.5f, new Vector3(4, 0, 0), Quaternion.Identity], "Aim(2.5, 4, 1)" },
        { "Shoot", ["h", "w"], "Shoot2 hw" },
        { "Shoot", ["(1,2,3)", "h", "w"], "Shoot3 (1,2,3)hw" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_runs_the_overload_its_argument_types_pick_on_every_peer(string method, object?[] args, string expected)
    {
        var a = Peer("a");
        var b = Peer("b");
        var view = Objects(a).Instantiate("Probe", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;
        var copy = CopyOn(b, view.ViewId);
        // CallTarget.All includes the caller, so its own ProbeCalls must hold the same single
        // entry as the copy's.
        Assert.True(view.Rpc(method, CallTarget.All, args));
        var seen = copy.GetComponent<ProbeCalls>()!.Seen;
        _peers.StepUntil(() => seen.Count > 0, "the call on the copy");
        Assert.Equal([expected], seen);
        Assert.Equal([expected], view.GetComponent<ProbeCalls>()!.Seen);
    }

    [Fact]
    public void Unknown_methods_wrong_types_unmarked_and_throwing_methods_each_log_one_line_and_later_calls_still_run()
    {
        var a = Peer("a");
        var b = Peer("b");
        var view = Objects(a).Instantiate("Probe", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;
        var copy = CopyOn(b, view.ViewId);
        var log = b.World.Log;
        // Four bad calls go out before one good one. "Order" serves as the fence: once it has run
        // on b, the earlier calls have been handled too, and their log lines can be counted
        // without a further wait.
        view.Rpc("Nope", CallTarget.Others);
        // Hit takes an int or a string. A float is not converted to either, and the log line names
        // the type that was sent.
        view.Rpc("Hit", CallTarget.Others, 1.5f);
        view.Rpc("Secret", CallTarget.Others);
        view.Rpc("Boom", CallTarget.Others);
        view.Rpc("Order", CallTarget.Others, 1);
        var calls = copy.GetComponent<ProbeCalls>()!;
        _peers.StepUntil(() => calls.Seen.Count > 0, "the last call");
        Assert.Equal(["Order 1"], calls.Seen);
        Assert.Equal(1, log.Count("call \"Nope\" on view"));
        Assert.Equal(1, log.Count("call \"Hit\" on view " + view.ViewId + " with arguments (Float) fits no overload"));
        Assert.Equal(1, log.Count("call \"Secret\" on view"));
        Assert.Equal(1, log.Count("boom"));
        // The sender is filled in on the receiving side through NetCallInfo; the caller passed
        // only the 1.
        Assert.Equal(Client(a).LocalActorNumber, calls.LastSender);
    }

    [Fact]
    public void The_state_stream_carries_observed_components_in_order_with_the_senders_timestamp()
    {
        var a = Peer("a");
        var b = Peer("b");
        var mine = Objects(a).Instantiate("Probe", Vector3.Zero, Quaternion.Identity)!;
        var copy = CopyOn(b, mine.GetComponent<NetView>()!.ViewId);
        // The values change after the copy exists, so they can reach it only through the state
        // stream and not with the creation.
        mine.Transform.Position = new Vector3(9, 0, -4);
        mine.GetComponent<ProbeState>()!.Counter = 42;
        mine.GetComponent<ProbeTail>()!.Word = "tail";
        var state = copy.GetComponent<ProbeState>()!;
        // ProbeTail is observed after ProbeState, so once the word has arrived the position and
        // counter of that update have been read as well.
        _peers.StepUntil(() => copy.GetComponent<ProbeTail>()!.Word == "tail", "the stream");
        Assert.Equal(new Vector3(9, 0, -4), state.Received);
        Assert.Equal(42, state.Counter);
        // The lower bound rules out a timestamp left at its default of 0; the upper one leaves a
        // margin of 1 over b's view of the server time.
        Assert.InRange(state.LastTimestamp, 0.0001, Client(b).ServerTime + 1);
        // the copy's own state never goes back: only the owner writes
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
    }

    [Theory]
    [InlineData(0, false, true)] // the reader expects a tail the writer does not send: short
    [InlineData(2, true, true)]  // the writer sends two values more than the reader takes: long
    [InlineData(0, false, false)] // short, with a component that cannot say how many values it reads
    [InlineData(2, true, false)]
    public void A_stream_shorter_or_longer_than_the_observed_components_is_dropped_with_one_line(int extra, bool writerTailed, bool counted)
    {
        // Only the writer's prefab varies; b observes the tail in all four cases and so expects 2
        // + 1 = 3 values. An untailed writer sends 2, a tailed one with two extras sends 2 + 2 + 1
        // = 5.
        var a = Peer("a", tailed: writerTailed);
        var b = Peer("b");
        var mine = Objects(a).Instantiate("Probe", Vector3.Zero, Quaternion.Identity)!;
        mine.GetComponent<ProbeState>()!.ExtraValues = extra;
        mine.GetComponent<ProbeState>()!.Counter = 3;
        var copy = CopyOn(b, mine.GetComponent<NetView>()!.ViewId);
        // When off, NetValueCount is -1, so the view cannot compare lengths up front and meets the
        // mismatch while reading.
        copy.GetComponent<ProbeState>()!.Counted = counted;
        _peers.StepUntil(() => b.World.Log.Count("state of view") > 0, "the fault line");
        // More updates get the chance to arrive after the first fault. The count must stay at one,
        // so the fault is logged once for the view and not once per update.
        b.Step(30);
        a.Step(30);
        b.Step(30);
        Assert.Equal(1, b.World.Log.Count("state of view " + copy.ViewId));
        // counted: the update is refused before any component reads a value of it
        if (counted) Assert.Equal(0, copy.GetComponent<ProbeState>()!.Counter);
    }

    [Fact]
    public void A_late_joiner_gets_buffered_creations_and_calls_in_order()
    {
        var a = Peer("a");
        var b = Peer("b");
        var first = Objects(a).Instantiate("Probe", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!;
        for (int i = 1; i <= 5; i++) first.Rpc("Order", CallTarget.AllBuffered, i);
        var second = Objects(b).Instantiate("Pair", Vector3.One, Quaternion.Identity)!.GetComponent<NetView>()!;
        second.Rpc("Hit", CallTarget.OthersBuffered, 9);
        first.Rpc("Order", CallTarget.All, 99); // not buffered: a late joiner never sees it
        // Both creations must have crossed over before c joins; otherwise c could receive them
        // live and the test would not exercise the buffer.
        CopyOn(b, first.ViewId);
        CopyOn(a, second.ViewId);
        var c = Peer("c");
        var lateFirst = CopyOn(c, first.ViewId);
        var lateSecond = CopyOn(c, second.ViewId);
        var seen = lateFirst.GetComponent<ProbeCalls>()!.Seen;
        _peers.StepUntil(() => seen.Count >= 5 && lateSecond.GetComponent<ProbeCalls>()!.Seen.Count == 1, "buffered calls");
        // Extra steps after the expected calls are in, so that a stray "Order 99" or a repeated
        // call would show up in the exact comparison below.
        c.Step(10);
        Assert.Equal(["Order 1", "Order 2", "Order 3", "Order 4", "Order 5"], seen);
        Assert.Equal(["Hit(int 9)"], lateSecond.GetComponent<ProbeCalls>()!.Seen);
        // the child view of the pair came with it, under the next id
        Assert.NotNull(Objects(c).Find(second.ViewId + 1));
        // Ids run on from the root: a pair whose root has id n has its child at n + 1.
        Assert.Equal("PairChild", Objects(c).Find(second.ViewId + 1)!.GameObject.Name);
    }

    [Fact]
    public void Destroy_by_a_non_owner_is_refused_and_by_the_owner_removes_the_object_everywhere()
    {
        var a = Peer("a");
        var b = Peer("b");
        var c = Peer("c");
        // b is not the master: a (the creator of the room) is
        var go = Objects(c).Instantiate("Probe", Vector3.Zero, Quaternion.Identity)!;
        int id = go.GetComponent<NetView>()!.ViewId;
        var onB = CopyOn(b, id);
        CopyOn(a, id);
        // The refusal is immediate, through the return value. The steps that follow show that no
        // delayed removal happens either.
        Assert.False(Objects(b).Destroy(onB.GameObject));
        b.Step(5);
        Assert.False(onB.GameObject.IsDestroyed);
        Assert.True(Objects(c).Destroy(go));
        _peers.StepUntil(() => Objects(a).Find(id) is null && Objects(b).Find(id) is null, "destroyed everywhere");
        // The wait looks only at a and b, so the owner gets a step of its own before its object is
        // checked.
        c.Step();
        Assert.True(go.IsDestroyed);
        Assert.True(onB.GameObject.IsDestroyed);
    }

    [Fact]
    public void An_unregistered_prefab_is_dropped_with_a_line_on_either_side()
    {
        var a = Peer("a");
        var b = _peers.World("b", "R"); // registers no prefabs
        // The creating side fails at once with null and a line in its own log. The receiving side,
        // below, can only log, since the creation was valid where it was made.
        Assert.Null(Objects(a).Instantiate("Nothing", Vector3.Zero, Quaternion.Identity));
        Assert.Equal(1, a.World.Log.Count("no prefab named \"Nothing\""));
        Objects(a).Instantiate("Probe", Vector3.Zero, Quaternion.Identity);
        _peers.StepUntil(() => b.World.Log.Contains("\"Probe\", which is not a registered prefab here"), "the drop line");
    }

    [Fact]
    public void Scene_views_have_stable_ids_answer_calls_and_a_colliding_id_is_refused()
    {
        var a = Peer("a");
        var b = Peer("b");
        // Scene objects are built separately in each world with a fixed id of 5, so they match up
        // without any creation being sent.
        NetView Scene(HeadlessHost h, string name)
        {
            var go = h.World.CreateObject(name);
            go.AddComponent<ProbeCalls>();
            return go.AddComponent<NetView>(v => v.sceneViewId = 5);
        }
        var onA = Scene(a, "Board");
        var onB = Scene(b, "Board");
        // The second view with id 5 in the same world loses: it stays unbound, and the call sent
        // later reaches only the first holder.
        var twin = Scene(b, "Twin");
        Assert.True(onB.IsBound);
        Assert.False(twin.IsBound);
        Assert.Equal(1, b.World.Log.Count("scene view id 5 of 'Twin' is taken by 'Board'"));
        Assert.True(onA.IsMine);  // the master controls scene views
        Assert.False(onB.IsMine);
        onA.Rpc("Hit", CallTarget.Others, 3);
        var seen = onB.GetComponent<ProbeCalls>()!.Seen;
        _peers.StepUntil(() => seen.Count == 1, "the scene call");
        Assert.Equal(["Hit(int 3)"], seen);
        Assert.Empty(twin.GetComponent<ProbeCalls>()!.Seen);
    }

    [Fact]
    public void Leaving_the_room_destroys_the_networked_copies_here()
    {
        var a = Peer("a");
        var b = Peer("b");
        var mine = Objects(a).Instantiate("Probe", Vector3.Zero, Quaternion.Identity)!;
        var copy = CopyOn(b, mine.GetComponent<NetView>()!.ViewId);
        // Only b leaves. The object in a's world still exists, which is why its view id can be
        // read for the last check.
        Client(b).LeaveRoom();
        _peers.StepUntil(() => copy.GameObject.IsDestroyed, "copy gone");
        Assert.Null(Objects(b).Find(mine.GetComponent<NetView>()!.ViewId));
    }
}
