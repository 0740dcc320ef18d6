/*
 * Puts networked characters in the worlds of several peers joined to one room on a real server and
 * checks what crosses between them. A test joins its peers, spawns a character on its owner, finds
 * that character's copies elsewhere by view id, then acts on one side and uses StepUntil to wait
 * for the effect on the other. Health, deaths and respawns are read on the owner, while copies
 * serve as targets for hits and as places to watch animations. Settled reads the size of the
 * server's room buffer, which shows what a late joiner would be sent.
 */
using P = Kalvost.Game.Tests.Net.TeamPeer;
using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Game.Content;
using Kalvost.Game.Net;
using Kalvost.Net.Protocol;
using Kalvost.Networking;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.Tests.Net;

/// <summary>The networked character between worlds on a real server: hits count once on the owner, deaths score once, animations reach every copy from the owner only.</summary>
public sealed class NetCharacterTests : IDisposable
{
    // frames are stepped far faster than real time: the server's per-second limits would cut the peers off
    private readonly NetPeers _peers = new(s => { s.MaxMessagesPerSecond = 1_000_000; s.MaxBytesPerSecond = 1 << 30; });

    public void Dispose() => _peers.Dispose();


    /// <summary>Joins peers into one room and registers their teams.</summary>
    internal sealed class Joiner(NetPeers peers, string room)
    {
        /// <summary>
        /// Works on the NetPeers it is given and disposes nothing, so whoever made that NetPeers
        /// must still dispose it.
        /// </summary>
        public P Join(string name, int team, Action<Kalvost.Engine.World>? setup = null) => peers.JoinTeam(room, name, team, setup);
    }

    /// <summary>
    /// Every test here uses the same room name, which is harmless because xUnit makes a new
    /// instance, and so a new NetPeers, for each test. Join order matters: the second peer becomes
    /// actor 2, and the spawn test relies on that.
    /// </summary>
    private P Join(string name, int team, Action<Kalvost.Engine.World>? setup = null) => _peers.JoinTeam("Fight", name, team, setup);


    private NET_ThirdPersonController Spawn(P owner, Vector3 at)
    {
        // Only the owner's world is stepped here, 40 frames of 1/60 s or about 0.67 s; the other
        // peers catch up when a test steps them.
        var go = owner.Objects.Instantiate(NetPlayerPrefab.Name, at, Quaternion.Identity)!;
        // past the start-up equip of the first weapon (half a second), which the room keeps for late joiners
        owner.Host.Step(40, 1 / 60.0);
        return go.GetComponent<NET_ThirdPersonController>()!;
    }

    /// <summary>
    /// The view id is what the owner's object and its copies share. The result belongs to p's
    /// world, so it must be used with objects of that same world.
    /// </summary>
    private NET_ThirdPersonController CopyOn(P p, NET_ThirdPersonController of)
        => _peers.CopyOf(p.Host, of.orvixView!.ViewId).GetComponent<NET_ThirdPersonController>()!;

    /// <summary>
    /// The attacker is recorded as a Transform, which means something only in its own world: pass
    /// the character that lives on the peer where the hit is made.
    /// </summary>
    private static DamageRecord Hit(float value, NET_ThirdPersonController by) => new(value) { Attacker = by.Transform };

    /// <summary>A melee hit landing on a copy on the attacker's peer, as the attacker's weapon delivers it.</summary>
    private static void Strike(NET_ThirdPersonController attacker, NET_ThirdPersonController victimCopy, float value = 25f)
        => victimCopy.GetComponent<MeleeCombatInput>()!.OnReceiveAttack(Hit(value, attacker), attacker.GetComponent<MeleeManager>());

    /// <summary>
    /// Counts a state as playing from the start of the transition into it, and looks at layer 0
    /// only. A negative check therefore also rules out a state that is just being entered.
    /// </summary>
    private static bool Playing(Animator? a, string state)
    {
        Assert.NotNull(a);
        var ad = new AnimatorAdapter(a);
        return ad.IsInState(0, state) || ad.IsEnteringState(0, state);
    }

