namespace Kalvost.Engine.Rendering;

/// <summary>
/// The held-item models a renderer draws in a character's hand. An item name (<see cref="CharacterRig.RightHandItem"/>)
/// picks its model by the first keyword it contains, in any letter case ("Iron Sword" is a sword);
/// a name with none of them is drawn as an empty hand.
/// </summary>
public static class HeldItemModels
{
    public const string Sword = "sword";
    public const string Axe = "axe";
    public const string Club = "club";
    public const string Mace = "mace";
    public const string Shield = "shield";
    public const string Pistol = "pistol";
    public const string Rifle = "rifle";
    public const string Gun = "gun";
    public const string Bow = "bow";
    public const string Staff = "staff";
    public const string Torch = "torch";
    public const string Katana = "katana";
    public const string Dagger = "dagger";

    /// <summary>The keywords, in the order they are tried.</summary>
    public static IReadOnlyList<string> Keywords { get; } = new[] { Sword, Axe, Club, Mace, Shield, Pistol, Rifle, Gun, Bow, Staff, Torch, Katana, Dagger };

    public static bool IsKnown(string? item)
    {
        if (string.IsNullOrEmpty(item)) return false;
        foreach (var k in Keywords)
            if (item.Contains(k, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
