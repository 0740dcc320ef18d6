/*
 * Exercises what happens when enemies and players hurt each other: hit reactions and counters, gun
 * bursts, burning, poison and dragon damage, death and its clean-up, and sword blows. Most tests
 * build an arena, put the enemy into a known state by writing its fields, call Damage or start an
 * effect, then step time and read the result. Steps of 2.1 s appear wherever the enemy must first
 * be awake, since waking registers it with the player's sensor. Timed effects are checked just
 * before and just after they fall due.
 */
using System.Numerics;
using Kalvost.Engine.Physics;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.DamageNumbers;
using static Kalvost.Game.AI.EnemyAI;

namespace Kalvost.Game.Tests.AI;

public class EnemyCombatTests
{
    private static (EnemyArena arena, EnemyAI enemy) Fighter(EnemyBuild? build = null, int seed = 7)
    {
        // One step is enough to start the enemy but not to wake it, which takes two seconds. Tests
        // that need it in the player's sensor list must step 2.1 s more themselves.
        var arena = new EnemyArena(seed);
        arena.AddPlayer(new Vector3(0, 0, 10));
        var e = arena.AddEnemy(build ?? EnemyBuild.Fighter, Vector3.Zero);
        arena.Step();
        return (arena, e);
    }

    private static string Layer7(EnemyAI e) => e.animator!.GetCurrentAnimatorStateInfo(EnemyAnimator.AttackLayer).Name;

    [Fact]
    public void Hits_up_to_max_plus_one_play_the_heavy_reaction_and_the_next_rolls_or_counters()
    {
        var (arena, e) = Fighter();
        // With a limit of 2, hits 1, 2 and 3 still get the heavy reaction, because the count
        // before each hit (0, 1, 2) does not exceed the limit. The fourth finds a count of 3 and
        // takes the other branch.
        e.maxHitForAngry = 2;
        for (int hit = 1; hit <= 3; hit++)
        {
            // An impossible value, so that the 1 read after the hit must have been written by this
            // hit and not left over from the previous pass.
            e.ReactionID = -1;
            e.Damage(1, null);
            Assert.Equal(hit, e.getHits);
            Assert.Equal(1, e.ReactionID);
            arena.Step();
            Assert.Equal(EnemyAnimator.BigFromFrontState, Layer7(e));
        }
        e.Damage(1, null);
        // The roll or counter does not add to the count, which stays at 3.
        Assert.Equal(3, e.getHits);
        arena.Step();
        bool rolled = e.animator!.GetCurrentAnimatorStateInfo(0).IsName(EnemyAnimator.RollState);
        bool countered = e.ReactionID == 0 && e.strongHitDelay;
        // Which of the two happens is left to chance, so the test accepts either but insists on
        // exactly one.
        Assert.True(rolled ^ countered, $"rolled {rolled}, countered {countered}");
    }

    [Fact]
    public void A_staggered_enemy_only_turns_its_hit_direction_and_reacts()
    {
        var (_, e) = Fighter();
        e.enemyState = EnemyState.Stagger;
        for (int i = 0; i < 20; i++)
        {
            // A trigger stays set until it is consumed, and no frame is stepped in this loop.
            // Without the reset, the check would pass on the trigger left by an earlier hit.
            e.animator!.ResetTrigger(EnemyAnimator.TriggerReaction);
            e.Damage(0, null);
            Assert.Equal(0, e.getHits);
            Assert.Equal(0, e.ReactionID);
            Assert.Contains(e.HitDirection, new[] { 0, -90, 90, 180 });
            Assert.True(e.animator.IsTriggerSet(EnemyAnimator.TriggerReactionName));
        }
    }

    [Fact]
    public void A_second_counter_within_three_seconds_reacts_without_striking_back()
    {
        var (arena, e) = Fighter();
        // Even a hit count of 0 is above this limit, so the heavy reaction is skipped from the
        // first hit.
        e.maxHitForAngry = -1; // every hit rolls or counters
        var a = e.animator!;
        int counters = 0;
        // Rolls are mixed in at random, so the loop keeps hitting until two counters have been
        // seen, with 200 as a cap. No time passes inside it, which keeps both counters within the
        // same three-second delay.
        for (int i = 0; i < 200 && counters < 2; i++)
        {
            a.ResetTrigger(EnemyAnimator.StrongAttack);
            a.ResetTrigger(EnemyAnimator.TriggerReaction);
            e.Damage(0, null);
            if (!a.IsTriggerSet(EnemyAnimator.TriggerReactionName)) continue;
            counters++;
            // The first counter sets both triggers; the second sets the reaction trigger but not
            // the strong attack, because strongHitDelay is still on.
            Assert.Equal(counters == 1, a.IsTriggerSet(EnemyAnimator.StrongAttackName));
        }
        Assert.Equal(2, counters);
        arena.StepSeconds(3.1);
        Assert.False(e.strongHitDelay);
        Assert.Equal(0, e.getHits);
    }

