namespace Kalvost.Engine.Rendering;

/// <summary>A settable set of render switches; the default is a high-quality level.</summary>
public sealed class RenderSwitches : IRenderSwitches
{
    private float _shadowDistance = 40f;
    private float _particleDensity = 1f;
    private float _farClipScale = 1f;

    public bool Shadows { get; set; } = true;

    public float ShadowDistance
    {
        get => _shadowDistance;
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

    public float FarClipScale
    {
        get => _farClipScale;
        set => _farClipScale = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 1f) : _farClipScale;
    }
}
