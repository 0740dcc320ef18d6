namespace Kalvost.Engine.Bundles;

/// <summary>Timeouts and the network check of a <see cref="BundleDownloader"/>.</summary>
public sealed record BundleDownloadOptions
{
    /// <summary>Longest a whole download may take.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Longest the server may send nothing (before the headers or between body reads).</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(30);

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>Answers "is there a network?"; null uses the operating system's interface list.</summary>
    public Func<bool>? NetworkProbe { get; init; }
}