    [Fact]
    public void Hits_cost_one_health_each_whatever_their_strength_and_a_dead_character_takes_none_and_scores_once()
    {
        var a = Join("a", 1);
        var me = Spawn(a, Vector3.Zero);
        float start = me.CurrentHealth;
        // Ten hits, among them zero, a negative and a million: the loss of exactly 10 can only
        // come from counting hits, not from adding up strengths.
        float[] strengths = [0f, 1f, 15f, 250f, 1e6f, -5f, 0.01f, 99f, 3f, 40f];
        foreach (var s in strengths) me.ReceiveHit(Hit(s, me));
        Assert.Equal(start - 10f, me.CurrentHealth);

        // One health left makes the next hit the deadly one. No frame is stepped from here to the
        // end, so the respawn delay cannot run out and blur the counts.
        me.CurrentHealth = 1f;
        me.ReceiveHit(Hit(10f, me));
        Assert.True(me.IsDead);
        for (int i = 0; i < 5; i++) me.ReceiveHit(Hit(10f, me));
        me.SpawnAgain(); // a second death report for the same death
        Assert.Equal(1, me.DeathsReported);
        Assert.Equal(0f, me.CurrentHealth);
    }

    [Fact]
    public void A_kill_on_a_copy_reaches_the_owner_scores_one_point_and_respawns_five_seconds_later_in_the_wrapped_spawn_set()
    {
        Action<Kalvost.Engine.World> spawns = w =>
        {
            // Stands well away from the victim's start at (1, 0, 0), so ending at (7, 7) proves
            // that this set was used.
            var set = w.CreateObject("B point").Transform;
            set.Position = new Vector3(7, 0, 7);
            w.CreateObject("Spawns").AddComponent<TeamSpawnPoints>(t =>
            {
                t.spawnTeamA = [new SpawnPoints()];
                // b is actor 2: index 2 of two sets wraps to the empty set 0 and moves on to set 1
                t.spawnTeamB = [new SpawnPoints(), new SpawnPoints { spawnPoints = [set] }];
            });
        };
        var a = Join("a", 1, spawns);
        var b = Join("b", 2, spawns);
        // A precondition of the spawn check: with another actor number the index would wrap
        // differently and the empty set might not be met first.
        Assert.Equal(2, b.Actor);
        var victim = Spawn(b, new Vector3(1, 0, 0));
        var attacker = Spawn(a, Vector3.Zero);
        var victimOnA = CopyOn(a, victim);
        var attackerOnB = CopyOn(b, attacker);
        // Two health lets the first strike be examined on a living victim and makes the second one
        // the kill.
        victim.CurrentHealth = 2f;
        double diedAt = -1;
        // Takes the time of death from b's own clock, because the respawn is timed below against
        // that same clock.
        victim.OnDead.AddListener(() => diedAt = b.Host.World.Time.TimeAsDouble);
        Strike(attacker, victimOnA);
        _peers.StepUntil(() => victim.CurrentHealth == 1f, "the first hit on the owner");
        // the reaction turns toward the sender's character, not toward the first object of the same name
        int expected = (int)MathF.Round(victim.HitAngle(attackerOnB.Transform.Position));
        // An animator integer starts at 0, so an expected angle of 0 would let the next check pass
        // even if no direction had been set.
        Assert.NotEqual(0, expected);
        Assert.Equal(expected, victim.GetComponent<Kalvost.Engine.Animation.Animator>()!.GetInteger(CharacterAnimatorParameters.HitDirection));
        Strike(attacker, victimOnA);
        _peers.StepUntil(() => victim.IsDead, "the kill");
        // These reach an owner that is already dead; they must add neither a point nor a second
        // reported death.
        for (int i = 0; i < 3; i++) Strike(attacker, victimOnA);
        _peers.StepUntil(() => a.Lobby.teamAScore == 1, "the point");
        // Gives a surplus report time to arrive, since the wait above ends as soon as the first
        // point is seen.
        b.Host.Step(20);
        a.Host.Step(20);
        Assert.Equal(1, a.Lobby.teamAScore);
        Assert.Equal(0, a.Lobby.teamBScore);
        Assert.Equal(1, victim.DeathsReported);
        Assert.Equal(victimOnA.MaxHealth, victimOnA.CurrentHealth); // health lives on the owner only

        // Brackets the five seconds: the loop stops in the first 0.02 s frame at or after 4.9 s,
        // where the victim must still be dead, and ten more frames end at about 5.1 s, where it
        // must be alive.
        var clock = b.Host.World.Time;
        while (clock.TimeAsDouble < diedAt + 4.9) b.Host.Step(1, 0.02);
        Assert.True(victim.IsDead); // not yet
        b.Host.Step(10, 0.02);
        Assert.False(victim.IsDead);
        Assert.Equal(MathF.Min(500f, victim.MaxHealth), victim.CurrentHealth); // the 500 of a respawn, up to the most health
        Assert.Equal(7f, victim.Transform.Position.X, 3);
        Assert.Equal(7f, victim.Transform.Position.Z, 3);
    }

