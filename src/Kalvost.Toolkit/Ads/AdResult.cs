namespace Kalvost.Toolkit.Ads;

/// <summary>How a full-screen ad ended.</summary>
public enum AdResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>Where the banner strip sits.</summary>
public enum BannerPosition
{
    TopCenter,
    BottomCenter,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}
