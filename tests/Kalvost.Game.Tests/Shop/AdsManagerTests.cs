/*
 * Checks how ad requests travel through the game: code raises a request by setting a pref to 1,
 * AdsManager serves it on a later frame through an ad service and clears the pref, and a rewarded
 * video answers through the WatchAd pref, which the menu turns into cash. Most of this runs
 * against a scripted service that records calls; a few tests use the house ads, whose length is
 * played out by stepping the host. Frames matter throughout, since a flag is seen only when the
 * host is stepped.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;
using Kalvost.Game.Shop;
using Kalvost.Game.Tests.Level;
using Kalvost.Toolkit.Ads;
using static Kalvost.Game.Shop.AdsManager;

namespace Kalvost.Game.Tests.Shop;

/// <summary>
/// Exercises AdsManager together with the menu and the level controller, which raise its requests
/// or consume its answers. xUnit builds a new instance for each test case, so host, prefs and
/// scripted service start fresh.
/// </summary>
public class AdsManagerTests
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedAdService _service = new();

    private int Get(string key) => _host.World.Prefs.GetInt(key);

    /// <summary>
    /// Raising only writes the pref; nothing is shown until the next host step.
    /// </summary>
    private void Raise(string key) => _host.World.Prefs.SetInt(key, 1);

    /// <summary>
    /// Initialises the service first, because the scripted IsReady is false without it, then runs
    /// one frame so the manager has started. Requests meant to be served must be raised after this
    /// returns.
    /// </summary>
    private AdsManager Start(Action<AdsManager>? setup = null)
    {
        _service.Initialize("game");
        var m = _host.World.CreateObject("Ads").AddComponent<AdsManager>(a =>
        {
            a.Service = _service;
            setup?.Invoke(a);
        });
        _host.Step();
        return m;
    }

    /// <summary>
    /// The flags are set before the manager exists. The step inside Start must clear them, and the
    /// extra step shows that none is served late.
    /// </summary>
    [Fact]
    public void Requests_raised_before_it_starts_are_dropped_unshown()
    {
        foreach (var k in PrefKeys.AdRequests) Raise(k);
        Start();
        _host.Step();
        Assert.Empty(_service.Shown);
        Assert.All(PrefKeys.AdRequests, k => Assert.Equal(0, Get(k)));
    }

    [Fact]
    public void Flags_raised_in_one_frame_are_all_served_that_frame_in_order()
    {
        // Game over and pause both come out as "video" and level clear as "rewardedVideo", so the
        // expected list pins the clear ad to the middle although the pause flag was raised first.
        Start(a =>
        {
            a.gameOverAd = AdCompany.AdmobInter;
            a.levelClearAd = AdCompany.VexaRewardVideo;
            a.pauseAd = AdCompany.VexaVideo;
        });
        // With no callbacks the service records the calls but reports no result, which keeps
        // result handling out of this test.
        _service.Callbacks = 0;
        Raise(PrefKeys.AdssPause);
        Raise(PrefKeys.AdssClear);
        Raise(PrefKeys.AdssClear); // twice before serving: served once
        Raise(PrefKeys.AdssGameover);
        _host.Step();
        Assert.Equal(new[] { "video", "rewardedVideo", "video" }, _service.Shown);
        Assert.All(PrefKeys.AdRequests, k => Assert.Equal(0, Get(k)));
    }

    /// <summary>
    /// WatchAd encodes the outcome: 1 for finished, 2 for failed, and 0 when skipped. The log lines
    /// are compared as literal text, so their spelling has to match the code's.
    /// </summary>
    [Theory]
    [InlineData(AdResult.Finished, 1, "WATWCH AD FINISHED")]
    [InlineData(AdResult.Failed, 2, "WATWCH AD FAILED")]
    [InlineData(AdResult.Skipped, 0, null)]
    public void A_rewarded_video_answers_through_watchAd(AdResult result, int watchAd, string? line)
    {
        Start();
        _service.Result = result;
        Raise(PrefKeys.AdssRewardVideo);
        _host.Step();
        Assert.Equal(watchAd, Get(PrefKeys.WatchAd));
        if (line is not null) Assert.Equal(1, _host.World.Log.Count(line));
    }

    /// <summary>
    /// An unready service consumes the request instead of keeping it for later, and WatchAd stays
    /// 0, so it counts neither as a reward nor as a failure.
    /// </summary>
    [Fact]
    public void Not_ready_drops_the_request_and_pays_nothing()
    {
        Start();
        _service.Ready = false;
        Raise(PrefKeys.AdssRewardVideo);
        _host.Step();
        Assert.Equal(0, Get(PrefKeys.AdssRewardVideo));
        Assert.Equal(0, Get(PrefKeys.WatchAd));
        Assert.Empty(_service.Shown);
    }

    [Theory]
    [InlineData("provider off", 0)]
    [InlineData("forced failure", 2)]
    [InlineData("skipped", 0)]
    [InlineData("finished", 1)]
    public void On_the_house_ads_the_menu_pays_1000_once_for_a_finished_video_only(string how, int watchAd)
    {
        // The fixture is given this test's host, so the house service and the manager below share
        // one world and clock. No Service is assigned to the manager here.
        var ads = new AdFixture(_host);
        _host.World.Prefs.SetInt(PrefKeys.Cash, 5);
        _host.World.CreateObject("Ads").AddComponent<AdsManager>();
        var menu = _host.World.CreateObject("Menu").AddComponent<MainMenuScript>();
        _host.Step();
        if (how == "provider off") ads.Ads.Enabled = false;
        if (how == "forced failure") ads.Ads.ForceFailures = true;
        menu.watchaRewAds();
        _host.Step();
        // One frame after the press only a forced failure has answered, with 2. A running video
        // has not ended yet, so even the "finished" case still reads 0 here.
        Assert.Equal(watchAd == 2 ? 2 : 0, Get(PrefKeys.WatchAd));
        if (how == "finished") ads.FinishAd();
        if (how == "skipped") ads.CloseAd();
        // Gives the menu frames to act on the answer. From a balance of 5 a finished video gives
        // 1005; the other cases leave 5.
        _host.Step(30);
        Assert.Equal(watchAd == 1 ? 1005 : 5, Get(PrefKeys.Cash));
        Assert.Equal(0, Get(PrefKeys.Bulletfinished) + Get(PrefKeys.Healthfinished)); // a menu video grants no charge
    }

    [Fact]
    public void A_reward_reported_twice_pays_once()
    {
        Start();
        // Deferred keeps the callback in the service, so Answer can invoke the same one twice,
        // with a frame between for the menu to pay the first time. A second payment would show as
        // 2000.
        _service.Deferred = true;
        _host.World.CreateObject("Menu").AddComponent<MainMenuScript>();
        Raise(PrefKeys.AdssRewardVideo);
        _host.Step();
        _service.Answer(AdResult.Finished);
        _host.Step();
        _service.Answer(AdResult.Finished); // the provider repeats itself after the menu paid
        _host.Step();
        Assert.Equal(1000, Get(PrefKeys.Cash));
    }

    /// <summary>
    /// Adding 1000 to int.MaxValue - 10 would overflow, so the balance stops at int.MaxValue. A
    /// balance of -50 ends at 1000 and not 950, so a negative one counts as zero.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, int.MaxValue)]
    [InlineData(-50, 1000)]
    public void A_reward_on_a_huge_or_negative_balance_does_not_wrap(int saved, int expected)
    {
        _host.World.Prefs.SetInt(PrefKeys.Cash, saved);
        var menu = _host.World.CreateObject("Menu").AddComponent<MainMenuScript>();
        // Writes the "finished" answer directly, so the payout is tested with no ad manager or
        // service involved.
        _host.World.Prefs.SetInt(PrefKeys.WatchAd, 1);
        _host.Step(3);
        Assert.Equal(expected, Get(PrefKeys.Cash));
        Assert.NotNull(menu);
    }

    [Fact]
    public void An_unknown_kind_writes_Error_and_the_flag_and_do_nothing_operations_behave()
    {
        var m = Start();
        m.showAds((AdCompany)7);
        Assert.Equal(1, _host.World.Log.Count("Error"));
        // No frame is stepped after these calls, so the manager cannot serve and clear the flags
        // before the assertions read them.
        m.callVexaAds();
        m.callAdmob();
        m.callFB();
        m.loadFb();
        m.RequestInterstitial();
        Assert.False(m.loadAdmobInterstitial());
        Assert.Equal(1, Get(PrefKeys.AdssPause));
        Assert.Equal(1, Get(PrefKeys.AdssGameover));
    }

    [Fact]
    public void The_pause_ad_over_the_frozen_pause_panel_leaves_the_game_paused()
    {
        var level = new LevelFixture();
        // Built on the level's own host, so the ad runs over the same world that the controller
        // freezes.
        var ads = new AdFixture(level.Host);
        level.World.CreateObject("Ads").AddComponent<AdsManager>();
        level.Load(2);
        level.Host.Step();
        var c = level.Controller;
        c.pause();
        level.Host.Step();
        Assert.NotNull(ads.Ads.Current);
        Assert.True(ads.AudioPaused);
        // Steps past the end of the ad while TimeScale is 0. The ad must end on real time and must
        // not set the scale back to 1; only the pause menu's button 0 does that below.
        level.Host.StepSeconds(HouseAdService.InterstitialLength + 1);
        Assert.Null(ads.Ads.Current);
        Assert.Equal(0f, level.World.Time.TimeScale);
        Assert.True(c.pauseMenuPanel!.ActiveSelf);
        c.PauseMenuButton(0);
        Assert.Equal(1f, level.World.Time.TimeScale);
    }

    /// <summary>
    /// The prefs are read straight after each call with no step between, so what is seen is the
    /// controller's request itself.
    /// </summary>
    [Fact]
    public void Game_over_and_level_clear_ask_for_their_ads()
    {
        var level = new LevelFixture();
        level.Load(2);
        level.Host.Step();
        level.Controller.LevelClear();
        Assert.Equal(1, level.World.Prefs.GetInt(PrefKeys.AdssClear));
        level.Controller.GameOver();
        Assert.Equal(1, level.World.Prefs.GetInt(PrefKeys.AdssGameover));
    }

    [Fact]
    public void Level_clear_on_a_huge_balance_does_not_wrap()
    {
        var level = new LevelFixture();
        // Leaves room for a single unit of cash, so a larger level reward has to stop at
        // int.MaxValue.
        level.World.Prefs.SetInt(PrefKeys.Cash, int.MaxValue - 1);
        level.Load(2);
        level.Host.Step();
        level.Controller.LevelClear();
        Assert.Equal(int.MaxValue, level.World.Prefs.GetInt(PrefKeys.Cash));
    }
}

/// <summary>
/// Follows the ads through real scene loads: the menu scene holds both the manager and menu_ads,
/// and tests move between it and a bare scene to see what is initialised, shown, hidden or kept.
/// </summary>
public class MenuAdsTests
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedAdService _service = new();

    public MenuAdsTests()
    {
        // The builder runs when the scene is loaded, not here, so it picks up whatever _gameId
        // holds at that moment. A test can therefore change the id up to its LoadScene call.
        _host.World.Scenes.Add(new SceneDefinition("Menu", ctx =>
        {
            var go = ctx.CreateObject("Ads");
            go.AddComponent<AdsManager>(a => a.Service = _service);
            go.AddComponent<menu_ads>(m =>
            {
                m.Service = _service;
                m.VexaAdsId = _gameId;
                m.AdmobInterstitial = "inter-unit";
                m.AdmobBanner = "banner-unit";
            });
            var options = ctx.CreateObject("OptionsPanel");
            options.SetActive(false);
            ctx.CreateObject("Options").AddComponent<Kalvost.Game.Menu.OptionsScreen>(o => o.Panel = options);
        }));
        _host.World.Scenes.Add(new SceneDefinition("Other", ctx => ctx.CreateObject("nothing")));
    }

    private string _gameId = "kalvost-house";

    [Fact]
    public void The_first_menu_initialises_the_service_once_per_run_and_shows_the_banner_at_the_top()
    {
        // A request left over from before the menu loads; it must be cleared without an ad being
        // shown.
        _host.World.Prefs.SetInt(PrefKeys.AdssPause, 1);
        _host.World.Scenes.LoadScene("Menu");
        _host.Step(3);
        Assert.Equal(new[] { "kalvost-house" }, _service.Initialized);
        Assert.Equal("Banner", _service.Banner);
        Assert.Equal(BannerPosition.TopCenter, _service.BannerAt);
        Assert.Equal("inter-unit", _host.World.Prefs.GetString(PrefKeys.Inter));
        Assert.Equal("banner-unit", _host.World.Prefs.GetString(PrefKeys.Banner));
        Assert.Equal(0, _host.World.Prefs.GetInt(PrefKeys.AdssPause));
        Assert.Empty(_service.Shown);

        _host.World.Scenes.LoadScene("Other");
        _host.Step(2);
        Assert.Null(_service.Banner); // not over a level's HUD
        // Coming back to the menu runs the scene's builder again. The service must still have been
        // initialised once, the banner must return, and only one manager and one menu_ads may
        // remain.
        _host.World.Scenes.LoadScene("Menu");
        _host.Step(3);
        Assert.Single(_service.Initialized);
        Assert.Equal("Banner", _service.Banner);
        Assert.Single(_host.World.FindObjectsOfType<AdsManager>());
        Assert.Single(_host.World.FindObjectsOfType<menu_ads>());
    }

    [Fact]
    public void The_banner_steps_aside_while_the_options_fill_the_screen()
    {
        _host.World.Scenes.LoadScene("Menu");
        _host.Step(3);
        Assert.Equal("Banner", _service.Banner);
        // The panel starts inactive, so if Find returns nothing it is looked up by name among all
        // objects.
        var panel = _host.World.Find("OptionsPanel") ?? _host.World.Objects.Snapshot().Single(o => o.Name == "OptionsPanel");
        panel.SetActive(true);
        _host.Step();
        Assert.Null(_service.Banner);
        panel.SetActive(false);
        _host.Step();
        Assert.Equal("Banner", _service.Banner);
    }

    /// <summary>
    /// Each row breaks one condition: a four-character id on a supported device, then a usable id
    /// on an unsupported one. In both, requests are still consumed, so flags do not pile up.
    /// </summary>
    [Theory]
    [InlineData("abcd", true)]
    [InlineData("kalvost-house", false)]
    public void A_short_game_id_or_an_unsupported_device_never_initialises(string id, bool supported)
    {
        _gameId = id;
        _service.Supported = supported;
        _host.World.Scenes.LoadScene("Menu");
        _host.Step(3);
        Assert.Empty(_service.Initialized);
        Assert.Null(_service.Banner);
        _host.World.Prefs.SetInt(PrefKeys.AdssGameover, 1);
        _host.Step();
        Assert.Equal(0, _host.World.Prefs.GetInt(PrefKeys.AdssGameover)); // dropped, not retried
        Assert.Empty(_service.Shown);
    }

    [Fact]
    public void The_test_panel_clears_its_six_flags_and_each_button_raises_one()
    {
        var prefs = _host.World.Prefs;
        // Set before the panel exists, so the 0 read after its first frame comes from the panel's
        // own clearing.
        prefs.SetInt(PrefKeys.AdssHeyzapVedio, 1);
        var panel = _host.World.CreateObject("Test").AddComponent<AdTestingScript>();
        _host.Step();
        Assert.Equal(0, prefs.GetInt(PrefKeys.AdssHeyzapVedio));
        (Action Press, string Key)[] table =
        {
            (panel.Vexa, PrefKeys.AdssGameover), (panel.VexaReward, PrefKeys.AdssRewardVideo), (panel.Chartboost, PrefKeys.AdssPause),
            (panel.Admob, PrefKeys.AdssClear), (panel.HeyzapInter, PrefKeys.AdssHeyzapInter), (panel.HeyzapVideo, PrefKeys.AdssHeyzapVedio),
        };
        // The button names do not match the flags they raise; Chartboost, for instance, raises the
        // pause request. Each flag is read right after its press, before a frame could serve it.
        foreach (var (press, key) in table)
        {
            press();
            Assert.Equal(1, prefs.GetInt(key));
        }
    }
}

/// <summary>
/// Runs the developer scene under the game's real configuration and house ads. The Chartboost
/// button raises the pause request, and one frame later an ad must be on show and the flag cleared.
/// </summary>
public class AdTestingSceneTests
{
    [Fact]
    public void The_developer_scene_initialises_the_ads_and_its_buttons_reach_them()
    {
        var host = new HeadlessHost();
        var w = host.World;
        Kalvost.Game.Content.KalvostGame.Configure(w);
        var ads = w.GetOrAddSystem<HouseAdService>();
        Assert.False(ads.IsInitialized); // the menu's ad object initialises it, not the game's set-up
        w.Scenes.LoadScene(Kalvost.Game.Content.AdTestingScene.Name);
        host.Step(2);
        Assert.True(ads.IsInitialized);
        Assert.True(Kalvost.Engine.UI.UITesting.ClickText(host, "Chartboost"));
        host.Step();
        Assert.NotNull(ads.Current);
        Assert.Equal(0, w.Prefs.GetInt(PrefKeys.AdssPause));
    }
}
