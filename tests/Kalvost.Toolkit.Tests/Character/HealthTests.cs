/*
 * Checks how health falls, recovers, dies and revives on a plain object without a character. Make
 * builds a world with one HealthController and steps it once; tests then send damage records or
 * change health directly and read the result. Recovery depends on game time, so those tests step
 * the world, while the others read the values straight after each call.
 */
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Toolkit.Tests.Character;

public class HealthTests
{
    /// <summary>
    /// Recovery is 0 unless a test asks for it, so stepping does not bring health back in the other
    /// tests.
    /// </summary>
    private static (CharacterTestWorld W, HealthController H) Make(float max = 100f, float recovery = 0f, float delay = 0f)
    {
        var w = new CharacterTestWorld();
        var go = w.World.CreateObject("Target");
        var h = go.AddComponent<HealthController>(x => { x.MaxHealth = max; x.HealthRecovery = recovery; x.HealthRecoveryDelay = delay; });
        w.Step();
        return (w, h);
    }

    [Fact]
    public void Damage_lowers_health_and_death_is_reported_once()
    {
        var (_, h) = Make();
        int deaths = 0;
        h.OnDead.AddListener(() => deaths++);
        h.TakeDamage(new DamageRecord(60f));
        Assert.Equal(40f, h.CurrentHealth);
        // 40 - 60 would be -20, but health stops at 0. The third hit lands on a dead target and
        // must not report death again.
        h.TakeDamage(new DamageRecord(60f));
        h.TakeDamage(new DamageRecord(60f));
        Assert.Equal(0f, h.CurrentHealth);
        Assert.True(h.IsDead);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void Recovery_waits_for_the_delay_on_game_time_then_regains_per_second()
    {
        var (w, h) = Make(recovery: 10f, delay: 2f);
        h.TakeDamage(new DamageRecord(50f));
        w.StepSeconds(1.9);
        Assert.Equal(50f, h.CurrentHealth);
        w.StepSeconds(1.1); // 0.1 s of delay left, then ~1 s of recovery
        // About 1 s at 10 per second brings 50 to 60; the 1.5 either side allows for frame
        // rounding.
        Assert.InRange(h.CurrentHealth, 58.5f, 61.5f);
        // The missing 40 need about 4 s, so the rest of the time shows that recovery stops at the
        // maximum.
        w.StepSeconds(10);
        Assert.Equal(100f, h.CurrentHealth);
    }

    [Fact]
    public void Fast_recovery_waits_out_the_default_delay_after_each_hit()
    {
        // the recovery a level gives its player, with the framework's own delay
        var w = new CharacterTestWorld();
        // Built by hand because Make writes the delay even when it is 0, which would replace the
        // default.
        var h = w.World.CreateObject("Player").AddComponent<HealthController>(x => { x.MaxHealth = 1000f; x.HealthRecovery = 1000f; });
        w.Step();
        h.TakeDamage(new DamageRecord(300f));
        w.StepSeconds(HealthController.DefaultRecoveryDelay - 0.2);
        Assert.Equal(700f, h.CurrentHealth);
        h.TakeDamage(new DamageRecord(300f)); // a second blow inside the delay starts it over
        w.StepSeconds(HealthController.DefaultRecoveryDelay - 0.2);
        Assert.Equal(400f, h.CurrentHealth);
        // The remaining 0.2 s of delay leaves 0.8 s of recovery, worth up to 800, and only 600 are
        // missing.
        w.StepSeconds(1.0);
        Assert.Equal(1000f, h.CurrentHealth);
    }

    [Fact]
    public void A_new_hit_restarts_the_delay_and_frozen_time_stops_recovery()
    {
        var (w, h) = Make(recovery: 10f, delay: 1f);
        h.TakeDamage(new DamageRecord(50f));
        w.StepSeconds(0.8);
        h.TakeDamage(new DamageRecord(10f));
        // By now 1.6 s have passed since the first hit but only 0.8 s since the second, so a delay
        // of 1 s that was not restarted would show as regained health.
        w.StepSeconds(0.8);
        Assert.Equal(40f, h.CurrentHealth);
        // The delay has 0.2 s left. With the time scale at 0 the host still runs five seconds of
        // frames, but none of it counts toward recovery.
        w.World.Time.TimeScale = 0f;
        w.StepSeconds(5);
        Assert.Equal(40f, h.CurrentHealth);
    }

    [Theory]
    [InlineData(float.NaN, 100f)]
    [InlineData(float.PositiveInfinity, 100f)]
    [InlineData(float.NegativeInfinity, 100f)]
    [InlineData(-25f, 100f)]
    [InlineData(0f, 100f)]
    [InlineData(30f, 70f)]
    public void Bad_damage_values_never_heal_or_crash(float value, float expected)
    {
        var (w, h) = Make();
        int received = 0;
        h.OnReceiveDamage.AddListener(_ => received++);
        h.TakeDamage(new DamageRecord(value) { Attacker = null });
        Assert.Equal(expected, h.CurrentHealth);
        // non-finite records are refused outright; finite ones (even negative) count as a hit
        Assert.Equal(float.IsFinite(value) ? 1 : 0, received);
        // A refused record leaves a line in the world's log, so the bad value can be traced.
        if (!float.IsFinite(value)) Assert.Contains(w.World.Log.Lines, l => l.Contains("non-finite"));
    }

    [Fact]
    public void Null_record_and_hits_after_death_are_ignored()
    {
        var (_, h) = Make();
        h.TakeDamage(null!);
        h.TakeDamage(new DamageRecord(100f));
        // The listener is added after the killing blow, so it can only count the hit on the dead
        // target.
        int received = 0;
        h.OnReceiveDamage.AddListener(_ => received++);
        h.TakeDamage(new DamageRecord(10f));
        Assert.Equal(0, received);
    }

    [Fact]
    public void Change_and_set_health_clamp_and_revive()
    {
        var (_, h) = Make(max: 1000f);
        h.ChangeHealth(500f);
        Assert.Equal(1000f, h.CurrentHealth);
        // The value is held at 0 and not stored as -5, which is why adding 500 below gives exactly
        // 500 and also revives.
        h.SetHealth(-5f);
        Assert.True(h.IsDead);
        h.ChangeHealth(500f);
        Assert.False(h.IsDead);
        Assert.Equal(500f, h.CurrentHealth);
        // Lowering the maximum pulls current health down with it, from 500 to 200.
        h.ChangeMaxHealth(200f);
        Assert.Equal(200f, h.CurrentHealth);
        h.ChangeHealth(float.NaN);
        Assert.Equal(200f, h.CurrentHealth);
    }

    [Fact]
    public void Immortal_health_does_not_fall()
    {
        var (_, h) = Make();
        h.IsImmortal = true;
        h.TakeDamage(new DamageRecord(500f));
        Assert.Equal(100f, h.CurrentHealth);
    }
}
