/*
 * Drives the ammunition and health power-ups through the controller's cheat buttons and checks the
 * charges, countdown, messages and refills. Start stores the charges, loads level 2 and steps
 * once; Press then spends a charge and starts a TimedPowerUp that runs on game time. The host
 * steps 60 times a second, and the countdown falls from 60 at 0.1 s and each second after that,
 * which the step counts rely on. Charges and refill flags live in the preferences, so tests read
 * and set them there.
 */
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Tests.Level;

/// <summary>Both power-up twins, table-driven: "bullets" is the ammunition twin, "health" the health twin.</summary>
public class PowerUpTests
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the level and its preferences start fresh
    /// every time.
    /// </summary>
    private readonly LevelFixture _f = new();

    /// <summary>
    /// Charges and Finished are preference keys: the count left, and the flag by which a refill is
    /// reported. Of is a function because the controller exists only once a level is loaded.
    /// </summary>
    private sealed record Twin(string Charges, string Finished, string Message, Func<gamecontroller, TimedPowerUp> Of);

    private static readonly Dictionary<string, Twin> Twins = new()
    {
        ["bullets"] = new(PrefKeys.InfiniteBullets, PrefKeys.Bulletfinished, gamecontroller.BulletsInUseMessage, c => c.PowerUps.Bullets),
        ["health"] = new(PrefKeys.InfiniteHealth, PrefKeys.Healthfinished, gamecontroller.HealthInUseMessage, c => c.PowerUps.Health),
    };

    private static void Press(gamecontroller c, string twin)
    {
        if (twin == "bullets") c.BulletCheat();
        else c.HealthCheat();
    }

    /// <summary>
    /// The charges go in before the load, so the level starts with them.
    /// </summary>
    private gamecontroller Start(string key, int charges)
    {
        _f.World.Prefs.SetInt(key, charges);
        _f.Load(2);
        _f.Host.Step();
        return _f.Controller;
    }

    [Theory]
    [InlineData("bullets")]
    [InlineData("health")]
    public void Press_spends_a_charge_counts_down_and_a_second_press_shows_the_message(string twin)
    {
        var t = Twins[twin];
        var c = Start(t.Charges, 2);
        Press(c, twin);
        var p = t.Of(c);
        Assert.Equal(1, _f.World.Prefs.GetInt(t.Charges));
        Assert.Equal(1, p.Counter);
        _f.Host.Step(7); // first tick at 0.1 s
        // A text may be missing for a twin; Time is checked for both.
        if (p.TimeText is not null) Assert.Equal("time 00:59", p.TimeText.Content);
        if (p.CounterText is not null) Assert.Equal("01", p.CounterText.Content);
        Press(c, twin);
        Assert.Equal(t.Message, c.errorLine!.Content);
        Assert.Equal(1, _f.World.Prefs.GetInt(t.Charges));
        Assert.Equal(59f, p.Time); // the running countdown is not restarted
    }

    [Theory]
    [InlineData("bullets")]
    [InlineData("health")]
    public void No_charge_offers_a_refill_and_with_one_charge_the_second_press_offers_it_too(string twin)
    {
        var t = Twins[twin];
        var c = Start(t.Charges, 0);
        Press(c, twin);
        Assert.True(t.Of(c).OfferPanel!.ActiveSelf);
        Assert.Equal(0, _f.World.Prefs.GetInt(t.Charges));

        var f2 = new LevelFixture();
        f2.World.Prefs.SetInt(t.Charges, 1);
        f2.Load(2);
        f2.Host.Step();
        var c2 = f2.Controller;
        Press(c2, twin);
        Press(c2, twin); // same frame: the run flag refuses it with the message
        Assert.Equal(t.Message, c2.errorLine!.Content);
        Assert.False(t.Of(c2).OfferPanel!.ActiveSelf);
        // One step later the empty count decides instead, so the press opens the offer.
        f2.Host.Step();
        Press(c2, twin);
        Assert.True(t.Of(c2).OfferPanel!.ActiveSelf);
        Assert.Equal(0, f2.World.Prefs.GetInt(t.Charges));
    }

    [Theory]
    [InlineData("bullets")]
    [InlineData("health")]
    public void Run_lasts_59_point_1_seconds_of_game_time_and_a_pause_stretches_it(string twin)
    {
        var t = Twins[twin];
        var c = Start(t.Charges, 1);
        Press(c, twin);
        var p = t.Of(c);
        _f.Host.Step(60 * 30);           // 30 s
        _f.World.Time.TimeScale = 0f;
        _f.Host.Step(60 * 30);           // paused 30 s
        _f.World.Time.TimeScale = 1f;
        Assert.True(p.Running);
        // 1800 + 1740 played steps make 59.0 s, just short of the last tick; the paused 1800 do
        // not count. Twelve more reach 59.2 s.
        _f.Host.Step(60 * 29);           // 59 s of play
        Assert.True(p.Running);
        _f.Host.Step(12);                // past 59.1 s
        Assert.False(p.Running);
        Assert.Equal(60f, p.Time);
        if (p.TimeText is not null) Assert.Equal("", p.TimeText.Content);
    }

    [Theory]
    [InlineData("bullets")]
    [InlineData("health")]
    public void Refill_earned_during_a_run_adds_a_charge_without_touching_the_run(string twin)
    {
        var t = Twins[twin];
        var c = Start(t.Charges, 1);
        Press(c, twin);
        _f.Host.Step(60 * 10);
        var p = t.Of(c);
        // After the ticks at 0.1 s to 9.1 s, 50 is left. The next tick is due at 10.1 s, so the
        // single step below cannot change it.
        float left = p.Time;
        _f.World.Prefs.SetInt(t.Finished, 1);
        _f.World.Prefs.SetInt(PrefKeys.AdFailed, 1);
        _f.Host.Step();
        // The press took the count to 0, so 1 is the refill alone.
        Assert.Equal(1, _f.World.Prefs.GetInt(t.Charges));
        Assert.Equal(0, _f.World.Prefs.GetInt(t.Finished));
        Assert.True(c.noAdsPanel!.ActiveSelf);
        Assert.Equal(0, _f.World.Prefs.GetInt(PrefKeys.AdFailed));
        Assert.True(p.Running);
        Assert.Equal(left, p.Time);
    }

    [Fact]
    public void Both_run_at_once_each_with_its_own_icon_and_countdown()
    {
        // Stored ahead of Start, which sets only the ammunition charge.
        _f.World.Prefs.SetInt(PrefKeys.InfiniteHealth, 1);
        var c = Start(PrefKeys.InfiniteBullets, 1);
        c.IconCheatHealth = c.AdPanel!.Transform.Parent!.GameObject; // any object: the fixture builds only the ammunition icon
        c.HealthCheattext = c.Cheattext!.GameObject.AddComponent<Kalvost.Engine.UI.Text>();
        c.BulletCheat();
        _f.Host.Step(60 * 5);
        c.HealthCheat();
        _f.Host.Step(7);
        Assert.True(c.BulletCheatOnce && c.HealthCheatOnce);
        Assert.True(c.IconCheatBullet!.ActiveSelf);
        Assert.Equal("time 00:59", c.HealthCheattext.Content);
        // By 307 steps, about 5.12 s, the ticks at 0.1 s to 5.1 s have taken six from 60.
        Assert.Equal(54f, c.CheatTime);
    }

    [Fact]
    public void Health_run_keeps_health_from_falling_exactly_while_it_lasts()
    {
        var c = Start(PrefKeys.InfiniteHealth, 1);
        var health = c.Player!.GetComponent<HealthController>()!;
        c.HealthCheat();
        health.TakeDamage(new DamageRecord(50f)); // same frame as the press
        Assert.Equal(1000f, health.CurrentHealth);
        _f.Host.Step(60 * 30);
        health.TakeDamage(new DamageRecord(50f));
        Assert.Equal(1000f, health.CurrentHealth);
        // The two waits make 60 s, past the end at 59.1 s, so the next blow takes 1000 to 950.
        _f.Host.Step(60 * 30);
        Assert.False(c.HealthCheatOnce);
        health.TakeDamage(new DamageRecord(50f));
        Assert.Equal(950f, health.CurrentHealth);
    }

    [Fact]
    public void Ammo_run_makes_the_firearm_use_no_rounds_exactly_while_it_lasts()
    {
        var c = Start(PrefKeys.InfiniteBullets, 1);
        var shooter = c.Player!.GetComponent<ShooterManager>()!;
        var gun = shooter.RightWeapon!;
        c.BulletCheat();
        Assert.True(shooter.IsInfiniteAmmo);
        int before = gun.Ammo;
        // Shoot is told of the run by its last argument, so the shooter's flag must be passed in.
        gun.Shoot(System.Numerics.Vector3.UnitZ * 10f, null, null, shooter.IsInfiniteAmmo);
        Assert.Equal(before, gun.Ammo);
        _f.Host.Step(60 * 60);
        Assert.False(shooter.IsInfiniteAmmo);
    }

    [Fact]
    public void Without_a_firearm_the_ammo_power_up_is_not_offered_and_a_press_does_nothing()
    {
        var f = new LevelFixture(armed: false);
        f.World.Prefs.SetInt(PrefKeys.InfiniteBullets, 2);
        f.Load(2);
        f.Host.Step();
        var c = f.Controller;
        Assert.False(c.BulletCheatButton!.ActiveSelf);
        // The button is hidden, so the method is called directly to show that it refuses by itself
        // and keeps both charges.
        c.BulletCheat();
        Assert.False(c.BulletCheatOnce);
        Assert.Equal(2, f.World.Prefs.GetInt(PrefKeys.InfiniteBullets));
        Assert.False(c.AdPanel!.ActiveSelf);
        Assert.False(c.PowerUps.CarriesFirearm);
        // Health does not depend on a firearm; the reload starts the level again with a health
        // charge.
        f.World.Prefs.SetInt(PrefKeys.InfiniteHealth, 1);
        f.Load(2);
        f.Host.Step();
        f.Controller.HealthCheat();
        Assert.True(f.Controller.HealthCheatOnce);
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(int.MinValue)]
    public void Negative_stored_charges_read_as_none(int stored)
    {
        var c = Start(PrefKeys.InfiniteBullets, stored);
        c.BulletCheat();
        Assert.True(c.AdPanel!.ActiveSelf);
        // Setting the flag is how a refill arrives; the next step turns it into one charge, where
        // adding to -3 would give -2.
        _f.World.Prefs.SetInt(PrefKeys.Bulletfinished, 1);
        _f.Host.Step();
        Assert.Equal(1, _f.World.Prefs.GetInt(PrefKeys.InfiniteBullets)); // a refill starts from none, not from the negative count
    }

    [Fact]
    public void Charges_saved_as_text_read_as_none()
    {
        // Text under a number's key must lead to the offer, not to an exception or a run.
        _f.World.Prefs.SetString(PrefKeys.InfiniteHealth, "lots");
        _f.Load(2);
        _f.Host.Step();
        _f.Controller.HealthCheat();
        Assert.True(_f.Controller.AdPanelhealth!.ActiveSelf);
    }
}
