using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>Proportions and colours of a procedural humanoid (player, companion, enemies, the big troll).</summary>
public sealed record CharacterBuild
{
    /// <summary>Overall height in metres (about 1.8 for a person).</summary>
    public float Height { get; init; } = 1.8f;

    /// <summary>Width multiplier of torso and limbs (1 = average, 1.6 = heavy).</summary>
    public float Bulk { get; init; } = 1f;

    public Color Skin { get; init; } = new(0.86f, 0.68f, 0.55f);
    public Color Shirt { get; init; } = new(0.2f, 0.4f, 0.75f);
    public Color Trousers { get; init; } = new(0.22f, 0.22f, 0.28f);
    public Color Boots { get; init; } = new(0.15f, 0.1f, 0.07f);
    public Color Hair { get; init; } = new(0.25f, 0.16f, 0.08f);

    public static CharacterBuild Player { get; } = new();

    public static CharacterBuild Companion { get; } = new() { Height = 1.7f, Shirt = new(0.25f, 0.6f, 0.3f), Hair = new(0.8f, 0.65f, 0.3f) };

    public static CharacterBuild Enemy { get; } = new() { Skin = new(0.45f, 0.6f, 0.35f), Shirt = new(0.45f, 0.15f, 0.12f), Trousers = new(0.3f, 0.25f, 0.2f), Hair = new(0.1f, 0.1f, 0.1f) };

    public static CharacterBuild Troll { get; } = new() { Height = 3.0f, Bulk = 1.7f, Skin = new(0.4f, 0.5f, 0.45f), Shirt = new(0.35f, 0.3f, 0.25f), Trousers = new(0.25f, 0.2f, 0.15f), Hair = new(0.2f, 0.2f, 0.2f) };
}
