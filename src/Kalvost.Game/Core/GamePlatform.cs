namespace Kalvost.Game.Core;

/// <summary>
/// What the front end tells the game about the machine it runs on, applied in one place by
/// <see cref="Content.KalvostGame.Configure"/>, so a front end needs to know only the game.
/// </summary>
public sealed record GamePlatform
{
    /// <summary>The system locale as the environment gives it ("de_DE.UTF-8"); empty for the default language.</summary>
    public string Locale { get; init; } = "";

    /// <summary>Opens an address the game already checked against its own list; null where the platform has no browser.</summary>
    public Action<Uri>? OpenLink { get; init; }

    /// <summary>The configuration file of the menu's web addresses (beside the preferences); null for the defaults.</summary>
    public string? LinksFile { get; init; }

    /// <summary>The player's name in the lobby until they choose one.</summary>
    public string Nickname { get; init; } = "";

    /// <summary>A room server to use; null to start one through <see cref="HostLocalServer"/> when the game first goes online.</summary>
    public ServerEndpoint? Server { get; init; }

    /// <summary>Starts (or reuses) a room server on this machine; null when none could be started.</summary>
    public Func<ServerEndpoint?>? HostLocalServer { get; init; }

    /// <summary>
    /// Hosts the game's own bundles, asked the first time a level wants one from
    /// <see cref="LocalContent.DefaultAddress"/>; gives the base address they are served at, or null.
    /// Null where nothing may be hosted.
    /// </summary>
    public Func<string?>? HostLocalContent { get; init; }

    /// <summary>Where downloaded level content is cached; null for the engine's default folder.</summary>
    public string? CacheDirectory { get; init; }
}
