/*
 * Stores render quality settings whose numeric setters never throw: out-of-range numbers are
 * clamped, while non-finite floats and unsupported shadow resolutions leave the previous value in
 * place.
 */
namespace Kalvost.Engine.Rendering;

/// <summary>A settable set of render switches; the default is a high-quality level.</summary>
public sealed class RenderSwitches : IRenderSwitches
{
    private float _shadowDistance = 40f;
    private float _particleDensity = 1f;
    private float _farClipScale = 1f;
    private int _shadowResolution = 2048;
    private int _pixelLights = 4;

    public bool Shadows { get; set; } = true;

    public bool SoftShadows { get; set; } = true;

    public float ShadowDistance
    {
        get => _shadowDistance;
        // The finite check is needed because Math.Max passes NaN through; negatives become 0.
        set => _shadowDistance = float.IsFinite(value) ? Math.Max(0f, value) : _shadowDistance;
    }

    public bool Bloom { get; set; }
    public bool Vignette { get; set; } = true;
    public bool AntiAliasing { get; set; }
    public bool AmbientOcclusion { get; set; }
    public bool ScreenSpaceReflections { get; set; }
    public bool MotionBlur { get; set; }

    public float ParticleDensity
    {
        get => _particleDensity;
        set => _particleDensity = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _particleDensity;
    }

    public int ShadowResolution
    {
        get => _shadowResolution;
        // A power of two shares no bits with the number below it: 1024 & 1023 is 0, but 1000 & 999
        // is 992, so 1000 is ignored.
        set => _shadowResolution = value >= 16 && value <= 8192 && (value & (value - 1)) == 0 ? value : _shadowResolution;
    }

    public int PixelLightCount
    {
        get => _pixelLights;
        set => _pixelLights = Math.Clamp(value, 0, 8);
    }

    public float FarClipScale
    {
        get => _farClipScale;
        // The floor keeps the scale above zero: setting 0 stores 0.05.
        set => _farClipScale = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 1f) : _farClipScale;
    }
}
