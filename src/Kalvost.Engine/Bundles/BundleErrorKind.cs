namespace Kalvost.Engine.Bundles;

/// <summary>Why a bundle was refused or could not be fetched.</summary>
public enum BundleErrorKind
{
    /// <summary>Not a readable zip archive, or an entry that does not decompress.</summary>
    Corrupt,
    /// <summary>The archive or an entry ends before its declared size.</summary>
    Truncated,
    /// <summary>manifest.json is missing or malformed.</summary>
    InvalidManifest,
    /// <summary>An entry name that could escape the bundle or is not portable ("../x", "/etc", "C:x", "a\\b").</summary>
    UnsafePath,
    /// <summary>Two entries with the same name (compared ignoring case).</summary>
    DuplicateEntry,
    /// <summary>A manifest entry missing from the archive.</summary>
    MissingEntry,
    /// <summary>A file in the archive the manifest does not list.</summary>
    UnlistedEntry,
    /// <summary>An entry whose size differs from the manifest.</summary>
    SizeMismatch,
    /// <summary>An entry whose SHA-256 differs from the manifest.</summary>
    HashMismatch,
    /// <summary>Too many entries, too large, or compressed suspiciously well.</summary>
    TooLarge,
    /// <summary>The bundle is not the version that was asked for.</summary>
    WrongVersion,
    /// <summary>A scene description that is malformed or uses anything not registered for bundles.</summary>
    InvalidScene,
    /// <summary>A scene name that is already taken by the build list or another bundle.</summary>
    SceneConflict,
    /// <summary>The address is not an absolute http or https address.</summary>
    InvalidAddress,
    /// <summary>The server answered with an error status.</summary>
    HttpStatus,
    /// <summary>The server could not be reached or the connection broke.</summary>
    Network,
    /// <summary>The server took too long (in total, or without sending anything).</summary>
    Timeout,
    /// <summary>The caller cancelled the request.</summary>
    Cancelled,
    /// <summary>The download cache could not be read or written.</summary>
    Cache,
}
