namespace Kalvost.Engine.Rendering;

/// <summary>
/// The quality-dependent switches a renderer reads each frame. The quality settings feed
/// them; tests and tools can set them directly.
/// </summary>
public interface IRenderSwitches
{
    bool Shadows { get; }

    /// <summary>Filtered shadow edges; off draws hard, single-sample edges (cheaper).</summary>
    bool SoftShadows { get; }

    /// <summary>Casters farther than this from the camera are left out of the shadow pass.</summary>
    float ShadowDistance { get; }

    bool Bloom { get; }
    bool Vignette { get; }
    bool AntiAliasing { get; }
    bool AmbientOcclusion { get; }
    bool ScreenSpaceReflections { get; }
    bool MotionBlur { get; }

    /// <summary>Fraction (0..1) of each emitter's particles that are spawned.</summary>
    float ParticleDensity { get; }

    /// <summary>Multiplier (0..1] on every camera's far clip.</summary>
    float FarClipScale { get; }

    /// <summary>Shadow map size in texels (a power of two).</summary>
    int ShadowResolution { get; }

    /// <summary>Point lights shaded per pixel (the nearest ones win).</summary>
    int PixelLightCount { get; }
}
