using Kalvost.Engine.Rendering;

namespace Kalvost.Game.Player;

/// <summary>
/// The player's weapons: the melee weapons the store sells (ids from 1, in holder order, so weapon n
/// is child n − 1 and "weaponIndex" = n starts with it) and the gunner's firearms.
/// </summary>
public static class PlayerWeaponCatalog
{
    /// <summary>One weapon: its id, object name, held-item model, HUD icon and damage range; a left model adds a weapon in the other hand.</summary>
    public sealed record Entry(int Id, string Name, string Model, string Icon, int MinDamage, int MaxDamage, string? LeftModel = null);

    public const int SwordId = 1;

    public static IReadOnlyList<Entry> Melee { get; } = new Entry[]
    {
        new(SwordId, "Sword", HeldItemModels.Sword, SpriteNames.SwordIcon, 10, 20),
        new(2, "Axe", HeldItemModels.Axe, SpriteNames.AxeIcon, 12, 22),
        new(3, "Mace", HeldItemModels.Mace, SpriteNames.MaceIcon, 14, 24),
        new(4, "Katana", HeldItemModels.Katana, SpriteNames.KatanaIcon, 11, 23),
        new(5, "Twin Daggers", HeldItemModels.Dagger, SpriteNames.DaggersIcon, 7, 13, LeftModel: HeldItemModels.Dagger),
    };

    public static IReadOnlyList<Entry> Firearms { get; } = new Entry[]
    {
        new(1, "Pistol", HeldItemModels.Pistol, SpriteNames.HandGunIcon, 15, 25),
        new(2, "Rifle", HeldItemModels.Rifle, SpriteNames.HandGunIcon, 20, 30),
    };

    /// <summary>The weapon icons by weapon id (index 0, no weapon, holds the empty-hands icon).</summary>
    public static List<string?> IconsById()
    {
        int max = 0;
        foreach (var e in Melee) max = Math.Max(max, e.Id);
        var icons = new List<string?>(new string?[max + 1]) { [0] = SpriteNames.HandGunIcon };
        foreach (var e in Melee) icons[e.Id] = e.Icon;
        return icons;
    }
}
