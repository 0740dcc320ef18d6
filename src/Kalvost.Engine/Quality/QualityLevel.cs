namespace Kalvost.Engine.Quality;

/// <summary>
/// The renderer values of one named quality level. Immutable: the project's list of levels is
/// data, the current choice is state on <see cref="QualitySettings"/>.
/// </summary>
public sealed record QualityLevel
{
    public QualityLevel(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A quality level needs a name.", nameof(name));
        Name = name;
    }

    public string Name { get; }

    public ShadowMode Shadows { get; init; } = ShadowMode.All;

    /// <summary>Distance from the camera beyond which no shadows are drawn, in metres.</summary>
    public float ShadowDistance { get; init; } = 50f;

    /// <summary>Shadow map size in texels (a power of two).</summary>
    public int ShadowResolution { get; init; } = 2048;

    /// <summary>Multisample count: 0 (off), 2, 4 or 8.</summary>
    public int AntiAliasing { get; init; }

    /// <summary>Multiplier on level-of-detail switch distances (below 1 switches to coarser meshes sooner).</summary>
    public float LodBias { get; init; } = 1f;

    /// <summary>Fraction of particles emitters actually spawn, 0..1.</summary>
    public float ParticleDensity { get; init; } = 1f;

    /// <summary>Largest far clip distance the renderer should use at this level; 0 means no cap.</summary>
    public float FarClipHint { get; init; }

    /// <summary>Pixel lights per object before the renderer falls back to vertex lighting.</summary>
    public int PixelLightCount { get; init; } = 4;

    /// <summary>Checks the values; returns null when valid, else a message.</summary>
    public string? Validate()
    {
        if (!float.IsFinite(ShadowDistance) || ShadowDistance < 0f) return $"Quality level '{Name}': shadow distance must be a non-negative number.";
        if (ShadowResolution < 16 || ShadowResolution > 16384 || (ShadowResolution & (ShadowResolution - 1)) != 0)
            return $"Quality level '{Name}': shadow resolution must be a power of two in 16..16384.";
        if (AntiAliasing is not (0 or 2 or 4 or 8)) return $"Quality level '{Name}': anti-aliasing must be 0, 2, 4 or 8 samples.";
        if (!float.IsFinite(LodBias) || LodBias <= 0f) return $"Quality level '{Name}': LOD bias must be positive.";
        if (!float.IsFinite(ParticleDensity) || ParticleDensity < 0f || ParticleDensity > 1f) return $"Quality level '{Name}': particle density must be in 0..1.";
        if (!float.IsFinite(FarClipHint) || FarClipHint < 0f) return $"Quality level '{Name}': far clip hint must be a non-negative number.";
        if (PixelLightCount < 0) return $"Quality level '{Name}': pixel light count must not be negative.";
        return null;
    }
}
