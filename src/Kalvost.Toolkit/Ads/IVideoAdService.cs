namespace Kalvost.Toolkit.Ads;

/// <summary>The video-advertising client the game talks to.</summary>
public interface IVideoAdService
{
    bool IsSupported { get; }

    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode = false);

    /// <summary>True when a full-screen ad for the placement can be shown now.</summary>
    bool IsReady(string placementId);

    /// <summary>Shows a full-screen ad; the callback receives how it ended (also when it could not start).</summary>
    void Show(string placementId, Action<AdResult>? onResult);

    void SetBannerPosition(BannerPosition position);

    void ShowBanner(string placementId);

    void HideBanner();
}
