namespace Kalvost.Toolkit.Review;

/// <summary>The app-review request hook. Desktop stores have no in-app review prompt, so it only logs.</summary>
public static class NativeReviewRequest
{
    public const string LogLine = "App review requested (no review prompt on this platform).";

    public static void RequestReview() => Kalvost.Engine.World.Current?.Log.Write(LogLine);

    public static void RequestReview(Kalvost.Engine.World world) => world.Log.Write(LogLine);
}
