/*
 * Checks that what the owner of a character does with firearms reaches the copies on other peers,
 * and that forged, malformed or late calls change nothing there. Tests join peers to one room,
 * spawn a character on its owner with Spawn and get its counterpart elsewhere with CopyOn; both
 * share a view id. After acting on the owner, most tests call Flush before looking at a copy,
 * because calls cross a server on another thread. Refused calls are recognised by the lines they
 * leave in a peer's Log.
 */
using P = Kalvost.Game.Tests.Net.TeamPeer;
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Game.Content;
using Kalvost.Game.Net;
using Kalvost.Net.Protocol;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Items;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Tests.Net;

/// <summary>Networked firearms between worlds on a real server: hands, holders, effects and hits reach every copy from the owner only.</summary>
public sealed class ShooterNetTests : IDisposable
{
    private readonly NetPeers _peers = new();

    public void Dispose() => _peers.Dispose();


    /// <summary>
    /// The first join of a test finds no such room and creates it, so "a" is the master at the
    /// start; later joins enter the same room.
    /// </summary>
    private P Join(string name, int team) => _peers.JoinTeam("Guns", name, team);

    /// <summary>
    /// Steps the owner's peer alone, 40 frames or about 0.67 s. The other peers get their copies
    /// when they are stepped themselves, which CopyOn sees to.
    /// </summary>
    private static NET_SyncPlayer Spawn(P owner, Vector3 at)
    {
        var go = owner.Objects.Instantiate(NetPlayerPrefab.Name, at, Quaternion.Identity)!;
        // past the start-up equip of the character's first weapon (half a second), so a draw here is the last word
        owner.Host.Step(40, 1 / 60.0);
        return go.GetComponent<NET_SyncPlayer>()!;
    }

    /// <summary>
    /// The view id is the same on all peers, so it finds the counterpart. The wait steps every peer
    /// until the view exists, then runs one more frame on this one.
    /// </summary>
    private NET_SyncPlayer CopyOn(P p, NET_SyncPlayer of)
        => _peers.CopyOf(p.Host, of.View!.ViewId).GetComponent<NET_SyncPlayer>()!;

    /// <summary>A marker call from <paramref name="from"/>'s peer to <paramref name="at"/> alone: once it arrived, every call sent before it has too.</summary>
    private void Flush(NET_SyncPlayer from, P at, string tag)
    {
        int id = from.View!.ViewId;
        // Counting first lets Flush be used again on the same view, as only a new line ends the
        // wait. The space after the id keeps view 1 from matching view 10.
        int before = at.Log.Count($"call \"Order\" on view {id} ");
        from.World.GetSystem<NetSession>()!.Client.RpcTo(id, "Order", at.Actor, tag);
        _peers.StepUntil(() => at.Log.Count($"call \"Order\" on view {id} ") > before, "marker " + tag);
    }

    /// <summary>
    /// Also finds guns that are switched off, which the checks on undrawn weapons rely on. A name
    /// missing from the right hand ends in a null reference, so the test fails there.
    /// </summary>
    private static GameObject Gun(NET_SyncPlayer p, string name = "Pistol")
        => EquipmentHandlers.FindByName(EquipmentHandlers.Find(p.Transform, HandSide.Right, ItemKind.ShooterWeapon)!, name)!.GameObject;

    private static WeaponHolder Holder(NET_SyncPlayer p, string weapon = "Pistol")
        => EquipmentHandlers.FindByName(p.Transform, NetPlayerArms.HolderName(weapon))!.GameObject.GetComponent<WeaponHolder>()!;

    /// <summary>Draws a firearm the way the weapon inventory does: shown, handed to the manager, its holstered copy hidden.</summary>
    private static void Draw(NET_SyncPlayer p, string name)
    {
        var shooter = p.GetComponent<ShooterManager>()!;
        // Hiding comes before showing, because the old gun can be the one being drawn. The
        // late-joiner test draws the rifle twice in a row; in the other order it would end up
        // hidden.
        if (shooter.RightWeapon is { } old) old.GameObject.SetActive(false);
        var gun = Gun(p, name);
        gun.SetActive(true);
        shooter.SetRightWeapon(gun);
        p.GetComponent<WeaponHolderManager>()!.Draw(gun.GetComponent<ShooterWeapon>()!.WeaponId);
    }

