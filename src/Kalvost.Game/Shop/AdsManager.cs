using Kalvost.Game.Core;
using Kalvost.Toolkit.Ads;

namespace Kalvost.Game.Shop;

/// <summary>
/// The one ad manager of the run: polls the four ad-request flags every frame (game over, level clear,
/// pause, rewarded video, in that order), shows the ad kind set for each and lowers the flag, shown or
/// not. A rewarded video's result goes back through "watchAd" (1 finished, 2 failed), once per video.
/// </summary>
public sealed class AdsManager : Singleton<AdsManager>
{
    /// <summary>The kinds of ad the manager can show.</summary>
    public enum AdCompany
    {
        AdmobInter = 0,
        VexaVideo = 1,
        VexaRewardVideo = 2,
    }

    public AdCompany pauseAd = AdCompany.VexaVideo;
    public AdCompany gameOverAd = AdCompany.VexaVideo;
    public AdCompany levelClearAd = AdCompany.VexaVideo;
    public AdCompany rewardVideo = AdCompany.VexaRewardVideo;

    public AdsManager() => Persistent = true;

    /// <summary>The ad service; the world's house ads when not set.</summary>
    public IVideoAdService? Service;

    private IVideoAdService Ads => Service ??= World.GetOrAddSystem<HouseAdService>();

    protected override void Start()
    {
        if (!ReferenceEquals(InstanceIn(World), this)) return;
        RequestFlag.ClearAll(World.Prefs, PrefKeys.AdRequests);
    }

    protected override void Update()
    {
        var prefs = World.Prefs;
        if (RequestFlag.TryServe(prefs, PrefKeys.AdssGameover)) showAds(gameOverAd);
        if (RequestFlag.TryServe(prefs, PrefKeys.AdssClear)) showAds(levelClearAd);
        if (RequestFlag.TryServe(prefs, PrefKeys.AdssPause)) showAds(pauseAd);
        if (RequestFlag.TryServe(prefs, PrefKeys.AdssRewardVideo)) showAds(rewardVideo);
    }

    /// <summary>Shows one ad of the given kind; an unknown kind writes "Error".</summary>
    public void showAds(AdCompany gamePlayAd)
    {
        switch (gamePlayAd)
        {
            case AdCompany.AdmobInter:
            case AdCompany.VexaVideo:
                ShowVexaADS();
                break;
            case AdCompany.VexaRewardVideo:
                ShowVexaRewardVideo();
                break;
            default:
                World.Log.Write("Error");
                break;
        }
    }

    private static readonly Action<AdResult> Ignore = _ => { };

    public bool ShowVexaADS()
    {
        if (!Ads.IsReady(HouseAdService.InterstitialPlacement)) return false;
        Ads.Show(HouseAdService.InterstitialPlacement, Ignore);
        return true;
    }

    public bool ShowVexaRewardVideo()
    {
        if (!Ads.IsReady(HouseAdService.RewardedPlacement)) return false;
        Ads.Show(HouseAdService.RewardedPlacement, new RewardResult(this).OnResult);
        return true;
    }

    private void Rewarded(AdResult result)
    {
        if (this.IsDestroyed) return;
        switch (result)
        {
            case AdResult.Failed:
                World.Prefs.SetInt(PrefKeys.WatchAd, 2);
                World.Log.Write("WATWCH AD FAILED");
                break;
            case AdResult.Finished:
                World.Prefs.SetInt(PrefKeys.WatchAd, 1);
                World.Log.Write("WATWCH AD FINISHED");
                break;
        }
    }

    public void callVexaAds() => RequestFlag.Raise(World.Prefs, PrefKeys.AdssPause);

    public void callAdmob() => RequestFlag.Raise(World.Prefs, PrefKeys.AdssGameover);

    public void callFB() { }

    public void loadFb() { }

    public void RequestInterstitial() { }

    public bool loadAdmobInterstitial() => false;

    /// <summary>One rewarded video's result: taken once, however often the service reports it.</summary>
    private sealed class RewardResult
    {
        private readonly AdsManager _owner;
        private bool _taken;

        public RewardResult(AdsManager owner)
        {
            _owner = owner;
            OnResult = Take;
        }

        public Action<AdResult> OnResult { get; }

        private void Take(AdResult result)
        {
            if (_taken) return;
            _taken = true;
            _owner.Rewarded(result);
        }
    }
}
