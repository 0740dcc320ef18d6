using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Level;

public class PowerUpTests
{
    private readonly LevelFixture _f = new();

    private gamecontroller Start(int charges)
    {
        _f.World.Prefs.SetInt(PrefKeys.InfiniteBullets, charges);
        _f.Load(2);
        _f.Host.Step();
        return _f.Controller;
    }

    [Fact]
    public void Press_spends_a_charge_counts_down_and_a_second_press_shows_the_message()
    {
        var c = Start(2);
        c.BulletCheat();
        Assert.Equal(1, _f.World.Prefs.GetInt(PrefKeys.InfiniteBullets));
        Assert.Equal("01", c.BulletCheatCounterText!.Content);
        _f.Host.Step(7); // first tick at 0.1 s
        Assert.Equal("time 00:59", c.Cheattext!.Content);
        c.BulletCheat();
        Assert.Equal(gamecontroller.BulletsInUseMessage, c.errorLine!.Content);
        Assert.Equal(1, _f.World.Prefs.GetInt(PrefKeys.InfiniteBullets));
    }

    [Fact]
    public void No_charge_offers_a_refill_and_one_charge_offers_it_on_the_second_press()
    {
        var c = Start(0);
        c.BulletCheat();
        Assert.True(c.AdPanel!.ActiveSelf);
        Assert.Equal(0, _f.World.Prefs.GetInt(PrefKeys.InfiniteBullets));

        var f2 = new LevelFixture();
        f2.World.Prefs.SetInt(PrefKeys.InfiniteBullets, 1);
        f2.Load(2);
        f2.Host.Step();
        var c2 = f2.Controller;
        c2.BulletCheat();
        f2.Host.Step();
        c2.BulletCheat();
        Assert.True(c2.AdPanel!.ActiveSelf);
    }

    [Fact]
    public void Run_lasts_59_point_1_seconds_of_game_time_and_a_pause_stretches_it()
    {
        var c = Start(1);
        c.BulletCheat();
        _f.Host.Step(60 * 30);           // 30 s
        _f.World.Time.TimeScale = 0f;
        _f.Host.Step(60 * 30);           // paused 30 s
        _f.World.Time.TimeScale = 1f;
        Assert.True(c.BulletCheatOnce);
        _f.Host.Step(60 * 29);           // 59 s of play
        Assert.True(c.BulletCheatOnce);
        _f.Host.Step(12);                // past 59.1 s
        Assert.False(c.BulletCheatOnce);
        Assert.Equal(60f, c.CheatTime);
        Assert.Equal("", c.Cheattext!.Content);
    }

    [Fact]
    public void Refill_earned_adds_a_charge_and_failed_video_shows_the_no_ad_panel_once()
    {
        var c = Start(0);
        _f.World.Prefs.SetInt(PrefKeys.Bulletfinished, 1);
        _f.World.Prefs.SetInt(PrefKeys.AdFailed, 1);
        _f.Host.Step();
        Assert.Equal(1, _f.World.Prefs.GetInt(PrefKeys.InfiniteBullets));
        Assert.Equal(0, _f.World.Prefs.GetInt(PrefKeys.Bulletfinished));
        Assert.True(c.noAdsPanel!.ActiveSelf);
        Assert.Equal(0, _f.World.Prefs.GetInt(PrefKeys.AdFailed));
        _f.Host.Step();
        Assert.True(c.CanUseBulletCheat);
        c.BulletCountRewardAd();
        Assert.Equal(1, _f.World.Prefs.GetInt(PrefKeys.BulletAd));
    }
}