    private static bool NoExceptions(P p) => !p.Log.Lines.Any(l => l.Contains("Exception", StringComparison.Ordinal));

    [Fact]
    public void Owner_weapon_hand_holders_and_effects_show_on_every_copy_and_copies_send_nothing_back()
    {
        // With "a" and "c" in team 1 and "b" in team 2, the copies are checked on a teammate's
        // peer and on an opponent's.
        var a = Join("a", 1);
        var b = Join("b", 2);
        var c = Join("c", 1);
        var mine = Spawn(a, Vector3.Zero);
        var onB = CopyOn(b, mine);
        var onC = CopyOn(c, mine);

        Draw(mine, "Pistol");
        var gun = Gun(mine).GetComponent<ShooterWeapon>()!;
        var shooter = mine.GetComponent<ShooterManager>()!;
        a.Host.Step(2, 0.3); // past the shot interval
        Assert.True(shooter.Shoot(new Vector3(0, 1, 20)));
        gun.Ammo = 3;
        shooter.ReloadWeapon();
        // Sent last, so the copies get the stop after the shot and the reload, and must be silent
        // in the end.
        gun.StopSound();
        Flush(mine, b, "b");
        Flush(mine, c, "c");

        foreach (var copy in new[] { onB, onC })
        {
            var copyGun = Gun(copy).GetComponent<ShooterWeapon>()!;
            Assert.True(copyGun.GameObject.ActiveSelf);
            Assert.Same(copyGun, copy.GetComponent<ShooterManager>()!.RightWeapon);
            // A drawn pistol leaves its holster behind: the holstered weapon is hidden while the
            // holder itself stays visible.
            Assert.False(Holder(copy).WeaponObject!.ActiveSelf);
            Assert.True(Holder(copy).HolderObject!.ActiveSelf);
            Assert.Equal(1, copyGun.ShotEffects);
            Assert.Equal(1, copyGun.ReloadEffects);
            Assert.False(copyGun.IsSoundPlaying);
            Assert.False(Gun(copy, "Rifle").ActiveSelf);
        }
        // nothing came back to the owner: one shot effect, one reload effect, its own, and no copy's call about it
        Assert.Equal(1, gun.ShotEffects);
        Assert.Equal(1, gun.ReloadEffects);
        Assert.Equal(0, a.Log.Count("about actor"));

        // a switch to the rifle swaps the hand on the copies
        Draw(mine, "Rifle");
        Flush(mine, b, "b2");
        Assert.True(Gun(onB, "Rifle").ActiveSelf);
        Assert.False(Gun(onB, "Pistol").ActiveSelf);
        Assert.Equal("Rifle", onB.GetComponent<ShooterManager>()!.RightWeapon!.GameObject.Name);
        // and the drawn copy holds the rifle's model, as the owner does
        b.Host.Step();
        a.Host.Step();
        // The expected model is looked up in the catalogue, so changing the rifle's model there
        // does not break the test.
        string rifle = Kalvost.Game.Player.PlayerWeaponCatalog.Firearms.First(e => e.Name == "Rifle").Model;
        Assert.Equal(rifle, onB.GetComponentInChildren<Kalvost.Engine.Rendering.CharacterRig>()!.RightHandItem);
        Assert.Equal(rifle, mine.GetComponentInChildren<Kalvost.Engine.Rendering.CharacterRig>()!.RightHandItem);
        Assert.True(NoExceptions(a) && NoExceptions(b) && NoExceptions(c));
    }

