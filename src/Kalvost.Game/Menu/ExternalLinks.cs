using System.Text.Json;
using Kalvost.Engine;

namespace Kalvost.Game.Menu;

/// <summary>
/// Opens web pages from the menu. The two addresses come from a configuration file beside the
/// preferences (<see cref="FileName"/>: {"moreGames": "https://…", "social": "https://…"}); only
/// absolute http(s) addresses are taken from it, and only the configured ones are opened. Anything
/// else is refused with a log line and never reaches the system. The desktop supplies the opener
/// (the system's browser launcher); without one the request is only logged.
/// </summary>
public sealed class ExternalLinks : WorldSystem
{
    public override int Order => SystemOrder.Services;

    public const string FileName = "links.json";
    public const string DefaultMoreGames = "https://kalvost.example/games";
    public const string DefaultSocial = "https://kalvost.example/community";

    private readonly HashSet<string> _allowed = new(StringComparer.Ordinal) { DefaultMoreGames, DefaultSocial };

    /// <summary>Launches a checked address; set by the desktop.</summary>
    public Action<Uri>? Opener { get; set; }

    /// <summary>The store page of the maker's other games.</summary>
    public string MoreGames { get; private set; } = DefaultMoreGames;

    /// <summary>The social-media page.</summary>
    public string Social { get; private set; } = DefaultSocial;

    public IReadOnlyCollection<string> Allowed => _allowed;

    public void Allow(string url)
    {
        if (!IsWebAddress(url, out _)) throw new ArgumentException($"'{url}' is not an absolute http(s) address.", nameof(url));
        _allowed.Add(url);
    }

    /// <summary>
    /// Reads the addresses from <paramref name="path"/>; a missing file keeps the defaults. A file that
    /// is not JSON, or an address that is not http(s), is refused with a warning and that address keeps its default.
    /// </summary>
    public void LoadConfiguration(string path)
    {
        if (!File.Exists(path)) return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(File.ReadAllText(path)); }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            World.Log.Warn($"Links: cannot read {path}: {ex.Message}; keeping the default addresses.");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                World.Log.Warn($"Links: {path} holds no object; keeping the default addresses.");
                return;
            }
            MoreGames = Read(doc.RootElement, "moreGames", MoreGames, path);
            Social = Read(doc.RootElement, "social", Social, path);
        }
    }

    private string Read(JsonElement root, string name, string fallback, string path)
    {
        if (!root.TryGetProperty(name, out var value)) return fallback;
        string? url = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (url is null || !IsWebAddress(url, out _))
        {
            World.Log.Warn($"Links: refused {name} '{(url ?? value.GetRawText())}' in {path}: not an http or https address.");
            return fallback;
        }
        _allowed.Add(url);
        return url;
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
