namespace Kalvost.Engine.Bundles;

/// <summary>
/// Bounds on what a bundle may contain, checked before anything is decompressed and again while
/// reading, so a hostile archive cannot exhaust memory or disk.
/// </summary>
public sealed record BundleLimits
{
    public static readonly BundleLimits Default = new();

    /// <summary>Largest archive file, compressed.</summary>
    public long MaxArchiveBytes { get; init; } = 512L * 1024 * 1024;

    /// <summary>Most entries besides the manifest.</summary>
    public int MaxEntries { get; init; } = 4096;

    /// <summary>Largest single entry, uncompressed.</summary>
    public long MaxEntryBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>Largest sum of all entries, uncompressed.</summary>
    public long MaxTotalBytes { get; init; } = 1024L * 1024 * 1024;

    /// <summary>Largest uncompressed-to-compressed size ratio of an entry above <see cref="RatioFloorBytes"/>.</summary>
    public int MaxCompressionRatio { get; init; } = 200;

    /// <summary>Entries smaller than this are not ratio-checked (tiny text compresses well legitimately).</summary>
    public long RatioFloorBytes { get; init; } = 1024 * 1024;

    public int MaxManifestBytes { get; init; } = 4 * 1024 * 1024;

    public int MaxPathLength { get; init; } = 240;

    /// <summary>Most objects one scene description may create.</summary>
    public int MaxSceneObjects { get; init; } = 100_000;

    /// <summary>Most entries in one scene's "materials" table.</summary>
    public int MaxSceneMaterials { get; init; } = 1024;

    public int MaxComponentsPerObject { get; init; } = 64;

    /// <summary>Deepest parent chain in a scene description.</summary>
    public int MaxHierarchyDepth { get; init; } = 128;

    /// <summary>Longest text value of a field or name.</summary>
    public int MaxStringLength { get; init; } = 16 * 1024;
}
