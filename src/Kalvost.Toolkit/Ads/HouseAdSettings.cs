namespace Kalvost.Toolkit.Ads;

/// <summary>What the house ad service shows, in turn, and the preference key of its on/off switch (kept in memory when null).</summary>
public sealed record HouseAdSettings(IReadOnlyList<HousePromo> Promos, string? EnabledKey)
{
    /// <summary>No promos: every ad fails until the game configures some.</summary>
    public static HouseAdSettings None { get; } = new(Array.Empty<HousePromo>(), null);
}
