using Kalvost.Engine;

namespace Kalvost.Game.Core;

/// <summary>
/// The content host on this machine. Levels name their bundles under <see cref="DefaultAddress"/>;
/// the first time one is asked for from there, the platform is asked to host them (the desktop
/// starts its in-process content host, on another port when that one is taken) and the address is
/// moved to where they are served. Never asked at launch; the cache keeps the level's own address.
/// </summary>
public sealed class LocalContent : WorldSystem
{
    /// <summary>Where the game's own bundles are served when nobody hosts them elsewhere.</summary>
    public const string DefaultAddress = "http://127.0.0.1:5080/";

    private string? _base;

    public override int Order => SystemOrder.Services;

    /// <summary>
    /// Starts (or finds) a host of the game's bundles and gives its base address ("http://host:port/");
    /// null when none serves. Null where the platform hosts nothing (then the default address is used as it is).
    /// </summary>
    public Func<string?>? Host { get; set; }

    /// <summary>Where to fetch <paramref name="url"/> from: moved to the local host for the default address, else unchanged.</summary>
    public string Resolve(string url)
    {
        if (Host is null || !url.StartsWith(DefaultAddress, StringComparison.Ordinal)) return url;
        if (_base is null)
        {
            var given = Host();
            if (given is null) return url;
            if (!Uri.TryCreate(given, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || !given.EndsWith('/'))
            {
                World.Log.Warn($"The content host's address \"{given}\" is not an http address ending in '/'; using {DefaultAddress}.");
                return url;
            }
            _base = given;
        }
        return _base + url[DefaultAddress.Length..];
    }
}
