using Kalvost.Engine;

namespace Kalvost.Toolkit.Ads;

/// <summary>
/// The desktop's ad service: instead of a network, it shows short promos the game supplies
/// (<see cref="Configure"/>) as a full-screen overlay. "video" is an interstitial that may be closed after 5 s of real time;
/// "rewardedVideo" must run 15 s to finish, and closing it earlier reports Skipped. While an ad
/// shows, game time is frozen and sound paused; afterwards both return to what they were before.
/// One ad shows at a time: an ad asked for while another runs waits its turn and follows it at once,
/// so several requests in one frame are all shown.
/// </summary>
public sealed class HouseAdService : WorldSystem, IVideoAdService
{
    public override int Order => SystemOrder.Services;

    public const string InterstitialPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";
    public const float InterstitialLength = 10f;
    public const float InterstitialSkippableAfter = 5f;
    public const float RewardedLength = 15f;

    private HouseAdSettings _settings = HouseAdSettings.None;
    private bool _enabledInMemory = true;
    private float _savedTimeScale = 1f;
    private bool _savedAudioPaused;
    private int _promo;
    private bool _ending;
    private readonly Queue<(string Placement, Action<AdResult>? OnResult)> _waiting = new();

    public bool IsSupported => true;

    public bool IsInitialized { get; private set; }

    public string GameId { get; private set; } = "";

    /// <summary>Test switch: every ad fails.</summary>
    public bool ForceFailures { get; set; }

    /// <summary>Provider switch, kept under the settings' preference key when there is one; off means never ready.</summary>
    public bool Enabled
    {
        get => _settings.EnabledKey is { } key ? World.Prefs.GetInt(key, 1) != 0 : _enabledInMemory;
        set
        {
            if (_settings.EnabledKey is { } key) World.Prefs.SetInt(key, value ? 1 : 0);
            else _enabledInMemory = value;
        }
    }

    public HouseAdSettings Settings => _settings;

    /// <summary>The promos to show and where the provider switch is kept.</summary>
    public void Configure(HouseAdSettings settings) => _settings = settings ?? throw new ArgumentNullException(nameof(settings));

    /// <summary>Reads and sets the global audio pause; the desktop wires it to the audio system.</summary>
    public Func<bool>? GetAudioPaused { get; set; }

    public Action<bool>? SetAudioPaused { get; set; }

    public HouseAd? Current { get; private set; }

    public bool BannerVisible { get; private set; }

    public string BannerPlacement { get; private set; } = "";

    public BannerPosition BannerPosition { get; private set; } = BannerPosition.TopCenter;

    public event Action<HouseAd>? AdStarted;

    public event Action<HouseAd, AdResult>? AdEnded;

    public void Initialize(string gameId, bool testMode = false)
    {
        GameId = gameId ?? "";
        IsInitialized = true;
    }

    public bool IsReady(string placementId)
        => IsInitialized && Enabled && IsKnown(placementId) && _settings.Promos.Count > 0;

    /// <summary>Ads waiting for the one on show.</summary>
    public int Waiting => _waiting.Count;

    private static bool IsKnown(string placementId) => placementId is InterstitialPlacement or RewardedPlacement;

    public void Show(string placementId, Action<AdResult>? onResult)
    {
        if (!IsKnown(placementId))
        {
            World.Log.Warn($"Ad placement '{placementId}' is unknown.");
            onResult?.Invoke(AdResult.Failed);
            return;
        }
        if (_settings.Promos.Count == 0)
        {
            World.Log.WriteOnce("ads:promos", "No house promos are configured; ads fail.");
            onResult?.Invoke(AdResult.Failed);
            return;
        }
        if (ForceFailures || !IsInitialized || !Enabled)
        {
            onResult?.Invoke(AdResult.Failed);
            return;
        }
        if (Current is not null || _ending)
        {
            _waiting.Enqueue((placementId, onResult));
            return;
        }
        _savedTimeScale = World.Time.TimeScale;
        _savedAudioPaused = GetAudioPaused?.Invoke() ?? false;
        Begin(placementId, onResult);
    }

    private void Begin(string placementId, Action<AdResult>? onResult)
    {
        bool rewarded = placementId == RewardedPlacement;
        var promo = _settings.Promos[_promo++ % _settings.Promos.Count];
        var (title, body) = (promo.Title, promo.Body);
        var ad = rewarded
            ? new HouseAd(placementId, true, RewardedLength, RewardedLength, title, body)
            : new HouseAd(placementId, false, InterstitialLength, InterstitialSkippableAfter, title, body);
        ad.Callback = onResult;
        World.Time.TimeScale = 0f;
        SetAudioPaused?.Invoke(true);
        HouseAdOverlay.Attach(World, this);
        Current = ad;
        AdStarted?.Invoke(ad);
    }

    /// <summary>The player closes the ad (the overlay's close button). Ignored until it may be closed.</summary>
    public bool Close()
    {
        var ad = Current;
        if (ad is null) return false;
        if (!ad.CanClose && !ad.Rewarded) return false;
        // a rewarded ad may be abandoned at any time, which forfeits the reward
        End(ad.Elapsed >= ad.Length ? AdResult.Finished : AdResult.Skipped);
        return true;
    }

    protected override void BeginFrame()
    {
        var ad = Current;
        if (ad is null) return;
        ad.Elapsed += World.Time.UnscaledDeltaTime;
        if (ad.Elapsed >= ad.Length) End(AdResult.Finished);
    }

    private void End(AdResult result)
    {
        var ad = Current!;
        Current = null;
        _ending = true; // an ad asked for from a result callback waits its turn too
        try
        {
            AdEnded?.Invoke(ad, result);
            ad.Callback?.Invoke(result);
        }
        catch (Exception ex) { World.Log.Write($"Exception in an ad result callback: {ex}"); }
        finally { _ending = false; }
        // the next waiting ad follows at once with time and sound still frozen; after the last one
        // both go back to what they were before the first
        while (Current is null && _waiting.Count > 0)
        {
            var (placement, onResult) = _waiting.Dequeue();
            if (ForceFailures || !Enabled) onResult?.Invoke(AdResult.Failed);
            else Begin(placement, onResult);
        }
        if (Current is null)
        {
            World.Time.TimeScale = _savedTimeScale;
            SetAudioPaused?.Invoke(_savedAudioPaused);
        }
    }

    public void SetBannerPosition(BannerPosition position) => BannerPosition = position;

    public void ShowBanner(string placementId)
    {
        if (!IsInitialized || !Enabled) return;
        BannerPlacement = placementId;
        BannerVisible = true;
        HouseAdOverlay.Attach(World, this);
    }

    public void HideBanner() => BannerVisible = false;
}
