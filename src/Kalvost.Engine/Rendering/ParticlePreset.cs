namespace Kalvost.Engine.Rendering;

/// <summary>Looks the renderer knows how to draw; Custom uses only the emitter's own settings.</summary>
public enum ParticlePreset
{
    Custom = 0,
    Fire = 1,
    Poison = 2,
    Sparks = 3,
    Blood = 4,
    MuzzleFlash = 5,
    Smoke = 6,
    Dust = 7,
    Splash = 8,
}
