/*
 * Tests the house ad service and its overlay in a headless host whose time moves only when a test
 * steps it. Show starts an ad or queues it behind the current one, and the callback receives
 * Finished, Skipped or Failed once the ad runs out, is closed or cannot be shown. While an ad is
 * up, the time scale is 0 and the sound is paused; both return to their earlier values after the
 * last ad in the queue. The service tests share a constructor that configures two promos and
 * initialises the service, and the overlay test builds its own host to click the real close
 * button.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Toolkit.Ads;

namespace Kalvost.Toolkit.Tests.Ads;

public class HouseAdServiceTests
{
    internal static readonly HouseAdSettings TwoPromos = new(new[] { new HousePromo("First", "one"), new HousePromo("Second", "two") }, "test.ads.enabled");

    private readonly HeadlessHost _host = new();
    private readonly HouseAdService _ads;
    /// <summary>
    /// Stands for the game's sound state: the service reads and writes it through the two delegates
    /// set in the constructor, so tests can see it being paused and restored.
    /// </summary>
    private bool _audioPaused;

    public HouseAdServiceTests()
    {
        _ads = _host.World.GetOrAddSystem<HouseAdService>();
        _ads.GetAudioPaused = () => _audioPaused;
        _ads.SetAudioPaused = p => _audioPaused = p;
        _ads.Configure(TwoPromos);
        _ads.Initialize("house");
    }

    [Fact]
    public void The_configured_promos_show_in_turn_and_the_switch_is_kept_under_the_configured_key()
    {
        var titles = new List<string>();
        // Three shows over two promos, so the third has to wrap round to the first.
        for (int i = 0; i < 3; i++)
        {
            _ads.Show("video", null);
            titles.Add(_ads.Current!.Title);
            // Longer than a video ad lasts, so it ends here; otherwise the next Show would queue
            // behind it and Current would keep the old title.
            _host.StepSeconds(11);
        }
        Assert.Equal(new[] { "First", "Second", "First" }, titles);
        _ads.Enabled = false;
        // The fallback is 1, so reading 0 proves that a value was stored under this key.
        Assert.Equal(0, _host.World.Prefs.GetInt("test.ads.enabled", 1));
    }

    [Fact]
    public void Without_promos_no_ad_is_ready_and_showing_fails_with_one_line()
    {
        var host = new HeadlessHost();
        var ads = host.World.GetOrAddSystem<HouseAdService>();
        ads.Initialize("house");
        Assert.False(ads.IsReady("video"));
        AdResult? result = null;
        ads.Show("video", r => result = r);
        ads.Show("video", r => result = r);
        // No step has been taken, so the failure is reported from within Show itself.
        Assert.Equal(AdResult.Failed, result);
        Assert.Null(ads.Current);
        // Two attempts but one line: the missing promos are logged once and not for each call.
        Assert.Equal(1, host.World.Log.Count("No house promos"));
        ads.Enabled = false; // no key configured: the switch lives in memory
        Assert.False(ads.Enabled);
        Assert.False(host.World.Prefs.HasKey("kalvost.ads.enabled"));
    }

    /// <summary>
    /// The cases lie on both sides of each ad's length: a rewarded ad is still open at 14 s and
    /// over by 16 s, a video is open at 6 s and over by 11 s. Rows with close set to false must
    /// finish with no call to Close.
    /// </summary>
    [Theory]
    [InlineData("rewardedVideo", 16.0, false, AdResult.Finished)]
    [InlineData("rewardedVideo", 3.0, true, AdResult.Skipped)]
    [InlineData("rewardedVideo", 14.0, true, AdResult.Skipped)]
    [InlineData("video", 6.0, true, AdResult.Skipped)]
    [InlineData("video", 11.0, false, AdResult.Finished)]
    public void Results_follow_real_time_and_closing(string placement, double secondsBeforeClose, bool close, AdResult expected)
    {
        AdResult? result = null;
        Assert.True(_ads.IsReady(placement));
        _ads.Show(placement, r => result = r);
        _host.StepSeconds(secondsBeforeClose);
        if (close) _ads.Close();
        Assert.Equal(expected, result);
    }

    [Fact]
    public void Interstitial_cannot_be_closed_before_five_seconds()
    {
        AdResult? result = null;
        _ads.Show("video", r => result = r);
        _host.StepSeconds(4.0);
        // A refused Close returns false and leaves the ad running, so the callback has not been
        // called. The theory above closes a video successfully at 6 s.
        Assert.False(_ads.Close());
        Assert.Null(result);
    }

    [Fact]
    public void Time_and_sound_freeze_and_return_to_what_they_were_over_a_paused_game()
    {
        _host.World.Time.TimeScale = 0f; // pause panel open
        _audioPaused = false;
        _ads.Show("video", null);
        Assert.True(_audioPaused);
        // The ad runs to its end although the time scale is 0, so its length must be counted in
        // real time.
        _host.StepSeconds(11);
        Assert.Null(_ads.Current);
        Assert.Equal(0f, _host.World.Time.TimeScale);
        Assert.False(_audioPaused);

        // The same again over a running game: the scale has to come back as 1 here and not as a
        // fixed value.
        _host.World.Time.TimeScale = 1f;
        _ads.Show("rewardedVideo", null);
        Assert.Equal(0f, _host.World.Time.TimeScale);
        _host.StepSeconds(16);
        Assert.Equal(1f, _host.World.Time.TimeScale);
    }

    [Fact]
    public void Provider_off_is_not_ready_and_forced_failures_and_unknown_placements_fail()
    {
        _ads.Enabled = false;
        Assert.False(_ads.IsReady("video"));
        _ads.Enabled = true;
        _ads.ForceFailures = true;
        AdResult? result = null;
        _ads.Show("rewardedVideo", r => result = r);
        Assert.Equal(AdResult.Failed, result);
        _ads.ForceFailures = false;
        _ads.Show("nope", r => result = r);
        _ads.Show("nope", r => result = r);
        Assert.Equal(AdResult.Failed, result);
        Assert.False(_ads.IsReady("nope"));
        // Unlike the missing promos, an unknown placement is logged on each attempt.
        Assert.Equal(2, _host.World.Log.Count("Ad placement 'nope' is unknown."));
    }

    [Fact]
    public void A_second_ad_asked_for_while_one_shows_follows_it_and_time_returns_only_after_the_last()
    {
        _host.World.Time.TimeScale = 0f; // the pause panel froze the game
        var results = new List<string>();
        Assert.True(_ads.IsReady("video"));
        _ads.Show("video", r => results.Add("video " + r));
        Assert.True(_ads.IsReady("rewardedVideo")); // another may be asked for: it waits its turn
        _ads.Show("rewardedVideo", r => results.Add("reward " + r));
        Assert.Equal(1, _ads.Waiting);
        _host.StepSeconds(11);
        Assert.Equal(new[] { "video Finished" }, results);
        // The waiting ad has taken over by the end of the same stretch of steps, and the sound
        // stays paused across the change.
        Assert.True(_ads.Current!.Rewarded);
        Assert.True(_audioPaused);
        _host.StepSeconds(16);
        Assert.Equal(new[] { "video Finished", "reward Finished" }, results);
        Assert.Null(_ads.Current);
        Assert.Equal(0f, _host.World.Time.TimeScale); // still paused, as before the first ad
        Assert.False(_audioPaused);
    }

    [Fact]
    public void A_waiting_ad_fails_when_the_provider_is_switched_off_before_its_turn()
    {
        AdResult? second = null;
        _ads.Show("video", null);
        _ads.Show("video", r => second = r);
        // Switched off while the first ad is showing and the second still waits; readiness when
        // Show was called does not carry over to the ad's turn.
        _ads.Enabled = false;
        _host.StepSeconds(11);
        Assert.Equal(AdResult.Failed, second);
        Assert.Null(_ads.Current);
        // The failed second ad must not leave the game frozen: the scale returns to its value from
        // before the first.
        Assert.Equal(1f, _host.World.Time.TimeScale);
    }

    [Fact]
    public void Banner_shows_only_when_initialised_and_enabled()
    {
        // A service from a new host with no Initialize call, so ShowBanner has no effect on it.
        var fresh = new HeadlessHost().World.GetOrAddSystem<HouseAdService>();
        fresh.ShowBanner("Banner");
        Assert.False(fresh.BannerVisible);
        _ads.SetBannerPosition(BannerPosition.TopCenter);
        _ads.ShowBanner("Banner");
        Assert.True(_ads.BannerVisible);
        Assert.Equal("Banner", _ads.BannerPlacement);
    }
}

public class HouseAdOverlayTests
{
    [Fact]
    public void Overlay_shows_the_promo_and_its_close_button_ends_the_ad_through_real_clicks()
    {
        var host = new HeadlessHost();
        var ads = host.World.GetOrAddSystem<HouseAdService>();
        host.World.GetOrAddSystem<Kalvost.Engine.UI.UISystem>();
        ads.Configure(HouseAdServiceTests.TwoPromos);
        ads.Initialize("house");
        AdResult? result = null;
        ads.Show("rewardedVideo", r => result = r);
        // The overlay puts up its card during a step, so it cannot be looked up straight after
        // Show.
        host.Step();
        var card = host.World.Find("HouseAdOverlay/AdCard");
        Assert.NotNull(card);
        // Clicked long before the rewarded ad's full time, hence Skipped and no reward.
        Assert.True(Kalvost.Engine.UI.UITesting.ClickText(host, HouseAdOverlay.CloseLabel));
        Assert.Equal(AdResult.Skipped, result);
        host.Step();
        // The card is hidden, not looked up again: the reference found earlier is still used after
        // the ad ends.
        Assert.False(card!.ActiveSelf);
    }
}
