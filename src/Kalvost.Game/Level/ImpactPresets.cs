using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;

namespace Kalvost.Game.Level;

/// <summary>Which particles a blow or shot throws up from what it strikes: blood from bodies, sparks from hard surfaces, dust from soft ones, spray from water.</summary>
public static class ImpactPresets
{
    /// <summary>The burst for a named surface (the scenery material's name); unknown names give dust.</summary>
    public static ParticlePreset ForSurface(string? surface) => surface switch
    {
        "Stone" or "Brick" or "Metal" => ParticlePreset.Sparks,
        "Water" => ParticlePreset.Splash,
        "Flesh" => ParticlePreset.Blood,
        _ => ParticlePreset.Dust,
    };

    /// <summary>The burst for an object: a body bleeds, anything else by its drawn material's surface.</summary>
    public static ParticlePreset ForObject(GameObject? target)
    {
        if (target is null || target.IsDestroyed) return ParticlePreset.Dust;
        var root = target.Transform.Root.GameObject;
        if (root.GetComponentInChildren<CharacterRig>(true) is not null) return ParticlePreset.Blood;
        return ForSurface(target.GetComponentInParent<MeshRenderer>()?.Material?.Name ?? root.GetComponentInChildren<MeshRenderer>(true)?.Material?.Name);
    }
}
