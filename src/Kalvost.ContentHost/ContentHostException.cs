namespace Kalvost.ContentHost;

/// <summary>The content host cannot start: a missing folder, a bad option, a port in use.</summary>
public sealed class ContentHostException : Exception
{
    public ContentHostException(string message, Exception? inner = null) : base(message, inner) { }
}