    [Fact]
    public void A_gunman_fires_bursts_of_max_fire_shots_fire_rate_apart()
    {
        var arena = new EnemyArena(navigation: false);
        arena.AddPlayer(new Vector3(0, 0, 20));
        var g = arena.AddBareEnemy(Vector3.Zero, EnemyType.Shooter);
        g.maxFire = 3;
        g.fireRate = 0.5f;
        arena.Step();
        // Looks up the player at once instead of waiting for the two-second wake-up, so the shot
        // times below can be measured from almost the start of the world.
        g.FindPlayerNow();
        g.enemyState = EnemyState.DoNothing;
        g.startFire = true;
        g.shooterHitDeley = false;
        double start = arena.World.Time.RealtimeAsDouble;
        var shots = new List<double>();
        int seen = 0;
        while (shots.Count < 4 && arena.World.Time.RealtimeAsDouble - start < 10)
        {
            arena.Step();
            // ShotsFired is a running total, so a shot is logged in the frame where the total
            // rises above the last value seen.
            if (g.ShotsFired > seen)
            {
                seen = g.ShotsFired;
                shots.Add(arena.World.Time.RealtimeAsDouble - start);
            }
        }
        // Three shots 0.5 s apart form one burst. The fourth comes 3 s after the third, at 1.5 +
        // 3.0 = 4.5 s, which is the pause between bursts.
        var expected = new[] { 0.5, 1.0, 1.5, 4.5 };
        // Each wait can overrun by a frame and the overruns add up, so the slack grows from 2
        // frames for the first shot to 5 for the fourth.
        for (int i = 0; i < 4; i++) Assert.InRange(shots[i], expected[i], expected[i] + (i + 2) / 60.0);
    }

