/*
 * Checks how spawned objects and scene loads spread through a room: to peers, to late joiners, and
 * after players leave. Each test builds a room with the harness, acts through one client and pumps
 * until another client's recorder or handler shows the effect. Actor numbers follow join order, so
 * the room's creator is actor 1 and its master. Packets written by hand bypass the client's own
 * checks and show that the server enforces the same rules.
 */
using System.Numerics;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

public sealed class ObjectsAndScenesTests
{
    [Fact]
    public void Instantiation_with_data_reaches_peers_and_late_joiners_and_destroy_removes_it()
    {
        using var h = new NetHarness();
        var (a, recA) = h.InNewRoom("arena");
        var (b, recB) = h.Joined("arena", "b");
        var e = a.Instantiate("Player", new Vector3(1, 2, 3), Quaternion.Identity, 2, [1, "A"])!;
        // The ids come from the owner's actor number: actor 1 gets 1001 and 1002 for the two views
        // asked for, and the tests below see 2001 for actor 2 and 3001 for actor 3.
        Assert.Equal([1001, 1002], e.ViewIds);
        // There is no pump before this check, so the creator is notified during Instantiate
        // itself.
        Assert.True(recA.Has("Instantiate:Player:1001"));
        Assert.True(a.GetView(1001)!.IsLocal);
        h.PumpUntil(() => recB.Instantiated.Count == 1, "remote creation");
        var seen = recB.Instantiated[0];
        Assert.Equal((1, new Vector3(1, 2, 3), "A"), (seen.OwnerActor, seen.Position, seen.Data[1]));
        Assert.False(b.GetView(1002)!.IsLocal);

        var (c, recC) = h.Joined("arena", "late");
        h.PumpUntil(() => recC.Instantiated.Count == 1, "late joiner sees it");

        a.Destroy(1001);
        h.PumpUntil(() => recB.Destroyed.Count == 1 && recC.Destroyed.Count == 1, "destroy everywhere");
        // Destroying the root view 1001 takes the object's second view, 1002, with it.
        Assert.Equal([1001, 1002], recB.Destroyed[0].ViewIds);
        Assert.Null(b.GetView(1001));
        var (d, recD) = h.Joined("arena", "later");
        // the join's replay goes out before the server handles d's own echo
        var ld = new CallLog();
        d.RegisterView(7, 0, ld);
        d.Rpc(7, "Marker", CallTarget.AllViaServer);
        h.PumpUntil(() => ld.Calls.Count == 1, "d's echo");
        Assert.Empty(recD.Instantiated);
    }

    [Fact]
    public void Objects_of_a_player_who_leaves_are_destroyed_for_everyone()
    {
        using var h = new NetHarness();
        var (a, recA) = h.InNewRoom("arena");
        var (b, _) = h.Joined("arena", "b");
        b.Instantiate("Player", Vector3.Zero, Quaternion.Identity);
        h.PumpUntil(() => recA.Instantiated.Count == 1, "created");
        b.LeaveRoom(false);
        h.PumpUntil(() => recA.Destroyed.Count == 1, "cleaned up");
        // The cleanup carries sender 0 rather than 2, the number of the player who left.
        Assert.Equal(0, recA.Destroyed[0].SenderActor);
        Assert.Equal([2001], recA.Destroyed[0].ViewIds);
    }

    [Fact]
    public void Only_the_owner_or_the_master_destroys_an_object()
    {
        using var h = new NetHarness();
        var (a, recA) = h.InNewRoom("arena");
        var (b, recB) = h.Joined("arena", "b");
        var (c, recC) = h.Joined("arena", "c");
        // c joined third, so its object's root view is 3001, the id used below.
        c.Instantiate("Pickup", Vector3.Zero, Quaternion.Identity);
        h.PumpUntil(() => recA.Instantiated.Count == 1 && recB.Instantiated.Count == 1, "created");
        // b's client refuses locally; a raw packet must be refused by the server too
        Assert.False(b.Destroy(3001));
        // The packet is the operation byte followed by the view id, sent without the ownership
        // check that made b.Destroy return false.
        var w = new WireWriter();
        w.WriteByte((byte)ClientOp.Destroy);
        w.WriteInt(3001);
        b.SendRawForTests(w.WrittenSpan, true);
        h.PumpUntil(() => recB.Has("Refused:Destroy"), "refusal");
        Assert.Empty(recA.Destroyed);
        // The log line shows that the refusal came from the server, since the local one above sent
        // b no such notice.
        Assert.True(h.ServerLogged("tried to destroy view 3001 of actor 3"));
        // a does not own the object; it may destroy it because it created the room and is master.
        a.Destroy(3001);
        h.PumpUntil(() => recC.Destroyed.Count == 1, "master destroyed it");
    }

