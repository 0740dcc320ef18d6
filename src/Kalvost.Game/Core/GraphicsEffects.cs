using Kalvost.Engine;
using Kalvost.Engine.Quality;

namespace Kalvost.Game.Core;

/// <summary>Applies a saved effect switch to the renderer's quality settings, so the choice is seen, not only stored.</summary>
public static class GraphicsEffects
{
    public static void Apply(World world, string key, bool on)
    {
        var q = world.GetOrAddSystem<QualitySettings>();
        switch (key)
        {
            case PrefKeys.Bloom: q.Bloom = on; break;
            case PrefKeys.AA: q.AntiAliasing = on; break;
            case PrefKeys.Vignette: q.Vignette = on; break;
            case PrefKeys.AO: q.AmbientOcclusion = on; break;
            case PrefKeys.SSR: q.ScreenSpaceReflections = on; break;
            case PrefKeys.MB: q.MotionBlur = on; break;
        }
    }

    /// <summary>Restores the saved switches and frame rate at start (the stored keys are otherwise never read).</summary>
    public static void RestoreSaved(World world)
    {
        var p = world.Prefs;
        foreach (var key in new[] { PrefKeys.Bloom, PrefKeys.AA, PrefKeys.Vignette, PrefKeys.AO, PrefKeys.SSR, PrefKeys.MB })
            Apply(world, key, p.GetInt(key) > 0);
        int fps = p.GetInt(PrefKeys.FPS);
        if (fps is 30 or 60) world.Time.TargetFrameRate = fps;
    }
}