    [Fact]
    public void A_gunman_bullet_flies_to_the_player_and_hurts_it_once()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 6));
        var g = arena.AddEnemy(EnemyBuild.Gunman, Vector3.Zero);
        arena.StepSeconds(2.1);
        g.enemyState = EnemyState.DoNothing;
        g.Transform.Rotation = System.Numerics.Quaternion.Identity;
        // A burst of one shot keeps a second bullet from joining in while the first is being
        // followed.
        g.maxFire = 1;
        g.startFire = true;
        g.shooterHitDeley = false;
        arena.StepSeconds(0.6);
        Assert.Equal(1, g.ShotsFired);
        var bullet = Assert.Single(arena.World.FindObjectsOfType<EnemyBullet>());
        // The search must find the spawned copy and not the template held by the gunman.
        Assert.NotSame(g.bulletPrefeb, bullet.GameObject);
        arena.StepSeconds(0.6);
        // One bullet costs 20 of the player's 1000 health; 960 here would mean that it had hit
        // twice.
        Assert.Equal(980f, arena.PlayerController!.CurrentHealth);
        Assert.Empty(arena.World.FindObjectsOfType<EnemyBullet>());
    }

    [Fact]
    public void A_hit_suspends_the_gunman_and_the_scheduled_check_resumes_it()
    {
        var (arena, g) = Fighter(EnemyBuild.Gunman);
        g.Damage(1, null);
        Assert.True(g.shooterOnceAlert);
        Assert.True(g.startFire);
        Assert.False(g.shooterHitDeley, "the first hit alerts after its reaction, so it fires at once");
        g.Damage(1, null);
        Assert.True(g.shooterHitDeley, "the next heavy reaction pauses the fire");
        // Just over three seconds, by which time the scheduled check has cleared the pause set by
        // the second hit.
        arena.StepSeconds(3.05);
        Assert.False(g.shooterHitDeley);
    }

    [Fact]
    public void A_gun_styled_fighter_is_alerted_by_its_first_hit_but_never_fires()
    {
        var (arena, e) = Fighter(EnemyBuild.Fighter with { Kind = EnemyType.shooterNormal });
        arena.StepSeconds(2.1);
        e.enemyState = EnemyState.Walk;
        e.Damage(1, null);
        Assert.Equal(EnemyState.Idle, e.enemyState);
        Assert.True(e.shooterOnceAlert);
        // Long enough for a real gunman to fire a burst, pause and start another, so a count of
        // zero is not merely a matter of waiting too briefly.
        arena.StepSeconds(6);
        Assert.Equal(0, e.ShotsFired);
    }

    [Fact]
    public void An_apologising_boss_reports_once_and_apologises_on_every_further_hit()
    {
        var (_, e) = Fighter();
        e.bossaplogise = true;
        // Less than one hit of 10, so the first blow already takes health below zero. The boss
        // must still stay alive and enabled, and later blows must not report again.
        e.health = 5;
        int reports = 0;
        e.OnDeath.AddListener(() => reports++);
        for (int i = 0; i < 3; i++)
        {
            e.animator!.ResetTrigger(EnemyAnimator.ApologizeName);
            e.Damage(10, null);
            Assert.True(e.animator.IsTriggerSet(EnemyAnimator.ApologizeName));
        }
        Assert.Equal(1, reports);
        Assert.False(e.IsDead);
        Assert.True(e.Enabled);
    }

    [Fact]
    public void A_hit_of_zero_still_reacts_and_shows_its_number()
    {
        var (arena, e) = Fighter();
        float before = e.health;
        e.Damage(0, new DamageRecord(0f));
        Assert.Equal(1, e.getHits);
        Assert.Equal(before, e.health);
        arena.Step();
        Assert.Single(arena.World.FindObjectsOfType<DamageNumber>());
    }

    [Fact]
    public void Death_is_reported_once_stops_the_weapon_and_removes_the_body_after_five_seconds()
    {
        var (arena, e) = Fighter();
        e.DieWithAnim = false; // the body left to a ragdoll: the animator stops
        var counter = arena.World.CreateObject("Counter").AddComponent<CountingCounter>();
        e.enemyCounter = counter;
        // Wakes the enemy so that it is in the sensor's list; otherwise the later check that death
        // removed it would prove nothing.
        arena.StepSeconds(2.1);
        Assert.Contains(e.GameObject, arena.Sensor!.enemyList);
        int reports = 0;
        e.OnDeath.AddListener(() => reports++);
        e.hitbox!.SetActive(true);
        e.health = 10;
        e.Damage(10, null);
        e.Damage(10, null);
        e.Die();
        e.checkHealthnDie();
        // The coroutine is drained by hand, which ignores its waits and runs the burn ticks at
        // once. Like the second hit, Die and checkHealthnDie above, it must not report a second
        // death or lower health below 0.
        var burn = e.fireDamage(10f);
        while (burn.MoveNext()) { }
        Assert.Equal(1, reports);
        Assert.Equal(1, counter.Deaths);
        Assert.Equal(0f, e.health);
        Assert.DoesNotContain(e.GameObject, arena.Sensor.enemyList);
        Assert.False(e.hitbox.ActiveSelf);
        Assert.False(e.animator!.Enabled);
        Assert.False(e.Enabled);
        // 4.9 s and then 0.2 s more bracket the five-second removal: the body is there at 4.9 s
        // and gone by 5.1 s.
        arena.StepSeconds(4.9);
        Assert.False(e.IsDestroyed);
        arena.StepSeconds(0.2);
        Assert.True(e.IsDestroyed);
    }

    [Fact]
    public void Death_with_an_animation_keeps_the_animator_and_a_kept_body_stays()
    {
        var (arena, e) = Fighter();
        e.DieWithAnim = true;
        // This flag is what keeps the body. The wait of six seconds below outlasts the five after
        // which it would otherwise be removed.
        e.level1 = true;
        e.Die();
        Assert.True(arena.World.Log.Contains("animator called"));
        Assert.True(e.animator!.Enabled);
        arena.StepSeconds(6);
        Assert.False(e.IsDestroyed);
    }

    [Fact]
    public void A_lethal_hit_during_the_finishing_combo_leaves_the_enemy_standing()
    {
        var (arena, e) = Fighter();
        arena.StepSeconds(2.1);
        // While the player's sensor is in its combo state, death is held back: health goes from 5
        // to -15, yet the enemy does not count as dead. Once the state is cleared, checkHealthnDie
        // has to run again to finish it.
        arena.Sensor!.comboState = true;
        e.health = 5;
        e.Damage(20, null);
        Assert.False(e.IsDead);
        Assert.True(e.health <= 0);
        arena.Sensor.comboState = false;
        e.checkHealthnDie();
        Assert.True(e.IsDead);
    }

    [Fact]
    public void Burning_ticks_each_second_of_game_time_until_its_countdown_ends()
    {
        var (arena, e) = Fighter();
        arena.StepSeconds(2.1);
        e.health = 100;
        e.fireDamageHit = 10;
        e.StartBurning(2.5f); // ticks at 1 and 2 s; the one at 3 s lands and ends the loop
        // With game time frozen, two seconds of stepping bring no tick, which shows that the burn
        // does not run on real time.
        arena.World.Time.TimeScale = 0f;
        arena.StepSeconds(2);
        Assert.Equal(100f, e.health);
        arena.World.Time.TimeScale = 1f;
        arena.StepSeconds(1.02);
        Assert.Equal(90f, e.health);
        var number = Assert.Single(arena.World.FindObjectsOfType<DamageNumber>());
        Assert.Equal("10", number.Label!.Content);
        Assert.Same(e.fireGradient, number.Gradient);
        arena.StepSeconds(4);
        // The countdown goes 2.5, 1.5, 0.5, -0.5, so three ticks of 10 land and 100 becomes 70.
        // The four seconds just stepped leave room for more ticks, which would show if the loop
        // had not ended.
        Assert.Equal(70f, e.health);
        Assert.True(e.cortineStopFire);
        Assert.True(e.stopFireDecrement);
    }

    [Fact]
    public void A_poison_tick_that_kills_calls_death_once()
    {
        var (arena, e) = Fighter();
        var counter = arena.World.CreateObject("Counter").AddComponent<CountingCounter>();
        e.enemyCounter = counter;
        arena.StepSeconds(2.1);
        e.health = 15;
        e.PoisonDamageHit = 12.5f;
        e.StartPoison(10f);
        arena.StepSeconds(3.1);
        Assert.True(e.IsDead);
        // Two ticks of 12.5 take 15 to 2.5 and then to -10. Health is not clamped at zero, and a
        // tick after death would have brought it to -22.5.
        Assert.Equal(-10f, e.health);
        Assert.Equal(1, counter.Deaths);
    }

    [Fact]
    public void Dragon_fire_lands_a_frame_later_and_ends_a_shock_unless_the_dragon_is_gone()
    {
        var (arena, e) = Fighter();
        var dragon = arena.World.CreateObject("DragonHit");
        // The counter serves here merely as a behaviour on the dragon that can own the coroutine,
        // which ties the pending damage to the dragon's life.
        var host = dragon.AddComponent<Kalvost.Game.Tests.AI.CountingCounter>();
        e.health = 100;
        e.enemyState = EnemyState.Shock;
        host.StartCoroutine(e.DragonDamage(30f));
        Assert.Equal(100f, e.health);
        arena.Step();
        Assert.Equal(70f, e.health);
        Assert.Equal(EnemyState.Idle, e.enemyState);
        host.StartCoroutine(e.DragonDamage(30f));
        // Deactivating the object stops the coroutines it owns before the delayed hit lands, so
        // the second 30 is lost and health stays at 70.
        dragon.SetActive(false);
        arena.Step(2);
        Assert.Equal(70f, e.health);
    }

    [Fact]
    public void The_enemy_hit_goes_through_the_player_guard()
    {
        var arena = new EnemyArena();
        var player = arena.AddPlayer(new Vector3(0, 0, 1.2f));
        player.Transform.Rotation = Kalvost.Engine.Mathematics.MathUtil.Euler(0, 180, 0); // facing the enemy
        player.AddComponent<MeleeManager>();
        var source = new Kalvost.Toolkit.Character.Input.ManualInputSource(arena.World);
        player.AddComponent<MeleeCombatInput>(i => i.Source = source);
        var e = arena.AddEnemy(EnemyBuild.Fighter, Vector3.Zero, configure: x => x.dummyDamage = new DamageRecord(40f));
        arena.StepSeconds(2.1);
        // Stops the enemy from attacking by itself, so that the two direct DamagePlayer calls
        // account for all the health lost: 40 unguarded, then 20 through the guard.
        e.Enabled = false;
        e.DamagePlayer();
        Assert.Equal(960f, arena.PlayerController!.CurrentHealth);
        // The press has to be followed by a step, because the combat input reads its source during
        // the frame and the guard is not up before then.
        source.Press("Block");
        arena.Step();
        e.DamagePlayer();
        Assert.Equal(940f, arena.PlayerController.CurrentHealth); // the empty-handed guard takes half
    }

    /// <summary>
    /// The expected values follow (m * r + k) * p / 100, rounded to the nearest whole number with
    /// ties going to the even one. For example 1.5 * 15 + 2 = 24.5 gives 24, while 11 * 50 / 100 =
    /// 5.5 gives 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 0f, 100f, 10f)]
    [InlineData(1.5f, 15, 2f, 100f, 24f)]     // 24.5 → 24 (halves to even)
    [InlineData(1.5f, 13, 1f, 100f, 20f)]     // 20.5 → 20
    [InlineData(2f, 10, 5f, 50f, 12f)]        // 12.5 → 12
    [InlineData(1f, 10, 3f, 50f, 6f)]         // 6.5 → 6
    [InlineData(1f, 11, 0f, 50f, 6f)]         // 5.5 → 6
    public void The_player_melee_rule_rounds_half_to_even(float m, int r, float k, float p, float expected)
        => Assert.Equal(expected, PlayerMeleeWeapon.Amount(m, r, k, p));

    [Fact]
    public void A_scripted_player_kills_an_enemy_with_its_sword_and_every_listener_hears_of_it()
    {
        var arena = new EnemyArena();
        var player = arena.AddPlayer(new Vector3(0, 0, 1.2f));
        player.Transform.Rotation = Kalvost.Engine.Mathematics.MathUtil.Euler(0, 180, 0);
        var manager = player.AddComponent<MeleeManager>();
        var swordGo = arena.World.CreateObject("Sword", player.Transform);
        var sword = swordGo.AddComponent<PlayerMeleeWeapon>(w =>
        {
            // The narrow range makes the number of swings predictable: at 20 or 21 a blow, four
            // swings deal at most 84 of the 100 health and the fifth kills.
            w.MinDamage = 20;
            w.MaxDamage = 21;
        });
        var boxGo = arena.World.CreateObject("Blade", swordGo.Transform);
        // The player stands at z = 1.2 and faces the enemy, so 0.8 forward puts the blade's centre
        // at z = 0.4. Its radius of 0.4 just reaches the enemy's axis at the origin.
        boxGo.Transform.LocalPosition = new Vector3(0, 1f, 0.8f);
        boxGo.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = 0.4f;
        });
        var box = boxGo.AddComponent<MeleeHitBox>();
        sword.HitBoxes.Add(box);
        box.Weapon = sword;
        manager.SetRightWeapon(sword);

        var e = arena.AddEnemy(EnemyBuild.Fighter, Vector3.Zero, configure: x => x.health = 100);
        var counter = arena.World.CreateObject("Counter").AddComponent<CountingCounter>();
        e.enemyCounter = counter;
        int reports = 0;
        e.OnDeath.AddListener(() => reports++);
        arena.StepSeconds(2.1);
        Assert.Contains(e.GameObject, arena.Sensor!.enemyList);
        int swings = 0;
        // Each pass opens and closes the attack window once, making a separate swing. The cap of
        // 20 ends the loop if the blows do not land.
        while (!e.IsDead && swings < 20)
        {
            manager.SetActiveAttack(MeleeBodyPart.RightWeapon, true, 1f);
            arena.StepSeconds(0.3);
            manager.SetActiveAttack(MeleeBodyPart.RightWeapon, false);
            arena.StepSeconds(0.3);
            swings++;
        }
        Assert.True(e.IsDead, $"still {e.health} after {swings} swings");
        Assert.Equal(5, swings);
        Assert.Equal(1, reports);
        Assert.Equal(1, counter.Deaths);
        Assert.DoesNotContain(e.GameObject, arena.Sensor.enemyList);
    }
}
