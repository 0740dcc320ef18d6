namespace Kalvost.Engine.Bundles;

/// <summary>One file of a bundle as the manifest declares it: relative path, size in bytes and SHA-256 (lower-case hex).</summary>
public sealed record BundleEntry(string Path, long Size, string Sha256);
