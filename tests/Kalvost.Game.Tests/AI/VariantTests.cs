/*
 * Runs the simpler enemies, namely the zombie, the gunmen and the training dummy, through
 * detection, attack, damage, collapse and death, and also covers the companion, squad, voice and
 * sword that deal with them. ZombieAt and GunmanAt place one enemy at the origin and the player at
 * a chosen distance along z, so distance alone decides the behaviour. Tests then step the arena
 * and read flags, animator states and health. Many waits stop just before and just after a time
 * limit, so changing a delay in the enemies means changing the waits here.
 */
using System.Numerics;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Objects;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;
using Kalvost.Toolkit.Squad;

namespace Kalvost.Game.Tests.AI;

public class VariantTests
{
    /// <summary>
    /// configure runs after the prefab is created but before the first step, so its values are in
    /// place for the enemy's first decision.
    /// </summary>
    private static (EnemyArena Arena, ZombieAI Zombie) ZombieAt(float playerDistance, Action<ZombieAI>? configure = null)
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, playerDistance));
        var go = arena.World.Instantiate(ZombiePrefabs.Zombie, Vector3.Zero, Quaternion.Identity);
        var z = go.GetComponent<ZombieAI>()!;
        configure?.Invoke(z);
        return (arena, z);
    }

    /// <summary>
    /// The edges are strict: below 1.7 attacks, above 1.7 chases, and exactly 1.7 does neither. The
    /// chase limit lies between 9.9 and 12.
    /// </summary>
    [Theory]
    [InlineData(1.7f, null, true)]                   // exactly the attack range: neither, back to patrolling
    [InlineData(1.0f, ZombieParams.IsAttack, false)]
    [InlineData(3f, ZombieParams.IsRun, false)]
    [InlineData(9.9f, ZombieParams.IsRun, false)]
    [InlineData(12f, null, true)]
    public void Zombie_by_player_distance(float d, string? expectedBool, bool patrolling)
    {
        var (arena, z) = ZombieAt(d);
        arena.Step(2);
        Assert.Equal(patrolling, z.startwalk);
        // Both flags are checked, so a row also fails if the zombie runs and attacks at once.
        foreach (var b in new[] { ZombieParams.IsRun, ZombieParams.IsAttack })
            Assert.Equal(b == expectedBool, z.anim!.GetBool(b));
    }

    [Fact]
    public void After_an_attack_the_zombie_waits_half_a_second_before_chasing()
    {
        var (arena, z) = ZombieAt(1f);
        arena.StepSeconds(0.3);
        Assert.True(z.anim!.GetBool(ZombieParams.IsAttack));
        // The player jumps out of attack range but stays within chase range. The zombie must still
        // hold at 0.45 seconds and be running by 0.55, either side of the half-second wait.
        arena.Player!.Transform.Position = new Vector3(0, 0, 5);
        arena.StepSeconds(0.45);
        Assert.False(z.anim.GetBool(ZombieParams.IsRun));
        arena.StepSeconds(0.1);
        Assert.True(z.anim.GetBool(ZombieParams.IsRun));
    }

    [Fact]
    public void A_zombie_collapses_ignores_hits_for_five_seconds_rises_with_100_and_counts_once()
    {
        var (arena, z) = ZombieAt(30f);
        var counter = arena.World.CreateObject("Counter").AddComponent<CountingCounter>();
        int deaths = 0, getups = 0;
        z.OnDeath.AddListener(() => deaths++);
        z.OnGetup.AddListener(() => getups++);
        arena.Step();
        // The second round shows that a risen zombie can collapse again. OnDeath fires both times,
        // while the shared counter takes the zombie once.
        for (int round = 0; round < 2; round++)
        {
            // Damage equal to the current health brings it to exactly 0, which already counts as a
            // collapse.
            z.Damage(z.CurrentHealth);
            Assert.False(z.gotUp);
            Assert.False(z.navmesh!.Enabled);
            Assert.False(z.anim!.Enabled);
            arena.StepSeconds(2);
            z.Damage(30); // ignored while down
            Assert.True(z.CurrentHealth <= 0);
            // The zombie has now been down for 4.9 seconds, and the next wait takes it to 5.1,
            // just past the five-second limit.
            arena.StepSeconds(2.9);
            Assert.False(z.gotUp);
            arena.StepSeconds(0.2);
            Assert.Equal(100, z.CurrentHealth);
            Assert.Equal(round + 1, getups);
            // the get-up animation ends and stands it up
            Assert.True(arena.Host.StepUntil(() => z.gotUp, 300), "never got up");
        }
        Assert.Equal(2, deaths);
        Assert.Equal(1, counter.Deaths);
    }

    [Fact]
    public void A_companion_wears_a_zombie_down_leaves_it_be_while_down_and_removes_it_after_it_rises()
    {
        var (arena, z) = ZombieAt(30f);
        // The companion's wear is kept in mark.health, apart from the zombie's own health, so the
        // two can run out at different times.
        var mark = z.GetComponent<Kalvost.Game.Core.IAmZombie>()!;
        arena.Step();
        int collapses = 0;
        z.OnDeath.AddListener(() => collapses++);
        // Five hits collapse the zombie once and leave 10 in mark.health. That remainder has to
        // survive the time on the ground, because the last two hits use it up.
        for (int i = 0; i < 5; i++) mark.HitZombie();
        Assert.Equal(1, collapses);
        Assert.Equal(10, mark.health);
        Assert.True(mark.IsDown);
        mark.HitZombie(); // a body on the ground takes no wear
        mark.HitZombie();
        Assert.Equal(10, mark.health);
        Assert.True(arena.Host.StepUntil(() => z.gotUp, 60 * 8), "never got up");
        Assert.False(mark.IsDown);
        mark.HitZombie();
        mark.HitZombie();
        // The removal is checked after a step. collapses stays at 1, so the zombie is removed
        // without a second collapse.
        arena.Step();
        Assert.True(z.IsDestroyed);
        Assert.Equal(1, collapses);
    }

    [Fact]
    public void A_companion_leaves_a_collapsed_zombie_and_takes_the_next()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, -30));
        var down = arena.World.Instantiate(ZombiePrefabs.Zombie, new Vector3(0, 0, 2), Quaternion.Identity).GetComponent<ZombieAI>()!;
        var other = arena.World.Instantiate(ZombiePrefabs.Zombie, new Vector3(0, 0, 6), Quaternion.Identity).GetComponent<ZombieAI>()!;
        var ai = arena.World.CreateObject("Companion").AddComponent<FollowAI>(c =>
        {
            c.amZombie.Add(down.GetComponent<Kalvost.Game.Core.IAmZombie>()!);
            c.amZombie.Add(other.GetComponent<Kalvost.Game.Core.IAmZombie>()!);
        });
        // The companion needs about a second to choose a target, and it takes the nearer zombie,
        // the one at 2.
        arena.StepSeconds(1.1);
        Assert.Same(down.GetComponent<Kalvost.Game.Core.IAmZombie>(), ai.targetZombie);
        down.Damage(1000);
        arena.Step(2);
        // Either outcome is accepted right after the collapse: the companion may have stopped
        // aiming or already have changed target. What it must not do is keep aiming at the body.
        Assert.False(ai.isZombieInAim && ai.targetZombie == down.GetComponent<Kalvost.Game.Core.IAmZombie>());
        arena.StepSeconds(1);
        Assert.Same(other.GetComponent<Kalvost.Game.Core.IAmZombie>(), ai.targetZombie);
    }

    /// <summary>
    /// Works like ZombieAt but with the pistol gunman, who stays idle unless configure or a hit
    /// makes him a threat.
    /// </summary>
    private static (EnemyArena Arena, ShootingAI Gunman) GunmanAt(float playerDistance, Action<ShootingAI>? configure = null)
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, playerDistance));
        var go = arena.World.Instantiate(ZombiePrefabs.PistolGunman, Vector3.Zero, Quaternion.Identity);
        var g = go.GetComponent<ShootingAI>()!;
        configure?.Invoke(g);
        return (arena, g);
    }

    /// <summary>
    /// The animator is asked about one name at a time, so this tries the five states the tests care
    /// about on layer 0. Null means that some other state is playing.
    /// </summary>
    private static string? CurrentState(Gunman g)
    {
        var info = g.anim!.GetCurrentAnimatorStateInfo(0);
        foreach (var s in new[] { ZombieParams.Idle, ZombieParams.RelaxedWalk, ZombieParams.RunAim, ZombieParams.PistolShoot, ZombieParams.ReactionHard })
            if (info.IsName(s)) return s;
        return null;
    }

    /// <summary>
    /// As with the zombie, the limit is strict: at exactly 10 the gunman neither shoots nor runs
    /// but patrols, below it he shoots, and above it he runs while aiming.
    /// </summary>
    [Theory]
    [InlineData(10f, true, null)]                       // exactly the shooting distance: neither
    [InlineData(6f, false, ZombieParams.PistolShoot)]
    [InlineData(15f, false, ZombieParams.RunAim)]
    public void Detected_gunman_by_distance(float d, bool patrolling, string? state)
    {
        var (arena, g) = GunmanAt(d, s =>
        {
            s.threat = true;
            s.detected = true;
            s.shootingDistance = 10f;
        });
        arena.Step(2);
        Assert.Equal(patrolling, g.startwalk);
        // The row without a state shows only that he is not shooting, because the patrol may be in
        // more than one state.
        if (state is not null) Assert.Equal(state, CurrentState(g));
        else Assert.NotEqual(ZombieParams.PistolShoot, CurrentState(g));
    }

    [Fact]
    public void A_gunman_idles_until_hit_then_reacts_and_hunts()
    {
        var (arena, g) = GunmanAt(6f);
        arena.StepSeconds(2);
        // The player is only 6 away, yet an unprovoked gunman neither moves nor shoots: nearness
        // alone does not make him hostile.
        Assert.Equal(Vector3.Zero, g.Transform.Position);
        Assert.NotEqual(ZombieParams.PistolShoot, CurrentState(g));
        g.Damage(10);
        // A hit takes the agent away at once so that he cannot walk during the reaction; the end
        // of the reaction state gives it back.
        Assert.False(g.navmesh!.Enabled);
        arena.Step(2);
        Assert.Equal(ZombieParams.ReactionHard, CurrentState(g));
        // the reaction's end gives the agent back and the gunman shoots
        Assert.True(arena.Host.StepUntil(() => g.navmesh.Enabled, 120));
        arena.Step(3);
        Assert.Equal(ZombieParams.PistolShoot, CurrentState(g));
    }

    [Fact]
    public void A_gunman_loses_the_player_beyond_20_m()
    {
        var (arena, g) = GunmanAt(25f, s =>
        {
            s.threat = true;
            s.detected = true;
        });
        // At 25 metres one step is enough to clear detected and send him back to patrolling,
        // although the test had set both flags.
        arena.Step();
        Assert.False(g.detected);
        Assert.True(g.startwalk);
        Assert.Contains("far", arena.World.Log.Lines);
    }

    [Fact]
    public void Gunman_bullets_hurt_the_player_through_its_health()
    {
        var (arena, g) = GunmanAt(6f, s =>
        {
            s.threat = true;
            s.detected = true;
        });
        float before = arena.PlayerController!.CurrentHealth;
        // Three seconds leave time for the shooting animation to fire and for a bullet to cover
        // the 6 metres.
        arena.StepSeconds(3);
        Assert.True(arena.PlayerController.CurrentHealth < before, "no bullet reached the player");
        Assert.Equal(ZombieParams.PistolShoot, CurrentState(g));
    }

    [Fact]
    public void A_gunman_hit_after_death_repeats_its_death_but_counts_once()
    {
        var (arena, g) = GunmanAt(30f);
        var counter = arena.World.CreateObject("Counter").AddComponent<CountingCounter>();
        int deaths = 0;
        g.OnDeath.AddListener(() => deaths++);
        arena.Step();
        g.Damage(1000);
        // Hits on a dead gunman still raise OnDeath, so three hits give three events. A listener
        // must be able to take repeats; only the counter is held to one death per gunman.
        g.Damage(5);
        g.Damage(5);
        Assert.Equal(3, deaths);
        Assert.Equal(1, counter.Deaths);
        Assert.False(g.colliders[0].ActiveSelf);
        Assert.False(g.anim!.Enabled);
    }

    [Fact]
    public void An_empty_patrol_leaves_enemies_standing()
    {
        // With the player 40 away and no patrol points set, neither enemy has anywhere to go. The
        // half metre allows for small drift over the 12 seconds.
        var (arena, z) = ZombieAt(40f);
        var g = arena.World.Instantiate(ZombiePrefabs.CloseGunman, new Vector3(5, 0, 0), Quaternion.Identity).GetComponent<ZombieAI1>()!;
        arena.StepSeconds(12);
        Assert.True(Vector3.Distance(Vector3.Zero, z.Transform.Position) < 0.5f);
        Assert.True(Vector3.Distance(new Vector3(5, 0, 0), g.Transform.Position) < 0.5f);
    }

    /// <summary>
    /// It takes two hits with the fire power on to light the dummy. In 3.5 seconds the burn then
    /// ticks three times, once per second, for 30 damage in all.
    /// </summary>
    [Theory]
    [InlineData(false, 2, 0)]  // no fire power: no burn
    [InlineData(true, 1, 0)]   // one burning hit does not burn
    [InlineData(true, 2, 3)]   // the second burns for 10 a second
    public void Dummy_burns_from_the_second_hit_with_fire_on(bool fire, int hits, int burnTicks)
    {
        var arena = new EnemyArena();
        var p = arena.AddPlayer(new Vector3(0, 0, -3));
        var powers = p.AddComponent<ParticleOnOff>();
        var dummy = arena.World.Instantiate(ZombiePrefabs.Dummy, Vector3.Zero, Quaternion.Identity).GetComponent<zDummyAi>()!;
        arena.Step();
        powers.fireOn = fire;
        for (int i = 0; i < hits; i++) dummy.Damage(5, null);
        // The power goes off before any time passes, so the ticks that follow come from the burn
        // already lit and not from new hits.
        powers.fireOn = false;
        // Health is read after the hits, which keeps their damage out of the burn total.
        int afterHits = dummy.health;
        arena.StepSeconds(3.5);
        Assert.Equal(afterHits - burnTicks * zDummyAi.BurnDamage, dummy.health);
        Assert.Equal(burnTicks > 0, dummy.fireParticle!.ActiveSelf);
    }

    [Fact]
    public void Dummy_burns_until_five_seconds_pass_without_a_burning_hit()
    {
        var arena = new EnemyArena();
        var p = arena.AddPlayer(new Vector3(0, 0, -3));
        var powers = p.AddComponent<ParticleOnOff>();
        var dummy = arena.World.Instantiate(ZombiePrefabs.Dummy, Vector3.Zero, Quaternion.Identity).GetComponent<zDummyAi>()!;
        arena.Step();
        powers.fireOn = true;
        dummy.Damage(1, null);
        dummy.Damage(1, null);
        arena.StepSeconds(3);
        // This hit lands while fireOn is still true and restarts the five seconds. Without it the
        // flame would go out well before the next check.
        dummy.Damage(1, null); // keeps the flame 5 s more
        int h = dummy.health;
        arena.StepSeconds(4.5);
        Assert.True(dummy.Burning);
        // Four ticks of 10 fall within the 4.5 seconds after the refreshing hit. One second later,
        // at 5.5, the burn is over and health must stay put.
        Assert.Equal(h - 40, dummy.health);
        arena.StepSeconds(1);
        Assert.False(dummy.Burning);
        Assert.False(dummy.fireParticle!.ActiveSelf);
        h = dummy.health;
        arena.StepSeconds(3);
        Assert.Equal(h, dummy.health);
    }

    [Fact]
    public void Squad_setter_hands_its_members_to_the_captain_who_alerts_those_standing()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 40));
        var captain = arena.World.CreateObject("Captain").AddComponent<SquadLeader>();
        var a = arena.World.Instantiate(ZombiePrefabs.PistolGunman, new Vector3(3, 0, 0), Quaternion.Identity);
        var b = arena.World.Instantiate(ZombiePrefabs.PistolGunman, new Vector3(-3, 0, 0), Quaternion.Identity);
        var gone = arena.World.CreateObject("Gone");
        arena.World.CreateObject("Setter").AddComponent<SquadMemberSetter>(s =>
        {
            s.captain = captain;
            // a is listed twice on purpose: the captain ends up with three members, so the repeat
            // is dropped. The handover is complete before any step runs.
            s.squadMembers = new List<GameObject> { a, b, a, gone };
        });
        Assert.Equal(3, captain.Members.Count);
        arena.World.Destroy(gone);
        b.SetActive(false);
        arena.Step();
        // Alert returns how many members it reached. gone has been destroyed and b is inactive, so
        // only a is counted and becomes a threat.
        Assert.Equal(1, captain.Alert());
        Assert.True(a.GetComponent<ShootingAI>()!.threat);
        Assert.False(b.GetComponent<ShootingAI>()!.threat);
    }

    [Fact]
    public void Sound_script_plays_every_third_call()
    {
        var arena = new EnemyArena();
        var go = arena.World.CreateObject("Voice");
        // PlayOnAwake is off so that a voice in the source can come only from SoundScript.
        var source = go.AddComponent<AudioSource>(s => s.PlayOnAwake = false);
        var voice = go.AddComponent<SoundScript>(s => s.sounds = new[] { AudioClip.FromPcm("a", new float[4410], 1) });
        arena.Step();
        voice.PlaySound();
        voice.PlaySound();
        // The first two calls only count up; the third one plays the clip and writes the log line
        // once.
        Assert.Empty(source.Voices);
        voice.PlaySound();
        Assert.Single(source.Voices);
        Assert.Single(arena.World.Log.Lines, l => l == "soundPlay*&*&&*&");
    }

    [Theory]
    [InlineData("dummy")]
    [InlineData("zombie")]
    public void The_players_sword_hurts_the_dummy_and_a_zombie_by_the_enemy_rule(string kind)
    {
        var arena = new EnemyArena();
        var player = arena.AddPlayer(new Vector3(0, 0, 1.2f));
        // The player stands at z = 1.2 and is turned half round to face the target at the origin.
        // The blade, 0.8 in front, then sits at z = 0.4, and its 0.4 radius reaches the target.
        player.Transform.Rotation = Kalvost.Engine.Mathematics.MathUtil.Euler(0, 180, 0);
        var manager = player.AddComponent<Kalvost.Toolkit.Character.Melee.MeleeManager>();
        var swordGo = arena.World.CreateObject("Sword", player.Transform);
        var sword = swordGo.AddComponent<PlayerMeleeWeapon>(w =>
        {
            w.MinDamage = 20;
            w.MaxDamage = 21;
        });
        var boxGo = arena.World.CreateObject("Blade", swordGo.Transform);
        boxGo.Transform.LocalPosition = new Vector3(0, 1f, 0.8f);
        boxGo.AddComponent<Kalvost.Engine.Physics.SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = 0.4f;
        });
        var box = boxGo.AddComponent<Kalvost.Toolkit.Character.Melee.MeleeHitBox>();
        // The link goes both ways: the weapon lists its hit box, and the hit box names its weapon.
        sword.HitBoxes.Add(box);
        box.Weapon = sword;
        manager.SetRightWeapon(sword);
        var target = arena.World.Instantiate(kind == "dummy" ? ZombiePrefabs.Dummy : ZombiePrefabs.Zombie, Vector3.Zero, Quaternion.Identity);
        // The two targets keep health in different members, so a delegate lets the rest of the
        // test treat them alike. It looks the value up anew at each call.
        Func<int> health = kind == "dummy" ? () => target.GetComponent<zDummyAi>()!.health : () => target.GetComponent<ZombieAI>()!.CurrentHealth;
        int before = health();
        arena.Step();
        // The blade deals damage only while the attack is switched on. It stays on for 0.3
        // seconds, over many frames, yet the target may lose only one hit's worth.
        manager.SetActiveAttack(Kalvost.Toolkit.Character.Melee.MeleeBodyPart.RightWeapon, true, 1f);
        arena.StepSeconds(0.3);
        manager.SetActiveAttack(Kalvost.Toolkit.Character.Melee.MeleeBodyPart.RightWeapon, false);
        arena.Step();
        // The drop is exactly 20, the lower bound, although MaxDamage is 21.
        Assert.Equal(before - 20, health());
    }

    [Fact]
    public void The_frameworks_hits_on_a_gunman_or_zombie_collider_reach_its_damage()
    {
        var (arena, g) = GunmanAt(30f);
        var z = arena.World.Instantiate(ZombiePrefabs.Zombie, new Vector3(5, 0, 0), Quaternion.Identity).GetComponent<ZombieAI>()!;
        arena.Step();
        var shot = new Kalvost.Toolkit.Character.Damage.DamageRecord(12.5f);
        // The gunman is hit through the receiver on one of his body colliders, the zombie through
        // the one on its root object. Both must pass the hit on to the enemy's own Damage.
        g.colliders[0].GetComponent<SimpleEnemyReceiver>()!.TakeDamage(shot);
        z.GetComponent<SimpleEnemyReceiver>()!.TakeDamage(shot);
        // The fraction is lost on the way, so 12.5 arrives as 12: the gunman goes from 60 to 48
        // and the zombie from 50 to 38.
        Assert.Equal(60 - 12, g.Health);
        Assert.Equal(50 - 12, z.CurrentHealth);
        // A hit delivered this way also provokes the gunman, just like a direct call to Damage.
        Assert.True(g.threat);
    }
}