    [Fact]
    public void Jumps_rolls_reactions_and_actions_of_the_owner_play_on_every_copy_and_the_same_calls_from_anyone_else_are_refused()
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var c = Join("c", 2);
        var me = Spawn(a, Vector3.Zero);
        var onB = CopyOn(b, me);
        var onC = CopyOn(c, me);
        // The jump is asked for only once the owner stands on the ground, because a freshly
        // spawned character may still be settling.
        _peers.StepUntil(() => me.IsGrounded, "on the ground");
        var copies = new[] { me, onB, onC };

        me.Jump();
        // each peer steps on its own: the owner's jump can end before a loaded machine shows the copies'
        var seen = new bool[copies.Length];
        // The |= keeps a peer's flag once set, so the wait ends when each has shown the jump at
        // some time, not when all show it in the same frame.
        _peers.StepUntil(() =>
        {
            for (int i = 0; i < copies.Length; i++) seen[i] |= Playing(copies[i].GetComponent<Animator>()!, "Jump");
            return seen.All(x => x);
        }, "the standing jump everywhere, the owner's own included (All reaches the owner too)");
        // Lets the jump run out on every copy first, so the reaction is looked for from a clean
        // state.
        _peers.StepUntil(() => copies.All(x => !Playing(x.GetComponent<Animator>()!, "Jump")), "the jump over");

        me.TriggerDamageReaction(new DamageRecord(5f) { HitReaction = true });
        _peers.StepUntil(() => copies.All(x => Playing(x.GetComponent<Animator>()!, CharacterAnimatorControllers.HitReaction)), "the reaction everywhere");

        // a copy's peer asks a's character to roll: the owner and the other copy refuse it
        int refusedA = a.Host.World.Log.Count("\"CrossFadeInFixedTime\" for actor");
        // Others leaves out b itself, so the call lands on a, the owner, and on c, a second copy.
        // Each logs its own refusal, and both are awaited.
        onB.orvixView!.Rpc("CrossFadeInFixedTime", CallTarget.Others, "Roll", 0.1f);
        _peers.StepUntil(() => a.Host.World.Log.Count("\"CrossFadeInFixedTime\" for actor") > refusedA
            && c.Host.World.Log.Count("\"CrossFadeInFixedTime\" for actor") > 0, "both refusals");
        // A few frames more, so that a roll wrongly let through would have begun before the
        // checks.
        a.Host.Step(3);
        c.Host.Step(3);
        Assert.False(Playing(me.GetComponent<Animator>()!, "Roll"));
        Assert.False(Playing(onC.GetComponent<Animator>()!, "Roll"));

