/*
 * Drives one player object through worlds joined to the room "Sync" and compares the owner's
 * instance with its copies on the other peers. A test joins peers into teams, creates the player
 * on one of them with Spawn and fetches its counterparts by view id with CopyOn. Changes cross a
 * server, so they are awaited with StepUntil on the receiving side before anything is asserted
 * about them. xUnit builds a new instance per test, so _peers is not shared between tests and is
 * disposed after each.
 */
using P = Kalvost.Game.Tests.Net.TeamPeer;
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Serialization;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Net;
using Kalvost.Net.Protocol;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Game.Tests.Net;

/// <summary>Player replication between worlds on a real server: copies follow, are told apart by team, take bones; the receivers check who sends.</summary>
public sealed class SyncPlayerTests : IDisposable
{
    private readonly NetPeers _peers = new();

    public void Dispose() => _peers.Dispose();


    private P Join(string name, int team) => _peers.JoinTeam("Sync", name, team);

    /// <summary>
    /// Creates the player through the owner's own network objects, which makes that peer its owner,
    /// and steps that world once before handing out the component.
    /// </summary>
    private NET_SyncPlayer Spawn(P owner, Vector3 at)
    {
        var go = owner.Objects.Instantiate(NetPlayerPrefab.Name, at, Quaternion.Identity)!;
        owner.Host.Step();
        return go.GetComponent<NET_SyncPlayer>()!;
    }

    /// <summary>
    /// The view id names the same object in each world, which is how the owner's component leads to
    /// its copy on p.
    /// </summary>
    private NET_SyncPlayer CopyOn(P p, NET_SyncPlayer of)
        => _peers.CopyOf(p.Host, of.View!.ViewId).GetComponent<NET_SyncPlayer>()!;

