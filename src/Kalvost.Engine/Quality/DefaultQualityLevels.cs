namespace Kalvost.Engine.Quality;

/// <summary>
/// The four levels the game ships with, from cheapest (index 0) to best (index 3). They set no far clip
/// hint: the game sets camera ranges itself.
/// </summary>
public static class DefaultQualityLevels
{
    public static readonly QualityLevel VeryLow = new("VeryLow")
    {
        Shadows = ShadowMode.Off, ShadowDistance = 0f, ShadowResolution = 256, AntiAliasing = 0,
        LodBias = 0.3f, ParticleDensity = 0.25f, PixelLightCount = 0,
    };

    public static readonly QualityLevel Low = new("Low")
    {
        Shadows = ShadowMode.HardOnly, ShadowDistance = 20f, ShadowResolution = 512, AntiAliasing = 0,
        LodBias = 0.5f, ParticleDensity = 0.5f, PixelLightCount = 1,
    };

    public static readonly QualityLevel Medium = new("Medium")
    {
        Shadows = ShadowMode.All, ShadowDistance = 40f, ShadowResolution = 1024, AntiAliasing = 2,
        LodBias = 1f, ParticleDensity = 0.75f, PixelLightCount = 2,
    };

    public static readonly QualityLevel High = new("High")
    {
        Shadows = ShadowMode.All, ShadowDistance = 80f, ShadowResolution = 2048, AntiAliasing = 4,
        LodBias = 1.5f, ParticleDensity = 1f, PixelLightCount = 4,
    };

    /// <summary>A fresh array each call, so callers may edit their copy of the list.</summary>
    public static QualityLevel[] Create() => new[] { VeryLow, Low, Medium, High };
}
