using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>
/// A level's light: sky colours, the tint of the sun, the ambient from above and below, fog
/// thickness and cloud cover. Fog takes the sky's horizon colour so distance fades into the sky.
/// </summary>
public sealed class LightSet
{
    public LightSet(Color skyZenith, Color skyHorizon, Color sunTint, Color ambientSky, Color ambientGround, float fogDensity, float cloudCover)
    {
        SkyZenith = skyZenith;
        SkyHorizon = skyHorizon;
        SunTint = sunTint;
        AmbientSky = ambientSky;
        AmbientGround = ambientGround;
        FogDensity = float.IsFinite(fogDensity) ? Math.Clamp(fogDensity, 0f, 1f) : 0.01f;
        CloudCover = float.IsFinite(cloudCover) ? Math.Clamp(cloudCover, 0f, 1f) : 0.4f;
    }

    public Color SkyZenith { get; }

    public Color SkyHorizon { get; }

    /// <summary>Multiplies the directional light's own colour.</summary>
    public Color SunTint { get; }

    /// <summary>Ambient on surfaces facing up.</summary>
    public Color AmbientSky { get; }

    /// <summary>Ambient on surfaces facing down (light bounced off the ground).</summary>
    public Color AmbientGround { get; }

    /// <summary>Exponential fog per metre beyond the fog start (0 none; 0.02 hazy).</summary>
    public float FogDensity { get; }

    /// <summary>0 clear sky, 1 overcast.</summary>
    public float CloudCover { get; }

    public Color FogColor => SkyHorizon;

    /// <summary>A clear midday.</summary>
    public static LightSet Default { get; } = new(new Color(0.28f, 0.47f, 0.78f), new Color(0.70f, 0.78f, 0.86f), new Color(1f, 0.97f, 0.92f),
        new Color(0.36f, 0.40f, 0.48f), new Color(0.24f, 0.22f, 0.18f), 0.008f, 0.35f);

    /// <summary>Late afternoon: a golden sun, warm haze.</summary>
    public static LightSet Warm { get; } = new(new Color(0.30f, 0.42f, 0.66f), new Color(0.88f, 0.72f, 0.56f), new Color(1f, 0.84f, 0.64f),
        new Color(0.36f, 0.34f, 0.38f), new Color(0.28f, 0.22f, 0.16f), 0.010f, 0.3f);

    /// <summary>A grey, cool day under heavy cloud.</summary>
    public static LightSet Cool { get; } = new(new Color(0.36f, 0.42f, 0.52f), new Color(0.62f, 0.66f, 0.72f), new Color(0.80f, 0.86f, 0.96f),
        new Color(0.40f, 0.44f, 0.52f), new Color(0.20f, 0.21f, 0.22f), 0.014f, 0.7f);
}