        // The same state is now asked for by the owner and does play on c, which shows that the
        // sender decided the refusal and not the state's name.
        me.PlayAnimationState("Roll", 0.1f);
        _peers.StepUntil(() => Playing(onC.GetComponent<Animator>()!, "Roll"), "the owner's roll");
    }

    [Fact]
    public void Damage_from_a_teammate_a_departed_peer_or_with_a_record_that_does_not_parse_is_dropped_with_one_line()
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var c = Join("c", 2);
        var victim = Spawn(b, Vector3.Zero);
        float before = victim.CurrentHealth;
        var sync = victim.GetComponent<NET_SyncPlayer>()!;
        var log = b.Host.World.Log;
        // A well-formed record, so the first three cases can be turned down only for who sent
        // them: a teammate, the victim's own peer, and an actor number that nobody in the room
        // has.
        var good = new DamageRecord(10f).ToJson();
        (int Sender, string Json, string Line)[] cases =
        [
            (c.Actor, good, "not an opponent"),
            (b.Actor, good, "not an opponent"),
            (99, good, "not in the room"),
            (a.Actor, "{ not json", "carries no damage record"),
            (a.Actor, "[1,2,3]", "carries no damage record"),
        ];
        foreach (var (sender, json, line) in cases)
        {
            // The count is taken anew for each case because two cases log the same text; the rule
            // is one more line per call, not one line in total.
            int n = log.Count(line);
            // Calls the handler directly with a hand-made NetCallInfo, which allows a sender such
            // as 99 that no connected peer could provide.
            sync.ApplyDamage(json, new NetCallInfo(sender, 0, sync.View!.ViewId, CallTarget.Player));
            Assert.Equal(n + 1, log.Count(line));
        }
        Assert.Equal(before, victim.CurrentHealth);

        // the same bad record over the wire, and a call naming no handler: the frame goes on
        var onA = CopyOn(a, victim);
        onA.orvixView!.RpcTo("ApplyDamage", b.Actor, "{ not json");
        onA.orvixView!.Rpc("NoSuchHandler", CallTarget.Others, 1);
        // Three is the two unreadable records from the table plus the one just sent over the wire.
        _peers.StepUntil(() => log.Count("carries no damage record") == 3 && log.Count("call \"NoSuchHandler\"") == 1, "both dropped");
        // The record says 10 but costs one health. It comes last to show that the dropped calls
        // left the handler working.
        onA.orvixView!.RpcTo("ApplyDamage", b.Actor, good);
        _peers.StepUntil(() => victim.CurrentHealth == before - 1f, "a good hit still counts");
    }

    [Fact]
    public void The_melee_manager_announces_a_sword_once_to_later_joiners_and_a_firearm_never()
    {
        var a = Join("a", 1);
        var me = Spawn(a, Vector3.Zero);
        var melee = (NET_MeleeManager)me.GetComponent<MeleeManager>()!;
        var sword = CharacterFactory.CreateMeleeWeapon(a.Host.World, "Katana", 20f, me.Transform);
        var gun = CharacterFactory.CreateMeleeWeapon(a.Host.World, "Pistol", 5f, me.Transform);
        // This component is what sets the gun apart from the sword, as both come from the same
        // melee factory call.
        gun.GameObject.AddComponent<ShooterWeapon>();
        // The baseline is read after the spawn has been stored, so later growth can come only from
        // the weapons set below.
        long before = Settled(a);
        melee.SetRightWeapon(gun.GameObject);
        Assert.False(melee.send);
        Assert.Equal(before, Settled(a));
        melee.SetRightWeapon(sword.GameObject);
        Assert.True(melee.send);
        // Growth of the buffer is the evidence that the call is kept for later joiners; a call
        // merely passed on would leave the size alone.
        _peers.StepUntil(() => _peers.Server.BufferedBytes > before, "the announcement kept");
        long one = _peers.Server.BufferedBytes - before;
        // The size at first growth is compared with the size after settling, so a second stored
        // announcement would show here.
        Assert.Equal(before + one, Settled(a));
        // The cast picks the GameObject overload, which a bare null would leave open.
        melee.SetRightWeapon((GameObject?)null); // no weapon: ignored
        Assert.Same(sword, melee.RightWeapon);
        Assert.Equal(before + one, Settled(a));
    }

    /// <summary>The room buffer's size once nothing sent before has still to reach the server.</summary>
    private long Settled(P p)
    {
        // one frame sends what is queued; more frames would outrun the server's per-second limits
        p.Host.Step();
        // Starting at -1 makes the first reading count as a change. The loop ends after 150 ms of
        // real time without a change, or at 3 s with the latest reading, so a buffer that never
        // rests cannot hang the test.
        long last = -1, changedAt = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds - changedAt < 150 && sw.ElapsedMilliseconds < 3000)
        {
            Thread.Yield();
            long now = _peers.Server.BufferedBytes;
            if (now != last) { last = now; changedAt = sw.ElapsedMilliseconds; }
        }
        return last;
    }

    [Fact]
    public void A_layer_weight_goes_to_all_only_when_it_changes_and_is_never_kept_for_late_joiners()
    {
        // A layer weight is sent on change and not stored, so two things are measured: the
        // sender's own count and the buffer before and after.
        var a = Join("a", 1);
        var b = Join("b", 2);
        var me = Spawn(a, Vector3.Zero);
        var onB = CopyOn(b, me);
        var view = me.orvixView!;
        // the character's own input sends its arms weight too: only this sender speaks here
        me.GetComponent<NET_ShooterMeleeInput>()!.Enabled = false;
        a.Host.Step(40, 1 / 60.0); // past the start-up equip, whose weapon is buffered once
        var sender = new NetLayerWeight();
        long before = Settled(a);
        float w = 0f;
        // The weight passes 0.2, 0.4, 0.6, 0.8 and 1 in frames 0 to 4 and is held at 1 by Min from
        // then on. That makes five changes in 120 updates, hence five sends.
        for (int f = 0; f < 120; f++)
        {
            if (f < 10) w = MathF.Min(1f, w + 0.2f); // rises to 1 in five frames, then holds
            sender.Update(view, CharacterAnimatorControllers.ArmsLayer, w);
            a.Host.Step();
        }
        Assert.Equal(5, sender.Sent);
        _peers.StepUntil(() => onB.GetComponent<Animator>()!.GetLayerWeight(CharacterAnimatorControllers.ArmsLayer) == 1f, "the weight on the copy");
        Assert.Equal(before, Settled(a));
    }

    [Fact]
    public void A_late_joiner_gets_the_characters_the_weapons_and_the_score_but_no_animation_of_the_fight_before()
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var fighter = Spawn(a, Vector3.Zero);
        var victim = Spawn(b, new Vector3(1, 0, 0));
        var victimOnA = CopyOn(a, victim);
        // The result is not needed; the call makes sure that b knows the fighter before the fight
        // begins.
        CopyOn(b, fighter);
        var sword = CharacterFactory.CreateMeleeWeapon(a.Host.World, "Katana", 20f, fighter.Transform);
        fighter.GetComponent<MeleeManager>()!.SetRightWeapon(sword);
        // Taken after the sword is in hand, so its stored announcement is not counted as part of
        // the fight.
        long quiet = Settled(a);
        // With one health left, a single strike is enough for the death and the point.
        victim.CurrentHealth = 1f;
        _peers.StepUntil(() => fighter.IsGrounded, "on the ground");
        fighter.Jump();
        fighter.TriggerDamageReaction(new DamageRecord(1f));
        Strike(fighter, victimOnA);
        _peers.StepUntil(() => a.Lobby.teamAScore == 1, "the point");
        long fought = Settled(a);
        // the fight left one score line, nothing of its animations or hits
        Assert.InRange(fought - quiet, 1, 64);

        // Joins only after the fight, so whatever c knows of it must come from what the room kept.
        var c = Join("c", 2);
        _peers.StepUntil(() => c.Host.World.FindObjectsOfType<NET_ThirdPersonController>().Length == 2 && c.Lobby.teamAScore == 1, "the late joiner's view of the room");
        c.Host.Step(3);
        // Both characters belong to other peers, so c must hold them as copies, and neither may
        // replay a jump or a reaction.
        foreach (var copy in c.Host.World.FindObjectsOfType<NET_ThirdPersonController>())
        {
            Assert.False(copy.orvixView!.IsMine);
            Assert.False(Playing(copy.GetComponent<Animator>(), "Jump"));
            Assert.False(Playing(copy.GetComponent<Animator>(), CharacterAnimatorControllers.HitReaction));
        }
    }

    [Fact]
    public void A_sword_swung_by_its_owner_hits_the_copy_in_front_and_costs_the_victims_owner_one_health_once_per_swing()
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var fighter = Spawn(a, Vector3.Zero);
        // One unit ahead and slightly to the side of the fighter, who stands at the origin.
        var victim = Spawn(b, new Vector3(0.3f, 0, 1f));
        var victimOnA = CopyOn(a, victim);
        CopyOn(b, fighter);
        // The sword hangs on the hand, so the swing animation carries it; attached to the body it
        // would not sweep.
        var hand = fighter.Transform.Find("RightHand")!;
        var sword = CharacterFactory.CreateMeleeWeapon(a.Host.World, "Katana", 20f, hand);
        fighter.GetComponent<MeleeManager>()!.SetRightWeapon(sword);
        // The swing is judged on a against the copy there, so the copy must have reached the
        // victim's place before the attack starts.
        _peers.StepUntil(() => Vector3.Distance(victimOnA.Transform.Position, victim.Transform.Position) < 0.01f, "the copy in place");
        float health = victim.CurrentHealth;
        fighter.GetComponent<MeleeCombatInput>()!.TriggerWeakAttack();
        _peers.StepUntil(() => victim.CurrentHealth < health, "the hit on the owner");
        // The wait covers the whole swing, since a sword that still touches the copy after its
        // first contact could hit it again. Only then is a loss of exactly one meaningful.
        _peers.StepUntil(() => !fighter.GetComponent<MeleeCombatInput>()!.IsAttacking && !Playing(fighter.GetComponent<Animator>(), CharacterAnimatorControllers.WeakAttack), "the swing over");
        b.Host.Step(10);
        Assert.Equal(health - 1f, victim.CurrentHealth);
        Assert.Equal(1, ((INetMeleeInput)victimOnA.GetComponent<MeleeCombatInput>()!).HitsForwarded);
    }
}
