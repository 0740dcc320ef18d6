/*
 * Answers each render switch by combining the settings' own toggles with the values of the current
 * quality level, so a change of level shows at the next read.
 */
using Kalvost.Engine.Quality;
using Kalvost.Engine.Rendering;

namespace Kalvost.Desktop.Rendering;

/// <summary>The render switches read live from the world's quality settings.</summary>
internal sealed class QualitySwitches(QualitySettings quality) : IRenderSwitches
{
    public bool Shadows => quality.CurrentLevel.Shadows != ShadowMode.Off;
    /// <summary>
    /// Only ShadowMode.All softens edges; any other mode except Off still gives hard shadows.
    /// </summary>
    public bool SoftShadows => quality.CurrentLevel.Shadows == ShadowMode.All;
    public float ShadowDistance => quality.CurrentLevel.ShadowDistance;
    public bool Bloom => quality.Bloom;
    public bool Vignette => quality.Vignette;
    public bool AntiAliasing => quality.AntiAliasing || quality.CurrentLevel.AntiAliasing > 0;
    public bool AmbientOcclusion => quality.AmbientOcclusion;
    public bool ScreenSpaceReflections => quality.ScreenSpaceReflections;
    public bool MotionBlur => quality.MotionBlur;
    public float ParticleDensity => quality.CurrentLevel.ParticleDensity;
    public int ShadowResolution => Math.Min(quality.CurrentLevel.ShadowResolution, 4096);
    public int PixelLightCount => quality.CurrentLevel.PixelLightCount;

    public float FarClipScale
    {
        get
        {
            float hint = quality.CurrentLevel.FarClipHint;
            // A hint of 100 gives 0.5, 5 is raised to 0.05, and 200 or more gives 1, as does a
            // missing (zero or negative) hint.
            return hint > 0f ? Math.Clamp(hint / 200f, 0.05f, 1f) : 1f;
        }
    }
}
