using Kalvost.Engine;

namespace Kalvost.Game.Menu;

/// <summary>
/// Opens web pages from the menu. Only absolute http(s) addresses that our own configuration lists
/// are opened; anything else is refused with a log line. The desktop supplies the opener (the
/// system's browser launcher); without one the request is only logged.
/// </summary>
public sealed class ExternalLinks : WorldSystem
{
    public override int Order => SystemOrder.Services;

    public const string MoreGamesUrl = "https://kalvost.example/games";
    public const string SocialUrl = "https://kalvost.example/community";

    private readonly HashSet<string> _allowed = new(StringComparer.Ordinal) { MoreGamesUrl, SocialUrl };

    /// <summary>Launches a checked address; set by the desktop.</summary>
    public Action<Uri>? Opener { get; set; }

    public IReadOnlyCollection<string> Allowed => _allowed;

    public void Allow(string url)
    {
        if (!IsWebAddress(url, out _)) throw new ArgumentException($"'{url}' is not an absolute http(s) address.", nameof(url));
        _allowed.Add(url);
    }

    public bool Open(string? url)
    {
        if (url is null || !_allowed.Contains(url) || !IsWebAddress(url, out var uri))
        {
            World.Log.Warn($"Refused to open link '{url}': not a configured web address.");
            return false;
        }
        World.Log.Write("Opening " + uri);
        try { Opener?.Invoke(uri); }
        catch (Exception ex)
        {
            World.Log.Warn($"Could not open '{uri}': {ex.Message}");
            return false;
        }
        return true;
    }

    public static bool IsWebAddress(string url, out Uri uri)
        => Uri.TryCreate(url, UriKind.Absolute, out uri!) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
}
