using Kalvost.Engine.Rendering;

namespace Kalvost.Game.Content;

/// <summary>How the game's characters look: the player, the companion, the enemies and the big troll.</summary>
public static class CharacterPresets
{
    public static CharacterBuild Player { get; } = new() { Outfit = CharacterOutfit.Player };

    public static CharacterBuild Companion { get; } = new() { Height = 1.7f, Shirt = new(0.25f, 0.6f, 0.3f), Hair = new(0.8f, 0.65f, 0.3f), Outfit = CharacterOutfit.Companion };

    public static CharacterBuild Enemy { get; } = new() { Skin = new(0.45f, 0.6f, 0.35f), Shirt = new(0.45f, 0.15f, 0.12f), Trousers = new(0.3f, 0.25f, 0.2f), Hair = new(0.1f, 0.1f, 0.1f), Outfit = CharacterOutfit.Fighter };

    /// <summary>The rifle gunman: the enemy's colours in a gunman's clothes.</summary>
    public static CharacterBuild Gunman { get; } = Enemy with { Shirt = new(0.4f, 0.3f, 0.18f), Outfit = CharacterOutfit.Gunman };

    public static CharacterBuild Troll { get; } = new() { Height = 3.0f, Bulk = 1.7f, Skin = new(0.4f, 0.5f, 0.45f), Shirt = new(0.35f, 0.3f, 0.25f), Trousers = new(0.25f, 0.2f, 0.15f), Hair = new(0.2f, 0.2f, 0.2f), Outfit = CharacterOutfit.Troll };
}