    [Fact]
    public void Owner_runs_input_copies_do_not_and_opponents_get_the_enemy_tag_layer_and_no_ally_marker()
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var c = Join("c", 1);
        var mine = Spawn(a, new Vector3(3, 0, 0));
        // The first copy is in an opponent's world and the second in a teammate's, so together
        // they show both outcomes of the team check.
        var onB = CopyOn(b, mine);
        var onC = CopyOn(c, mine);
        Assert.True(mine.OwnerOnly.TrueForAll(x => x.Enabled));
        Assert.True(onB.OwnerOnly.TrueForAll(x => !x.Enabled));
        Assert.Equal(GameTags.Enemy, onB.GameObject.Tag);
        Assert.Equal(GameLayers.RemotePlayer, onB.GameObject.Layer);
        Assert.False(onB.PlayerCanvas!.ActiveSelf);
        // The enemy tag has to reach the bones as well as the root; the head is the one checked.
        Assert.Equal(GameTags.Enemy, onB.animator!.GetBoneTransform(Kalvost.Engine.Animation.HumanBodyBones.Head)!.GameObject.Tag);
        // the teammate's copy keeps its root tag and shows the marker
        Assert.True(onC.IsTeammate);
        Assert.NotEqual(GameTags.Enemy, onC.GameObject.Tag);
        Assert.True(onC.PlayerCanvas!.ActiveSelf);
        Assert.Equal(GameLayers.RemotePlayer, onC.GameObject.Layer);
        // the owner keeps its own
        Assert.NotEqual(GameTags.Enemy, mine.GameObject.Tag);
        Assert.Equal(GameLayers.Player, mine.GameObject.Layer);
    }

    [Fact]
    public void A_copy_glides_toward_the_owner_within_two_units_and_jumps_beyond()
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var mine = Spawn(a, Vector3.Zero);
        var copy = CopyOn(b, mine);
        // 1.9 is just inside the two-unit limit, so the copy must glide. The wait is on the
        // received target, correctPlayerPos, because the copy itself is still on its way when the
        // state arrives.
        mine.Transform.Position = new Vector3(1.9f, 0, 0);
        _peers.StepUntil(() => copy.correctPlayerPos.X > 1.8f, "the state");
        // A jump would have put the copy on 1.9, above the upper bound of 1.85.
        var x0 = copy.Transform.Position.X;
        Assert.InRange(x0, 0.0f, 1.85f); // glided, not jumped
        _peers.StepUntil(() => MathF.Abs(copy.Transform.Position.X - 1.9f) < 0.01f, "converged");
        // The copy now stands within 0.01 of 1.9, so 4.0 is about 2.1 units away, past the limit:
        // it must be there as soon as the state has arrived.
        mine.Transform.Position = new Vector3(4.0f, 0, 0);
        _peers.StepUntil(() => copy.correctPlayerPos.X > 3.9f, "the far state");
        Assert.Equal(4.0f, copy.Transform.Position.X, 3);
    }

    [Fact]
    public void Bone_rotations_go_every_sixth_physics_step_and_are_applied_on_copies_only()
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var c = Join("c", 2);
        var mine = Spawn(a, Vector3.Zero);
        var copy = CopyOn(b, mine);
        var onC = CopyOn(c, mine);
        // Messages may already have gone out while the copies were awaited, so the count is taken
        // relative to this one: 12 steps at one message per 6 add 2.
        int before = mine.BoneMessagesSent;
        a.Host.Step(12, 0.02); // twelve fixed steps
        Assert.Equal(before + 2, mine.BoneMessagesSent);
        var bend = MathUtil.Euler(20, 0, 0);
        mine.local_head!.LocalRotation = bend;
        // Two unit quaternions for the same rotation have a dot product of 1 or -1, so this
        // threshold lets the copy be a hair off the exact bend.
        _peers.StepUntil(() => Quaternion.Dot(copy.local_head!.LocalRotation, bend) > 0.9999f, "the head bent on the copy");
        // a copy never sends, and the owner's bone is never pulled back
        Assert.Equal(0, copy.BoneMessagesSent);
        Assert.Equal(bend, mine.local_head.LocalRotation);
        _peers.StepUntil(() => Quaternion.Dot(onC.local_head!.LocalRotation, bend) > 0.9999f, "the head bent on the third peer");
        // another peer cannot speak for this player's bones
        copy.View!.Rpc("SyncRotations", CallTarget.Others, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity);
        copy.View.Rpc("Order", CallTarget.Others, 1); // a marker: it arrives after the forged call
        _peers.StepUntil(() => c.Host.World.Log.Contains("call \"Order\""), "the marker");
        // The third peer already held the bend, so an accepted forgery would have replaced it with
        // identity by now.
        Assert.Equal(bend, onC.correctBoneHeadRot);
    }

    [Fact]
    public void ApplyDamage_counts_only_on_the_owner_from_an_opponent_with_a_record_that_parses()
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var c = Join("c", 1);
        var mine = Spawn(a, Vector3.Zero);
        var onB = CopyOn(b, mine);
        var onC = CopyOn(c, mine);
        var health = mine.GetComponent<ThirdPersonController>()!;
        float full = health.CurrentHealth;
        string record = EngineJson.ToJson(new DamageRecord { DamageValue = 40f });
        onC.View!.Rpc("ApplyDamage", CallTarget.All, record);  // a teammate
        onB.View!.Rpc("ApplyDamage", CallTarget.All, "{not json"); // broken
        // Waiting for both refusals in the owner's log keeps the health check below from passing
        // merely because the calls had not arrived yet.
        _peers.StepUntil(() => a.Host.World.Log.Contains("not an opponent") && a.Host.World.Log.Contains("carries no damage record"), "both refused");
        Assert.Equal(full, health.CurrentHealth);
        onB.View.Rpc("ApplyDamage", CallTarget.All, record);
        _peers.StepUntil(() => health.CurrentHealth < full, "the opponent's hit");
        // CallTarget.All also ran the call in the sender's world, where the player is a copy; that
        // world logs the fact instead of counting the damage.
        Assert.True(b.Host.World.Log.Contains("for a copy of actor"));
    }
}