    [Fact]
    public void Scene_load_of_the_master_reaches_peers_and_late_joiners_that_sync_scenes()
    {
        using var h = new NetHarness();
        var (a, _) = h.InNewRoom("arena");
        var (b, _) = h.Joined("arena", "b");
        var (n, _) = h.Joined("arena", "nosync");
        string[] build = ["Menu", "Arena", "Docks"];
        foreach (var c in new[] { a, b, n }) c.Settings.BuildScenes = build;
        var loads = new List<string>();
        a.LoadSceneRequested += r => loads.Add($"a:{r}");
        b.LoadSceneRequested += r => loads.Add($"b:{r}");
        n.LoadSceneRequested += r => loads.Add($"n:{r}");
        // b follows the master's scene and n is left as it was, which gives the two outcomes
        // compared below.
        b.SyncScenes = true;
        Assert.False(b.LoadScene(2));
        Assert.True(a.LoadScene(1));
        // a's own request is raised inside LoadScene, before any pumping, and b's refused call
        // added nothing.
        Assert.Equal(["a:1"], loads);
        var ln = new CallLog();
        n.RegisterView(7, 0, ln);
        a.Rpc(7, "Marker", CallTarget.AllViaServer); // reaches n after the scene load a sent before it
        h.PumpUntil(() => loads.Contains("b:1") && ln.Calls.Count == 1, "peer loads and n has the marker");
        Assert.DoesNotContain(loads, l => l.StartsWith("n:"));
        // A client that does not sync still learns the room's scene; it just gets no load request.
        Assert.Equal(new SceneRequest(1, null), n.CurrentScene);

        // This client is built by hand because its scenes, sync flag and handler must be in place
        // before it joins. The Joined helper returns after the join, when the request may already
        // have been raised.
        var late = h.NewClient("late", st => st.BuildScenes = build);
        late.SyncScenes = true;
        late.LoadSceneRequested += r => loads.Add($"late:{r}");
        late.Connect();
        h.PumpUntil(() => late.IsConnected, "connected");
        late.JoinRoom("arena");
        h.PumpUntil(() => loads.Contains("late:1"), "late joiner loads");
    }

    [Fact]
    public void A_non_master_scene_load_sent_anyway_is_refused_by_the_server()
    {
        using var h = new NetHarness();
        var (a, _) = h.InNewRoom("arena");
        var (b, recB) = h.Joined("arena", "b");
        // With syncing on, a load wrongly relayed to the master would raise the event and be
        // counted.
        a.SyncScenes = true;
        var loads = 0;
        a.LoadSceneRequested += _ => loads++;
        var w = new WireWriter();
        w.WriteByte((byte)ClientOp.LoadScene);
        w.WriteByte(1);
        w.WriteInt(1);
        // Sending raw skips the local check that makes LoadScene return false for a client that is
        // not master.
        b.SendRawForTests(w.WrittenSpan, true);
        h.PumpUntil(() => recB.Has("Refused:LoadScene"), "refused");
        Assert.Equal(0, loads);
    }

    [Fact]
    public void A_scene_object_destroyed_by_the_master_stays_destroyed_for_late_joiners_after_the_master_leaves()
    {
        using var h = new NetHarness();
        var (a, _) = h.InNewRoom("arena");
        var (b, recB) = h.Joined("arena", "b");
        // Owner 0 makes view 5 a scene view, belonging to no player, so it does not go when a
        // player leaves.
        a.RegisterView(5, 0);
        b.RegisterView(5, 0);
        Assert.True(a.Destroy(5));
        h.PumpUntil(() => recB.Destroyed.Count == 1, "b sees it go");
        a.LeaveRoom(false);
        // Once b is master, the server has handled a's departure, so the late join meets a room
        // without the player who destroyed the view.
        h.PumpUntil(() => b.IsMasterClient, "b is master");
        var (c, recC) = h.Joined("arena", "late");
        h.PumpUntil(() => recC.Destroyed.Count == 1, "replayed destroy");
        // The newcomer never registered view 5, yet it is told of the destroy and can remove its
        // own copy from the scene.
        Assert.Equal([5], recC.Destroyed[0].ViewIds);
    }
}