    [Fact]
    public void A_late_joiner_sees_the_held_and_holstered_weapons_and_the_buffer_keeps_only_the_latest_of_each()
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var mine = Spawn(a, Vector3.Zero);
        var onB = CopyOn(b, mine);
        _peers.StepUntil(() => true, "settle");
        // Taken after the character exists, so the difference measured later leaves out its
        // creation and the joins.
        long baseline = _peers.Server.BufferedBytes;
        // many switches, then the rifle in hand and the pistol's holder put away
        for (int i = 0; i < 60; i++) Draw(mine, i % 2 == 0 ? "Pistol" : "Rifle");
        Draw(mine, "Rifle");
        // Hides both the pistol and its holder, a state that drawing alone does not produce, so
        // the late joiner can only have it from the buffered calls.
        Holder(mine, "Pistol").SetActiveWeapon(false);
        Holder(mine, "Pistol").SetActiveHolder(false);
        var loadout = mine.GetComponent<NetLoadoutBuffer>()!;
        Flush(mine, b, "b");
        Assert.True(loadout.Compactions > 0);
        // The buffer may hold the live calls plus the slack, never fewer than the live ones;
        // compaction is what keeps 60 switches within that range.
        Assert.InRange(loadout.Buffered, loadout.LiveCount, loadout.LiveCount + loadout.Slack);
        // well under the 60 switches × 3 calls kept without the rewrite
        Assert.InRange(_peers.Server.BufferedBytes - baseline, 1, (loadout.LiveCount + loadout.Slack) * 80);

        // the arms layer is not buffered however long the owner plays
        long before = _peers.Server.BufferedBytes;
        var input = mine.GetComponent<NET_ShooterMeleeInput>()!;
        // 120 frames are 2 s of play. A weight sent on each frame would give about 120 sends, far
        // over the limit of 20 checked below.
        a.Host.Step(120, 1 / 60.0);
        Flush(mine, b, "b2");
        Assert.Equal(before, _peers.Server.BufferedBytes);
        Assert.InRange(input.LayerWeightsSent, 1, 20); // the ramp to 1, then nothing
        Assert.Equal(1f, mine.animator!.GetLayerWeight(input.ArmsLayer), 3);
        Assert.Equal(1f, onB.animator!.GetLayerWeight(input.ArmsLayer), 3);

