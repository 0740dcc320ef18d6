/*
 * Follows the enemy's state machine over time: waking, attacking, backing off, pausing and
 * re-arming, as well as patrols, shock and the space-key attack. Timings are pinned by Fixed,
 * which builds a probability profile without random spread, and measured by TimeWhen, which steps
 * the arena until a condition holds. Expected times are compared with a slack of a few frames.
 * Tests of pure decisions use a bare enemy without navigation, where the absence of an animator
 * matters to the path taken.
 */
using System.Numerics;
using Kalvost.Engine.Input;
using Kalvost.Game.Content.Enemies;
using static Kalvost.Game.AI.EnemyAI;

namespace Kalvost.Game.Tests.AI;

public class EnemyCycleTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Both ends of every range get the same value, so a random pick between them has one possible
    /// outcome. The phases follow one another: with (2, 3, 5) the enemy backs off until 2 s after
    /// the attack, pauses until 5 s and may attack again at 10 s.
    /// </summary>
    private static Probability Fixed(float back, float pause, float delay) => new()
    {
        index = 0,
        maxProbability = 1f,
        StrafeBackwardAfterAttackStart = back,
        StrafeBackwardAAfterAttackEnd = back,
        idleMovementStart = pause,
        idleMovementEnd = pause,
        attackDelayTime = delay,
        strifeDelayRightLeft = 1f,
    };

    /// <summary>Steps until the condition holds; the world time it first held at.</summary>
    private static double TimeWhen(EnemyArena arena, Func<bool> condition, double maxSeconds = 30)
    {
        // Uses real time, which goes on when TimeScale is 0. The loop steps before it tests, so a
        // condition that already holds is reported one frame later, and the result is a moment on
        // the world's clock, not a duration.
        var time = arena.World.Time;
        double end = time.RealtimeAsDouble + maxSeconds;
        while (time.RealtimeAsDouble < end)
        {
            arena.Step();
            if (condition()) return time.RealtimeAsDouble;
        }
        throw new Xunit.Sdk.XunitException("condition never held");
    }

    [Fact]
    public void An_enemy_wakes_two_seconds_of_real_time_after_start_and_registers_with_the_player()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 6));
        var e = arena.AddEnemy(EnemyBuild.Fighter, Vector3.Zero);
        arena.World.Time.TimeScale = 0f;
        double woke = TimeWhen(arena, () => e.isActive);
        // Game time stands still here, so a wake-up at two seconds proves that the delay counts
        // real time.
        Assert.InRange(woke, 2.0, 2.0 + 2 * Frame);
        Assert.Same(arena.Player!.Transform, e.player);
        Assert.Contains(e.GameObject, arena.Sensor!.enemyList);
        Assert.Same(arena.PlayerController, e.playerController);
    }

    [Fact]
    public void Without_a_player_at_wake_up_the_enemy_never_becomes_active()
    {
        var arena = new EnemyArena();
        var e = arena.AddEnemy(EnemyBuild.Fighter, Vector3.Zero);
        // Passes the single look for a player at two seconds; the player added afterwards comes
        // too late to be noticed.
        arena.StepSeconds(2.5);
        arena.AddPlayer(new Vector3(0, 0, 3));
        arena.StepSeconds(5);
        Assert.False(e.isActive);
        // Attack is mapped to Idle first, so either state passes and the others fail.
        Assert.Equal(EnemyState.Idle, e.enemyState == EnemyState.Attack ? EnemyState.Idle : e.enemyState);
    }

    [Fact]
    public void The_attack_cycle_backs_off_pauses_and_re_arms_on_the_profile_timings()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 1.4f));
        var e = arena.AddEnemy(EnemyBuild.Fighter, Vector3.Zero, configure: x => x.probability = new[] { Fixed(2f, 3f, 5f) });
        TimeWhen(arena, () => e.AttackComplete);
        Assert.True(e.AttackDelay);
        Assert.Equal(2f, e.StrafeBackwardAfterAttackStart);
        double ended = TimeWhen(arena, () => !e.AttackComplete);
        // In the frame where the flag drops, the state may not have moved on yet, so both values
        // are allowed; the next line gives it 0.1 s to reach Strife.
        Assert.True(e.enemyState is EnemyState.Attack or EnemyState.Strife);
        TimeWhen(arena, () => e.enemyState == EnemyState.Strife, 0.1);
        Assert.True(e.cameFromAttack);
        double idle = TimeWhen(arena, () => e.enemyState == EnemyState.Idle);
        Assert.InRange(idle - ended, 2.0 - Frame, 2.0 + 2 * Frame);
        Assert.False(e.cameFromAttack);
        double moved = TimeWhen(arena, () => e.enemyState != EnemyState.Idle);
        Assert.InRange(moved - ended, 5.0 - Frame, 5.0 + 3 * Frame);
        double armed = TimeWhen(arena, () => !e.AttackDelay);
        // Measured from the end of the attack, like the two checks before it: 2 s of backing off,
        // 3 s of pause and 5 s of delay make 10.
        Assert.InRange(armed - ended, 10.0 - Frame, 10.0 + 3 * Frame);
        TimeWhen(arena, () => e.AttackComplete, 4);
    }

    [Fact]
    public void A_shocked_enemy_keeps_its_shock_through_the_cycle_but_re_arms_on_time()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 1.4f));
        var e = arena.AddEnemy(EnemyBuild.Fighter, Vector3.Zero, configure: x => x.probability = new[] { Fixed(2f, 3f, 5f) });
        TimeWhen(arena, () => e.AttackComplete);
        double ended = TimeWhen(arena, () => !e.AttackComplete);
        // Set once the cycle is already running, so its later steps meet a shocked enemy. They
        // must not overwrite the state, yet AttackDelay still has to clear at 10 s, or the enemy
        // could not attack after recovering.
        e.enemyState = EnemyState.Shock;
        double armed = TimeWhen(arena, () => !e.AttackDelay);
        Assert.Equal(EnemyState.Shock, e.enemyState);
        Assert.InRange(armed - ended, 10.0 - Frame, 10.0 + 3 * Frame);
        Assert.Equal(0f, e.navMeshAgent!.Speed);
    }

    [Fact]
    public void An_idle_enemy_is_sent_to_attack_every_three_seconds_and_walks_when_the_player_is_away()
    {
        var arena = new EnemyArena(navigation: false);
        arena.AddPlayer(new Vector3(0, 0, 3f));
        var e = arena.AddBareEnemy(Vector3.Zero);
        arena.Step();
        e.FindPlayerNow();
        e.idleDelayAttackVar = true; // the idle rules alone keep it standing
        arena.Step();
        Assert.True(e.enemyState == EnemyState.Idle, $"{e.enemyState} d={e.distanceFromPlayer} sent={e.idleDelayAttackVar}");
        double sent = TimeWhen(arena, () => e.enemyState != EnemyState.Idle, 4);
        // Compares the world's own clock, not a difference, so the few set-up steps are included
        // in the three seconds.
        Assert.InRange(sent, 3.0 - Frame, 3.0 + 2 * Frame);
        Assert.Equal(EnemyState.Attack, e.enemyState);
        arena.Step(); // no attack animation: straight to circling, which attacks again, out of reach: walk
        Assert.Equal(EnemyState.Strife, e.enemyState);
        arena.Step();
        Assert.Equal(EnemyState.Walk, e.enemyState);
    }

    [Fact]
    public void The_space_key_sends_every_active_enemy_into_the_special_attack()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 8));
        var a = arena.AddEnemy(EnemyBuild.Fighter, new Vector3(-3, 0, 0));
        var b = arena.AddEnemy(EnemyBuild.Troll, new Vector3(3, 0, 0));
        var sleeper = arena.AddEnemy(EnemyBuild.Fighter, new Vector3(0, 0, -5));
        arena.StepSeconds(2.1);
        // Put back to sleep by hand after waking with the others, so that isActive is what sets it
        // apart when the key is pressed.
        sleeper.isActive = false;
        var input = arena.World.GetOrAddSystem<InputState>();
        // Held down for exactly one step, which is enough for the enemies to see it.
        input.SetKey(KeyCode.Space, true);
        arena.Step();
        input.SetKey(KeyCode.Space, false);
        Assert.Equal(EnemyState.SpacialAttack1, a.enemyState);
        Assert.Equal(EnemyState.SpacialAttack1, b.enemyState);
        Assert.NotEqual(EnemyState.SpacialAttack1, sleeper.enemyState);
        // a fighter takes no decision there: it keeps heading for the player
        float speed = a.navMeshAgent!.Speed;
        arena.StepSeconds(1);
        Assert.Equal(EnemyState.SpacialAttack1, a.enemyState);
        Assert.Equal(speed, a.navMeshAgent.Speed);
        Assert.True(b.navMeshAgent!.Speed > 2f, "the troll charges at run speed");
    }

    [Fact]
    public void A_troll_on_patrol_stands_where_it_is()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 8));
        var troll = arena.AddEnemy(EnemyBuild.Troll, Vector3.Zero, configure: t => t.enemyState = EnemyState.Patroling);
        arena.StepSeconds(5);
        Assert.Equal(EnemyState.Patroling, troll.enemyState);
        // The troll began at the origin, so the length of its position is the distance it has
        // drifted.
        Assert.True(troll.Transform.Position.Length() < 0.05f);
        Assert.False(troll.navMeshAgent!.HasPath);
    }

    [Fact]
    public void A_patrol_waits_five_seconds_walks_its_loop_and_turns_on_the_player_once_seen()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, -20));
        var wp = new[] { arena.World.CreateObject("WP0").Transform, arena.World.CreateObject("WP1").Transform };
        wp[0].Position = new Vector3(6, 0, 0);
        wp[1].Position = new Vector3(6, 0, 6);
        var e = arena.AddEnemy(EnemyBuild.Fighter with { WatchPlayer = true }, Vector3.Zero, yaw: 90f, configure: x => x.WalkPoints = wp);
        // Two seconds to wake plus 4.5 of the five-second wait, which leaves the enemy half a
        // second short of setting off; the extra second below takes it past that point.
        arena.StepSeconds(2 + 4.5);
        Assert.True(e.Transform.Position.Length() < 0.1f, "waits at its start");
        Assert.Equal(0, e.WalkDestinationPoints);
        arena.StepSeconds(1);
        // The index is moved on as soon as a destination is given, so it reads 1 while the enemy
        // is still walking to point 0.
        Assert.Equal(1, e.WalkDestinationPoints);
        TimeWhen(arena, () => Vector3.Distance(e.Transform.Position, wp[0].Position) < 0.6f, 10);
        Assert.Equal(EnemyState.Patroling, e.enemyState);
        // the player steps into view
        arena.Player!.Transform.Position = e.Transform.Position + e.Transform.Forward * 5f;
        // Placed 5 m straight ahead, the player is in the line of sight and should be noticed
        // within a second.
        TimeWhen(arena, () => e.enemyState != EnemyState.Patroling, 1);
        Assert.Equal(EnemyState.Walk, e.enemyState);
        Assert.True(e.onceInSight);
        Assert.True(e.startFire);
    }

    /// <summary>
    /// The distance matters for the Shooter, which stays idle at 20 m but circles at 5 m, whereas
    /// the Normal kind walks at both 20 m and 1 m.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.Normal, 20f, EnemyState.Walk)]
    [InlineData(EnemyType.Troll, 20f, EnemyState.Strife)]
    [InlineData(EnemyType.Shooter, 20f, EnemyState.Idle)]
    [InlineData(EnemyType.shooterNormal, 20f, EnemyState.Idle)]
    [InlineData(EnemyType.Shooter, 5f, EnemyState.Strife)]
    [InlineData(EnemyType.Normal, 1f, EnemyState.Walk)]
    public void After_the_post_attack_pause_each_kind_moves_on_its_own_way(EnemyType kind, float distance, EnemyState expected)
    {
        var arena = new EnemyArena(navigation: false);
        var e = arena.AddBareEnemy(Vector3.Zero, kind);
        e.probability = new[] { Fixed(0.5f, 0.5f, 5f) };
        arena.Step();
        // An inactive enemy does not get this far by itself, so the profile's timings are loaded
        // by hand before the cycle starts.
        e.SetpriorityProbability();
        e.distanceFromPlayer = distance; // inactive: nothing else moves the state
        e.enemyState = EnemyState.Attack;
        e.AttackCompleteCall();
        // The back-off ends at 0.5 s and the pause at 1.0 s, so stops at 0.6 s and 1.2 s fall once
        // inside the pause and once after it. The 5 s delay is still running at both.
        arena.StepSeconds(0.6);
        Assert.Equal(EnemyState.Idle, e.enemyState);
        arena.StepSeconds(0.6);
        Assert.Equal(expected, e.enemyState);
    }

    [Fact]
    public void An_attack_whose_animation_never_starts_still_closes_its_cycle()
    {
        var arena = new EnemyArena(navigation: false);
        arena.AddPlayer(new Vector3(0, 0, 1f));
        var e = arena.AddBareEnemy(Vector3.Zero);
        e.probability = new[] { Fixed(1f, 1f, 1f) };
        arena.Step();
        e.FindPlayerNow();
        // The bare enemy has no animator to report the start or end of an attack, so the cycle has
        // to be closed by a timeout instead.
        TimeWhen(arena, () => e.AttackDelay, 1);
        double armed = TimeWhen(arena, () => !e.AttackDelay, 10);
        // The three phases of 1 s take 3 s in all, which leaves the rest of the 8 s for starting
        // the attack and for the timeout.
        Assert.True(armed < 8, "re-armed after the start timeout and the cycle");
    }
}
