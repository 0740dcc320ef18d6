namespace Kalvost.Engine.Bundles;

/// <summary>A bundle was refused or could not be fetched; the message says what and where.</summary>
public sealed class BundleException : Exception
{
    public BundleException(BundleErrorKind kind, string message, Exception? inner = null) : base(message, inner) => Kind = kind;

    public BundleErrorKind Kind { get; }
}