        // This peer was not there for any of the switches, so what its copy shows comes from the
        // buffer.
        var d = Join("d", 2);
        var onD = CopyOn(d, mine);
        Flush(mine, d, "d");
        Assert.True(Gun(onD, "Rifle").ActiveSelf);
        Assert.False(Gun(onD, "Pistol").ActiveSelf);
        Assert.Equal("Rifle", onD.GetComponent<ShooterManager>()!.RightWeapon!.GameObject.Name);
        Assert.False(Holder(onD, "Rifle").WeaponObject!.ActiveSelf);
        Assert.False(Holder(onD, "Pistol").HolderObject!.ActiveSelf);
        Assert.True(NoExceptions(d));
    }

    [Fact]
    public void A_weapon_destroyed_in_the_left_hand_is_destroyed_in_the_left_hand_of_the_copies()
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var mine = Spawn(a, Vector3.Zero);
        var onB = CopyOn(b, mine);
        // Makes a gun of the same name in the given hand, locally on whichever peer is passed.
        // With "Sidearm" in both hands, the name cannot tell them apart, and only the hand carried
        // by the call can pick the right one.
        GameObject Put(NET_SyncPlayer p, HandSide side)
        {
            var handler = EquipmentHandlers.Find(p.Transform, side, ItemKind.ShooterWeapon)!;
            var go = p.World.CreateObject("Sidearm", handler);
            go.AddComponent<NET_ShooterWeapon>();
            return go;
        }
        var left = Put(mine, HandSide.Left);
        Put(mine, HandSide.Right);
        var copyLeft = Put(onB, HandSide.Left);
        var copyRight = Put(onB, HandSide.Right);
        mine.GetComponent<ShooterManager>()!.SetLeftWeapon(left);
        mine.GetComponent<ShooterManager>()!.OnDestroyWeapon(left);
        Flush(mine, b, "b");
        // Runs one more frame on the receiving peer after the marker, before destruction is
        // checked.
        b.Host.Step();
        Assert.True(copyLeft.IsDestroyed);
        Assert.False(copyRight.IsDestroyed);
    }

    [Fact]
    public void A_bullet_that_hits_an_opponents_copy_hurts_the_opponent_on_its_own_peer_once_and_a_teammate_not_at_all()
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var c = Join("c", 1);
        var shooterPlayer = Spawn(a, Vector3.Zero);
        // The opponent stands 6 units ahead and the teammate 6 units to the side, so neither shot
        // can pass through the wrong target.
        var foe = Spawn(b, new Vector3(0, 0, 6));
        var mate = Spawn(c, new Vector3(6, 0, 0));
        var foeOnA = CopyOn(a, foe);
        var mateOnA = CopyOn(a, mate);
        // The shot is resolved in the shooter's world against the copies, so these must stand
        // where their owners are before it is fired.
        _peers.StepUntil(() => Vector3.Distance(foeOnA.Transform.Position, foe.Transform.Position) < 0.01f
            && Vector3.Distance(mateOnA.Transform.Position, mate.Transform.Position) < 0.01f, "copies in place");
        var foeHealth = foe.GetComponent<ThirdPersonController>()!;
        var mateHealth = mate.GetComponent<ThirdPersonController>()!;
        var foeCopyHealth = foeOnA.GetComponent<ThirdPersonController>()!;
        // The copy's health is noted as well, to show later that the hit was passed to the owner
        // and not applied locally.
        float full = foeHealth.CurrentHealth, mateFull = mateHealth.CurrentHealth, copyFull = foeCopyHealth.CurrentHealth;

        Draw(shooterPlayer, "Pistol");
        var manager = shooterPlayer.GetComponent<ShooterManager>()!;
        var gun = Gun(shooterPlayer).GetComponent<ShooterWeapon>()!;
        int hits = 0;
        gun.OnHit.AddListener(_ => hits++);
        a.Host.Step(2, 0.3);
        Assert.True(manager.Shoot(new Vector3(0, 1f, 6)));
        _peers.StepUntil(() => foeHealth.CurrentHealth < full, "the opponent hurt on its own peer");
        Assert.Equal(1, hits);
        Assert.Equal(copyFull, foeCopyHealth.CurrentHealth); // never on the copy
        a.Host.Step(2, 0.3);
        Assert.True(manager.Shoot(new Vector3(6, 1f, 0)));
        // Waiting for the refusal proves that the hit arrived. Without it, the unchanged health
        // below could merely mean that the call was still on its way.
        _peers.StepUntil(() => c.Log.Contains("not an opponent"), "the teammate's peer refused it");
        Assert.Equal(mateFull, mateHealth.CurrentHealth);
    }

    /// <summary>
    /// The rows that name a weapon use the pistol, which the character has, so the sender is what
    /// should get the call dropped. BadCalls covers the opposite case.
    /// </summary>
    public static TheoryData<string, object[]> ForgedCalls => new()
    {
        { "SetRightWeapon", ["Pistol"] },
        { "SendShootEffect", ["defaultHandler", "Pistol"] },
        { "SendReloadEffect", ["defaultHandler", "Pistol"] },
        { "WeaponHolderSetActiveWeapon", [false, 1] },
        { "OnDestroyWeapon", ["Pistol", 1] },
    };

    [Theory]
    [MemberData(nameof(ForgedCalls))]
    public void A_call_about_a_player_from_anyone_but_its_owner_is_dropped_with_a_line(string method, object[] args)
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var c = Join("c", 2);
        var mine = Spawn(a, Vector3.Zero);
        var onB = CopyOn(b, mine);
        var onC = CopyOn(c, mine);
        // Sent through the copy on b's peer, so it carries b's actor number for a view that
        // belongs to "a". Both the owner and the third peer receive it.
        onB.View!.Rpc(method, CallTarget.Others, args);
        // A single marker to all others stands in for two Flush calls, as both receivers must have
        // handled the forged call before the checks.
        onB.View.Rpc("Order", CallTarget.Others, "x");
        _peers.StepUntil(() => c.Log.Contains("call \"Order\"") && a.Log.Contains("call \"Order\""), "the marker");
        c.Host.Step();
        Assert.Equal(1, c.Log.Count($"\"{method}\" from actor {b.Actor}"));
        Assert.Equal(1, a.Log.Count($"\"{method}\" from actor {b.Actor}"));
        var gun = Gun(onC).GetComponent<ShooterWeapon>()!;
        Assert.False(gun.IsDestroyed);
        // The pistol on the third peer must be as it was after spawning: not drawn, no effects
        // played and still in its holster.
        Assert.False(gun.GameObject.ActiveSelf);
        Assert.Equal(0, gun.ShotEffects + gun.ReloadEffects);
        Assert.True(Holder(onC).WeaponObject!.ActiveSelf);
        Assert.True(NoExceptions(a) && NoExceptions(c));
    }

    /// <summary>
    /// Each row holds a method, its arguments and a piece of the log line expected. The rows cover
    /// unknown names and ids, surplus arguments, wrong types and a vector that cannot be read.
    /// </summary>
    public static TheoryData<string, object[], string> BadCalls => new()
    {
        { "SetRightWeapon", ["Crossbow"], "has no weapon of" },
        { "SendShootEffect", ["meleeHandler", "Pistol"], "has no firearm of" },
        { "SendShootEffect", ["defaultHandler", "Pistol", "Extra", "More"], "fits no overload" },
        { "SendShootEffect", ["{oops", "defaultHandler", "Pistol"], "not a vector" },
        { "SendEmptyClipEffect", ["defaultHandler", 7], "fits no overload" },
        { "SendStopSound", ["defaultHandler", "Nothing"], "has no firearm of" },
        { "WeaponHolderSetActiveHolder", [true, 999], "no active holder" },
        { "OnDestroyWeapon", ["Pistol", 5], "names no weapon" },
        { "SetLeftWeapon", [3.5f], "fits no overload" },
    };

    [Theory]
    [MemberData(nameof(BadCalls))]
    public void A_call_naming_what_the_character_lacks_or_with_wrong_arguments_is_dropped_with_one_line_and_changes_nothing(string method, object[] args, string line)
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var mine = Spawn(a, Vector3.Zero);
        var onB = CopyOn(b, mine);
        // Gives the copy a known state, pistol in hand with its holder visible, so that the checks
        // at the end can show a bad call disturbing it.
        Draw(mine, "Pistol");
        Flush(mine, b, "b");
        // Sent by the owner, so the sender is in order and only the content of the call can be the
        // reason for dropping it.
        mine.View!.Rpc(method, CallTarget.Others, args);
        Flush(mine, b, "b2");
        Assert.Equal(1, b.Log.Count(line));
        var gun = Gun(onB).GetComponent<ShooterWeapon>()!;
        Assert.True(gun.GameObject.ActiveSelf && !gun.IsDestroyed);
        Assert.Equal(0, gun.ShotEffects + gun.ReloadEffects + gun.EmptyClipEffects);
        Assert.Same(gun, onB.GetComponent<ShooterManager>()!.RightWeapon);
        Assert.True(Holder(onB).HolderObject!.ActiveSelf);
        Assert.True(NoExceptions(b));
    }

    [Fact]
    public void Calls_from_a_player_who_left_in_the_same_frame_leave_no_trace_and_no_fault()
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var mine = Spawn(a, Vector3.Zero);
        var onB = CopyOn(b, mine);
        Draw(mine, "Pistol");
        // No step runs between these calls and the disconnect. One is a plain call and the other
        // is buffered, so the second could also reach players who join later.
        mine.View!.Rpc("SendShootEffect", CallTarget.Others, "defaultHandler", "Pistol");
        mine.View.Rpc("SetRightWeapon", CallTarget.OthersBuffered, "Rifle");
        a.Client.Disconnect();
        _peers.StepUntil(() => onB.IsDestroyed, "the copy gone with its owner");
        // Ten more frames give anything left over from the departed player time to show up as an
        // exception in the log.
        b.Host.Step(10, 1 / 60.0);
        Assert.True(NoExceptions(b));
        // a later joiner gets nothing of the departed player's
        var c = Join("c", 1);
        // "b" is still in the room, so this peer joins that same room and would be sent whatever
        // the buffer still held.
        c.Host.Step(10, 1 / 60.0);
        Assert.Empty(c.Host.World.FindObjectsOfType<NET_SyncPlayer>());
        Assert.True(NoExceptions(c));
    }
}
