using Kalvost.Toolkit.Ads;

namespace Kalvost.Game.Content;

/// <summary>The game's own promos for the house ad service, and where its on/off switch is kept.</summary>
public static class HousePromos
{
    /// <summary>Preference key: 0 turns the ads off (never ready), absent or 1 on.</summary>
    public const string EnabledKey = "kalvost.ads.enabled";

    public static HouseAdSettings Settings { get; } = new(new[]
    {
        new HousePromo("The Gladiator Arena", "Face wave after wave of champions. Only one walks out."),
        new HousePromo("Master the Blade", "Unlock new swords in the store with cash and gold."),
        new HousePromo("Team Match", "Host a room and fight side by side with a friend."),
    }, EnabledKey);
}
