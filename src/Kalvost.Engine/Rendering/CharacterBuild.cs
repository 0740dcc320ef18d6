using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>Proportions and colours of a procedural humanoid; the game keeps its characters' builds.</summary>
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

    /// <summary>Clothing and face details drawn over the body; unknown values draw as <see cref="CharacterOutfit.Plain"/>.</summary>
    public CharacterOutfit Outfit { get; init; }

    /// <summary>A person of average build, drawn when nothing else is set.</summary>
    public static CharacterBuild Default { get; } = new();
}
