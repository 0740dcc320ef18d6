/*
 * Checks how the player's lock-on, elemental powers, dragon and attack picker behave over
 * simulated time. A test builds its own EnemyArena with navigation off, adds the component it
 * needs, calls the ability methods directly and reads the public fields back. Stepping the arena
 * is what moves the clock, so a timed effect shows only once enough time has been stepped.
 */
using System.Numerics;
using Kalvost.Game.AI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Tests.AI;

public class PlayerAbilityHookTests
{
    [Fact]
    public void Lock_on_takes_the_nearest_live_enemy_strictly_inside_the_squared_limit()
    {
        var arena = new EnemyArena(navigation: false);
        var sensor = arena.AddPlayer(Vector3.Zero).GetComponent<CustomSensor>()!;
        var edge = arena.World.CreateObject("edge");
        edge.Transform.Position = new Vector3(MathF.Sqrt(20f), 0, 0); // squared distance 20: not locked
        var far = arena.World.CreateObject("far");
        far.Transform.Position = new Vector3(0, 0, 4.4f);
        var near = arena.World.CreateObject("near");
        near.Transform.Position = new Vector3(0, 0, -3f);
        Assert.Equal(1, sensor.addEnemy(edge));
        Assert.Equal(2, sensor.addEnemy(far));
        Assert.Equal(3, sensor.addEnemy(near));
        // addEnemy returns the size of the list, and adding near again leaves it at 3, so one
        // enemy cannot take two places.
        Assert.Equal(3, sensor.addEnemy(near));
        sensor.LookAtEnemy();
        Assert.Same(near, sensor.Enemy);
        Assert.True(sensor.lookNow);
        // near is destroyed without a RemoveEnemy call, so the next lookup has to pass over it by
        // itself and take far, whose squared distance is 4.4 * 4.4 = 19.36, under 20.
        arena.World.DestroyImmediate(near);
        sensor.LookAtEnemy();
        Assert.Same(far, sensor.Enemy);
        sensor.RemoveEnemy(far);
        sensor.LookAtEnemy();
        Assert.Null(sensor.Enemy);
        arena.StepSeconds(0.55);
        Assert.False(sensor.lookNow);
    }

    [Fact]
    public void The_elemental_powers_write_their_saved_defaults_and_enemies_read_them()
    {
        var arena = new EnemyArena(navigation: false);
        var player = arena.AddPlayer(Vector3.Zero);
        player.AddComponent<ParticleOnOff>();
        var prefs = arena.World.Prefs;
        // No step has run yet: adding ParticleOnOff is enough to write the defaults.
        Assert.Equal(5, prefs.GetInt(PrefKeys.FireUpgrade));
        Assert.Equal(5, prefs.GetInt(PrefKeys.PoisonUpgrade));
        Assert.Equal(10f, prefs.GetFloat(PrefKeys.FireDamage));
        Assert.Equal(10f, prefs.GetFloat(PrefKeys.PoisonDamage));
        var e = arena.AddBareEnemy(new Vector3(0, 0, 5));
        arena.Step();
        Assert.Equal(10f, e.fireDamageHit);
        Assert.Equal(10f, e.PoisonDamageHit);
    }

    [Fact]
    public void Fire_runs_its_upgrade_time_then_recharges_in_two_seconds_and_ignores_presses_meanwhile()
    {
        var arena = new EnemyArena(navigation: false);
        var powers = arena.AddPlayer(Vector3.Zero).AddComponent<ParticleOnOff>();
        var flame = arena.World.CreateObject("flame");
        flame.SetActive(false);
        powers.FireParticles = new[] { flame };
        arena.Step();
        powers.FireOn();
        Assert.True(powers.fireOn);
        Assert.True(flame.ActiveSelf);
        // The saved upgrade of 5 is the burn time in seconds, so 5.05 just outlasts it; the 2.05
        // further down clears the recharge by the same small margin.
        arena.StepSeconds(5.05);
        Assert.False(powers.fireOn);
        Assert.False(flame.ActiveSelf);
        powers.FireOn();
        Assert.False(powers.fireOn);
        arena.StepSeconds(2.05);
        powers.FireOn();
        Assert.True(powers.fireOn);
    }

    [Fact]
    public void The_dragon_fires_only_at_a_full_minute_of_charge_and_restarts_from_empty()
    {
        var arena = new EnemyArena(navigation: false);
        var powers = arena.AddPlayer(Vector3.Zero).AddComponent<ParticleOnOff>();
        arena.Step();
        powers.dragonOnTimer = 59.9f;
        powers.Dragon();
        Assert.False(powers.DragonOn);
        powers.dragonOnTimer = 60f;
        powers.Dragon();
        Assert.True(powers.DragonOn);
        // Dragon raises the flag at once, and the next frame lowers it and empties the timer.
        arena.Step();
        Assert.False(powers.DragonOn);
        Assert.Equal(0f, powers.dragonOnTimer);
    }

    [Fact]
    public void Attack_variety_never_repeats_a_value()
    {
        var arena = new EnemyArena(seed: 3, navigation: false);
        var r = arena.World.CreateObject("r").AddComponent<RandomTest>();
        // 0 lies outside the range 1 to 2, so the first comparison cannot fail; after that, two
        // values without repeats must alternate.
        int last = 0;
        for (int i = 0; i < 50; i++)
        {
            r.Changed();
            Assert.InRange(r.Last, 1, 2);
            Assert.NotEqual(last, r.Last);
            last = r.Last;
        }
    }
}
