/*
 * Exercises the FollowAI and Maila companions: choosing targets, following at a distance, shooting
 * or striking, and coping with missing or awkward input. Tests place zombie marks in a
 * CompanionYard, add them to amZombie by hand and read the companion's public state after stepping
 * simulated time. The companions act on timed checks, so step lengths are chosen to land just
 * after or just before a check, and changing one shifts what later assertions see. FoundZombie and
 * DetectDestination are also called directly, without stepping.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Game.AI;

namespace Kalvost.Game.Tests.AI;

public class CompanionTests
{
    [Fact]
    public void Nearest_zombie_wins_and_the_first_of_equals_is_kept()
    {
        var yard = new CompanionYard();
        var ai = yard.AddCompanion<FollowAI>(new Vector3(10, 0, 10));
        var far = yard.AddZombieMark(new Vector3(10, 0, 16));
        var a = yard.AddZombieMark(new Vector3(13, 0, 10));
        var b = yard.AddZombieMark(new Vector3(7, 0, 10));
        ai.amZombie.AddRange(new[] { far, a, b });
        ai.FoundZombie();
        Assert.Same(a, ai.targetZombie);
        // Both a and b are 3 units away. After the reversal b comes before a in the list, so a tie
        // goes to list order and not to the previous target.
        ai.amZombie.Reverse();
        ai.FoundZombie();
        Assert.Same(b, ai.targetZombie);
    }

    [Theory]
    [InlineData(1.5f, FollowAISubState.Idle, false)]   // the stop distance itself stands
    [InlineData(1.49f, FollowAISubState.Idle, false)]
    [InlineData(3f, FollowAISubState.Walk, false)]
    [InlineData(6f, FollowAISubState.Run, true)]       // the run distance itself runs
    [InlineData(9f, FollowAISubState.Run, true)]
    public void Follow_distance_picks_the_sub_state(float d, FollowAISubState expected, bool far)
    {
        var yard = new CompanionYard();
        var ai = yard.AddCompanion<FollowAI>(new Vector3(d, 0, 0), c =>
        {
            c.maxDistanceToStop = 1.5f;
            c.maxDistanceToRun = 6f;
        });
        // Called without stepping, so no movement blurs the distance and the inclusive ends at 1.5
        // and 6 can be tested exactly.
        ai.DetectDestination();
        Assert.Equal(expected, ai.followAISubState);
        Assert.Equal(far, ai.isPlayerFar);
    }

    [Fact]
    public void Gun_companion_shoots_once_per_muzzle_steps_plus_flash_speed_while_walking()
    {
        var yard = new CompanionYard();
        var zombie = yard.AddZombieMark(new Vector3(0, 0, 12));
        var ai = yard.AddCompanion<FollowAI>(new Vector3(0, 0, 8), c =>
        {
            c.rifleFlashSpeed = 0.05f;
            c.targetZombieDistance = 10f;
            // A run distance well beyond the start position keeps the companion in Walk, which the
            // test confirms after the loop.
            c.maxDistanceToRun = 20f;
        });
        ai.amZombie.Add(zombie);
        var hits = new List<double>();
        int last = zombie.health;
        // Millisecond frames keep the measured gaps close to the real shot interval; the 4000
        // steps cover 4 s.
        const double dt = 0.001;
        for (int i = 0; i < 4000; i++)
        {
            yard.Step(1, dt);
            // A drop in the zombie's health stands for a shot, stamped with the time of the frame
            // in which it was seen.
            if (zombie.health != last)
            {
                hits.Add(yard.World.Time.TimeAsDouble);
                last = zombie.health;
            }
        }
        Assert.Equal(FollowAISubState.Walk, ai.followAISubState);
        Assert.True(hits.Count > 10, $"only {hits.Count} shots");
        for (int i = 1; i < hits.Count; i++)
        {
            double gap = hits[i] - hits[i - 1];
            // Timers run out on frame boundaries, so a gap may be late by a few frames: from 0.151
            // up to 0.155 s. The tiny allowance below covers rounding in the subtraction.
            Assert.InRange(gap, 0.151 - 1e-6, 0.151 + 4 * dt);
        }
        Assert.Equal(FollowAIMainState.Shooting, ai.followAIMainState);
        Assert.True(ai.isRifleShooting);
    }

    [Fact]
    public void A_destroyed_target_is_dropped_and_the_companion_goes_back_to_following()
    {
        var yard = new CompanionYard();
        var zombie = yard.AddZombieMark(new Vector3(0, 0, 5));
        var ai = yard.AddCompanion<FollowAI>(new Vector3(0, 0, 1));
        ai.amZombie.Add(zombie);
        yard.StepSeconds(1.2);
        Assert.Equal(FollowAIMainState.Shooting, ai.followAIMainState);
        yard.World.Destroy(zombie.GameObject);
        // Three frames are enough to leave the aiming and shooting states. The list and the target
        // reference are checked after a further 1.1 s, because clearing them may wait for the next
        // timed check.
        yard.Step(3);
        Assert.False(ai.isZombieInAim);
        Assert.Equal(FollowAIMainState.Follow, ai.followAIMainState);
        Assert.False(ai.isRifleShooting);
        yard.StepSeconds(1.1);
        Assert.Empty(ai.amZombie);
        Assert.Null(ai.targetZombie);
    }

    [Theory]
    [InlineData(5, 0, 5, false)]    // the old rule: a hit only marks the zombie
    [InlineData(0, 0, 0, true)]     // health already gone: the hit removes it
    [InlineData(5, 2, 3, false)]    // companions wear it down
    public void HitZombie_by_health_and_hit_damage(int health, int hitDamage, int after, bool destroyed)
    {
        var yard = new CompanionYard();
        var z = yard.AddZombieMark(Vector3.Zero, health, hitDamage);
        var brain = z.GameObject.AddComponent<DamageProbe>();
        yard.Step();
        z.HitZombie();
        yard.Step();
        Assert.Equal(after, z.health);
        Assert.Equal(destroyed, z.IsDestroyed);
        // A mark with health left passes its hit damage on to the probe: 5 health and 2 damage
        // leave 3, with Taken at 2. With no health left nothing is passed on and the mark is
        // destroyed.
        Assert.Equal(health > 0 ? hitDamage : 0, brain.Taken);
        Assert.Contains("hit zombie", yard.World.Log.Lines);
    }

    [Fact]
    public void Companion_hits_kill_a_zombie_mark_in_the_end()
    {
        var yard = new CompanionYard();
        // At one damage per hit, three health takes at least three hits, so the 4 s below has to
        // span several shots.
        var zombie = yard.AddZombieMark(new Vector3(0, 0, 5), health: 3, hitDamage: 1);
        var ai = yard.AddCompanion<FollowAI>(new Vector3(0, 0, 1));
        ai.amZombie.Add(zombie);
        yard.StepSeconds(4);
        Assert.True(zombie.IsDestroyed);
        Assert.False(ai.isZombieInAim);
    }

    [Fact]
    public void Follow_rhythm_stands_five_seconds_then_waits_four_to_five_before_moving_off()
    {
        var yard = new CompanionYard(seed: 3, ring: 4f);
        var ai = yard.AddCompanion<FollowAI>(new Vector3(1, 0, 0), c => c.maxDistanceToStop = 1.5f);
        // NaN means "not seen yet". The four moments are filled in order: standing, a new follow
        // position, moving off, standing again.
        double arrived = double.NaN, changed = double.NaN, moved = double.NaN, back = double.NaN;
        Transform? first = null;
        // Gives up after 40 s at 60 frames a second and ends early once the companion is back to
        // Idle.
        for (int i = 0; i < 60 * 40 && double.IsNaN(back); i++)
        {
            yard.Step();
            double now = yard.World.Time.TimeAsDouble;
            // Each branch needs the moment before it to be set, and the else-if chain records at
            // most one moment per frame.
            if (double.IsNaN(arrived) && ai.isIdleToMove) { arrived = now; first = ai.player; }
            else if (!double.IsNaN(arrived) && double.IsNaN(changed) && ai.player != first) changed = now;
            else if (!double.IsNaN(changed) && double.IsNaN(moved) && ai.followAISubState != FollowAISubState.Idle) moved = now;
            else if (!double.IsNaN(moved) && ai.followAISubState == FollowAISubState.Idle) back = now;
        }
        Assert.InRange(arrived, 0.99, 1.05);
        double stood = changed - arrived;
        // A new draw may pick the position already held, which cannot be seen as a change, so the
        // standing time may be any whole number of 5 s rounds. A time of 10.02 s counts as two
        // rounds and is off by 0.02.
        double cycles = Math.Round(stood / 5.0);
        Assert.True(cycles >= 1 && Math.Abs(stood - 5.0 * cycles) < 0.05, $"stood {stood:F3} s");
        // the wait is asked for at the next half-second check and lasts 4 or 5 s
        Assert.InRange(moved - changed, 4.0, 5.55);
        Assert.False(double.IsNaN(back), "never arrived at a follow position");
        Assert.True(Vector3.Distance(ai.Transform.Position, ai.player!.Position) <= ai.maxDistanceToStop + 0.01f);
    }

    [Fact]
    public void Under_way_a_new_follow_position_is_drawn_every_half_second()
    {
        var yard = new CompanionYard(seed: 5, pointCount: 8, ring: 3f);
        var ai = yard.AddCompanion<FollowAI>(new Vector3(15, 0, 0), c =>
        {
            c.maxDistanceToRun = 30f;
            c.navmeshSpeedSensitivityForWalk = 0f; // keep it far so every check draws
        });
        // Steps just past the one-second mark, so the count below starts from a position already
        // in use.
        yard.StepSeconds(1.01);
        int draws = 0;
        var current = ai.player;
        for (int i = 0; i < 60 * 3; i++)
        {
            yard.Step();
            if (ai.player != current) { draws++; current = ai.player; }
        }
        // six checks in 3 s, one draw each (an equal draw looks like none)
        Assert.InRange(draws, 3, 6);
        Assert.Contains(ai.player, yard.Points.points);
    }

    [Fact]
    public void Close_companion_drops_a_target_when_the_player_is_too_far_and_holds_off_for_two_seconds()
    {
        var yard = new CompanionYard();
        var zombie = yard.AddZombieMark(new Vector3(3, 0, 6));
        var m = yard.AddCompanion<Maila>(new Vector3(3, 0, 0), c =>
        {
            c.maxDisIngnoreEnemy = 12f;
            c.targetZombieDistance = 10f;
            c.attackTargetDis = 0.5f;
            c.navmeshSpeedSensitivityForIdle = 1f;
        });
        m.amZombie.Add(zombie);
        yard.StepSeconds(1.2);
        Assert.Equal(FollowAIMainState.Shooting, m.followAIMainState);
        // Moves the player over 20 units away, well past the 12 set in maxDisIngnoreEnemy.
        yard.Player.Transform.Position = new Vector3(-20, 0, 0);
        yard.StepSeconds(0.35); // the check at 1.5 s
        Assert.True(m.delayAfterIngore);
        Assert.True(m.isPlayerFar);
        Assert.Equal(FollowAISubState.Run, m.followAISubState);
        Assert.Equal(FollowAIMainState.Follow, m.followAIMainState);
        // the player comes back: still no new target until the hold is over
        yard.Player.Transform.Position = m.Transform.Position + new Vector3(1, 0, 0);
        // Total time is now 3.35 s. The hold began at the 1.5 s check and lasts 2 s, so it has not
        // ended, although the player is only one unit from where the companion stood.
        yard.StepSeconds(1.8);
        Assert.True(m.isPlayerFar);
        Assert.Equal(FollowAIMainState.Follow, m.followAIMainState);
        // Brings the total to 4.15 s, past the end of the hold at 3.5 s and the next half-second
        // check, so the target can be taken up again.
        yard.StepSeconds(0.8);
        Assert.False(m.delayAfterIngore);
        Assert.False(m.isPlayerFar);
        Assert.Equal(FollowAIMainState.Shooting, m.followAIMainState);
    }

    [Fact]
    public void Close_companion_strikes_only_within_attack_range()
    {
        var yard = new CompanionYard();
        var zombie = yard.AddZombieMark(new Vector3(5, 0, 0), health: 100, hitDamage: 1);
        var m = yard.AddCompanion<Maila>(new Vector3(1, 0, 0), c =>
        {
            c.attackTargetDis = 1.5f;
            c.navmeshSpeedSensitivityForIdle = 2f; // scene value: the idle speed carries it to its target
        });
        m.amZombie.Add(zombie);
        yard.StepSeconds(1.05);
        // The zombie starts 4 units away against a reach of 1.5, so having a target must not yet
        // mean striking it.
        Assert.False(m.Attack);
        Assert.Equal(100, zombie.health);
        // Waits for the approach by condition, up to 600 steps, so the test does not depend on the
        // exact walking time.
        Assert.True(yard.Arena.Host.StepUntil(() => m.Attack, 600), "never reached its target");
        yard.StepSeconds(1);
        Assert.True(zombie.health < 100);
        Assert.Equal(1, m.FireAni);
    }

    [Fact]
    public void Standing_close_companion_never_moves()
    {
        var yard = new CompanionYard();
        var zombie = yard.AddZombieMark(new Vector3(4, 0, 4));
        // The state is set in the configuration callback, and neither the listed zombie nor 8 s of
        // timed checks may change it.
        var m = yard.AddCompanion<Maila>(new Vector3(8, 0, 0), c => c.followAIMainState = FollowAIMainState.Stand);
        m.amZombie.Add(zombie);
        var start = m.Transform.Position;
        yard.StepSeconds(8);
        Assert.Equal(FollowAIMainState.Stand, m.followAIMainState);
        Assert.True(Vector3.Distance(start, m.Transform.Position) < 0.01f);
    }

    [Fact]
    public void Bad_input_leaves_the_companion_following_with_a_finite_rotation()
    {
        var yard = new CompanionYard(pointCount: 0);
        // Sharing the companion's position makes the direction to the target a zero vector, which
        // turns into NaN if it is normalised; the finite rotation check guards against that.
        var onTop = yard.AddZombieMark(new Vector3(3, 0, 3));
        var ai = yard.AddCompanion<FollowAI>(new Vector3(3, 0, 3));
        ai.amZombie.Add(onTop);
        var empty = yard.AddCompanion<Maila>(new Vector3(9, 0, 0));
        yard.StepSeconds(3);
        Assert.True(MathUtil.IsFinite(ai.Transform.Rotation));
        Assert.Same(yard.Player.Transform, empty.player); // nothing to draw: keeps the player
        Assert.Null(empty.targetZombie);
        // Created straight in the world and not through the yard's helper, so nothing wires it up,
        // and its player must still be null after two seconds of frames.
        var lone = yard.World.CreateObject("Lone").AddComponent<FollowAI>(); // no player, no set, no agent
        yard.StepSeconds(2);
        Assert.Null(lone.player);
    }

    /// <summary>
    /// Sits on the same object as the zombie mark and adds up the damage it is handed. The test
    /// does not call Damage itself, so Taken shows what HitZombie passed on.
    /// </summary>
    private sealed class DamageProbe : Behaviour
    {
        public int Taken;

        public void Damage(int amount) => Taken += amount;
    }
}
