using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Toolkit.Ads;

namespace Kalvost.Game.Tests.Shop;

/// <summary>A headless world with the house ad service configured and initialised; its clock is the host's manual one.</summary>
public sealed class AdFixture
{
    public AdFixture(HeadlessHost? host = null, bool initialise = true)
    {
        Host = host ?? new HeadlessHost();
        Ads = World.GetOrAddSystem<HouseAdService>();
        Ads.GetAudioPaused = () => AudioPaused;
        Ads.SetAudioPaused = p => AudioPaused = p;
        Ads.Configure(new HouseAdSettings(new[] { new HousePromo("Promo", "line") }, null));
        if (initialise) Ads.Initialize("house-test");
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public HouseAdService Ads { get; }

    public bool AudioPaused;

    /// <summary>Lets the ad on show run to its end (real time passes while game time is frozen).</summary>
    public void FinishAd() => Host.StepSeconds(HouseAdService.RewardedLength + 0.5);

    /// <summary>Closes the ad on show once it may be closed (a rewarded one at once, forfeiting the reward).</summary>
    public void CloseAd()
    {
        if (Ads.Current is { Rewarded: false }) Host.StepSeconds(HouseAdService.InterstitialSkippableAfter + 0.1);
        Assert.True(Ads.Close());
    }
}

/// <summary>
/// An ad service that answers with a fixed result, as often as it is told to, at once or when the
/// test calls <see cref="Answer"/>; it records what it was asked.
/// </summary>
public sealed class ScriptedAdService : IVideoAdService
{
    public AdResult Result = AdResult.Finished;
    public int Callbacks = 1;
    public bool Ready = true;
    public bool Supported = true;
    public bool Deferred;
    public Action<AdResult>? Pending;
    public List<string> Shown { get; } = new();
    public List<string> Initialized { get; } = new();
    public string? Banner;
    public BannerPosition? BannerAt;

    public bool IsSupported => Supported;

    public bool IsInitialized => Initialized.Count > 0;

    public void Initialize(string gameId, bool testMode = false) => Initialized.Add(gameId);

    public bool IsReady(string placementId) => Ready && IsInitialized;

    public void Show(string placementId, Action<AdResult>? onResult)
    {
        Shown.Add(placementId);
        if (Deferred) Pending = onResult;
        else for (int i = 0; i < Callbacks; i++) onResult?.Invoke(Result);
    }

    public void Answer(AdResult result) => Pending?.Invoke(result);

    public void SetBannerPosition(BannerPosition position) => BannerAt = position;

    public void ShowBanner(string placementId) => Banner = placementId;

    public void HideBanner() => Banner = null;
}
