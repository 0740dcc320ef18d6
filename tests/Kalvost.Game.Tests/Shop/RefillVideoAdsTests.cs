/*
 * Follows a refill request from a raised preference flag, through a video, to the flag that
 * reports its outcome. RefillVideoAds takes the request during a host step, shows the video
 * through its ad service and answers with a finished key or AdFailed. Its tests play the level's
 * part by raising requests and reading answers, while AdFixture ends the videos. The component
 * must have been stepped once before a request is raised, which is what Start does.
 */
using Kalvost.Game.Core;
using Kalvost.Game.Shop;
using Kalvost.Game.Tests.Level;
using Kalvost.Toolkit.Ads;

namespace Kalvost.Game.Tests.Shop;

public class RefillVideoAdsTests
{
    private readonly AdFixture _ads = new();

    private RefillVideoAds Start()
    {
        var refill = RefillVideoAds.InstanceIn(_ads.World)!;
        _ads.Host.Step();
        return refill;
    }

    private int Get(string key) => _ads.World.Prefs.GetInt(key);

    [Fact]
    public void Requests_raised_before_it_starts_are_dropped()
    {
        _ads.World.Prefs.SetInt(PrefKeys.BulletAd, 1);
        _ads.World.Prefs.SetInt(PrefKeys.HealthAd, 1);
        // The step in Start is the component's first, and it clears both flags that were set
        // beforehand.
        Start();
        _ads.Host.Step();
        Assert.Null(_ads.Ads.Current);
        Assert.Equal(0, Get(PrefKeys.BulletAd) + Get(PrefKeys.HealthAd));
    }

    /// <summary>
    /// The numbers are the expected Healthfinished and AdFailed values. A skipped video sets
    /// neither, so giving up is not reported as a failure.
    /// </summary>
    [Theory]
    [InlineData("finished", 1, 0)]
    [InlineData("skipped", 0, 0)]
    [InlineData("failed", 0, 1)]
    [InlineData("not ready", 0, 1)]
    [InlineData("provider off", 0, 1)]
    public void A_refill_request_is_answered_by_how_its_video_ended(string how, int finished, int failed)
    {
        Start();
        // The fault is set up after the component has started, so it is met while serving the
        // request and not at start-up.
        if (how == "failed") _ads.Ads.ForceFailures = true;
        if (how == "provider off") _ads.Ads.Enabled = false;
        if (how == "not ready") _ads.Ads.Configure(HouseAdSettings.None);
        RequestFlag.Raise(_ads.World.Prefs, PrefKeys.HealthAd);
        _ads.Host.Step();
        // The request is used up within one step however the video turns out, so a failed one is
        // not tried again on the next frame.
        Assert.Equal(0, Get(PrefKeys.HealthAd));
        if (how == "finished") _ads.FinishAd();
        if (how == "skipped") _ads.CloseAd();
        _ads.Host.Step();
        Assert.Equal(finished, Get(PrefKeys.Healthfinished));
        Assert.Equal(failed, Get(PrefKeys.AdFailed));
        Assert.Equal(0, Get(PrefKeys.Bulletfinished));
        Assert.Equal(0, Get(PrefKeys.WatchAd)); // a refill never pays cash
        Assert.Equal(1f, _ads.World.Time.TimeScale);
    }

    [Fact]
    public void Both_requests_in_one_frame_are_served_one_after_the_other()
    {
        var refill = Start();
        RequestFlag.Raise(_ads.World.Prefs, PrefKeys.BulletAd);
        RequestFlag.Raise(_ads.World.Prefs, PrefKeys.HealthAd);
        _ads.Host.Step();
        Assert.True(refill.Busy);
        // Bullets go first, and the health flag stays raised as the queue until the first video
        // has ended.
        Assert.Equal(1, Get(PrefKeys.HealthAd)); // waits its turn
        _ads.FinishAd();
        Assert.Equal(1, Get(PrefKeys.Bulletfinished));
        // The first answer arrives inside FinishAd, but the waiting request is picked up on a
        // later step.
        _ads.Host.Step();
        Assert.Equal(0, Get(PrefKeys.HealthAd));
        _ads.FinishAd();
        Assert.Equal(1, Get(PrefKeys.Healthfinished));
        Assert.Equal(1, Get(PrefKeys.Bulletfinished));
    }

    [Fact]
    public void A_result_reported_twice_answers_once()
    {
        // Scripted to report its result twice for one video.
        var service = new ScriptedAdService { Callbacks = 2, Result = AdResult.Finished };
        service.Initialize("x");
        var refill = Start();
        refill.Service = service;
        RequestFlag.Raise(_ads.World.Prefs, PrefKeys.BulletAd);
        _ads.Host.Step();
        // Clearing the key makes a late repeat visible: if it were accepted, the key would be back
        // at 1 after the next step.
        _ads.World.Prefs.SetInt(PrefKeys.Bulletfinished, 0); // taken by a level controller
        _ads.Host.Step();
        Assert.Equal(0, Get(PrefKeys.Bulletfinished));
        Assert.Single(service.Shown);
    }

    [Fact]
    public void One_instance_per_run_survives_scene_loads()
    {
        var first = Start();
        Assert.True(first.Persistent);
        Assert.Same(first, RefillVideoAds.InstanceIn(_ads.World));
        // A second component added by hand is destroyed within a step, leaving the first in
        // charge.
        var second = _ads.World.CreateObject("another").AddComponent<RefillVideoAds>();
        _ads.Host.Step();
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void Round_trip_from_the_watch_button_to_a_new_charge()
    {
        var level = new LevelFixture();
        // The ads are attached to the level's own host here, so the class's _ads fixture plays no
        // part in this test.
        var ads = new AdFixture(level.Host);
        level.Load(2);
        level.Host.Step();
        RefillVideoAds.InstanceIn(level.World);
        // Lets the component start before the button is pressed; a request raised earlier would be
        // dropped.
        level.Host.Step();
        var c = level.Controller;
        c.bulletAdsPanel = c.AdPanel; // as the level HUD wires it
        // With no charge left, the cheat opens the offer instead of starting.
        c.BulletCheat();
        Assert.True(c.AdPanel!.ActiveSelf);
        c.BulletCountRewardAd();
        level.Host.Step();
        Assert.NotNull(ads.Ads.Current);
        Assert.Equal(0f, level.World.Time.TimeScale);
        ads.FinishAd();
        level.Host.Step();
        Assert.Equal(1, level.World.Prefs.GetInt(PrefKeys.InfiniteBullets));
        Assert.False(c.AdPanel!.ActiveSelf);
        Assert.Equal(1f, level.World.Time.TimeScale);
        // The same call now finds the one charge that was earned and starts the power-up.
        c.BulletCheat();
        Assert.True(c.BulletCheatOnce);
    }
}
