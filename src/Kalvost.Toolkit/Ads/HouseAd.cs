namespace Kalvost.Toolkit.Ads;

/// <summary>The full-screen promo on show: what it is and how far it has run (real seconds).</summary>
public sealed class HouseAd
{
    internal HouseAd(string placementId, bool rewarded, float length, float skippableAfter, string title, string body)
    {
        PlacementId = placementId;
        Rewarded = rewarded;
        Length = length;
        SkippableAfter = skippableAfter;
        Title = title;
        Body = body;
    }

    public string PlacementId { get; }

    public bool Rewarded { get; }

    public float Length { get; }

    /// <summary>Real seconds after which the close button works.</summary>
    public float SkippableAfter { get; }

    public string Title { get; }

    public string Body { get; }

    public float Elapsed { get; internal set; }

    public bool CanClose => Elapsed >= SkippableAfter;

    public float Remaining => MathF.Max(0f, Length - Elapsed);

    internal Action<AdResult>? Callback;
}
