using Kalvost.Engine;
using Kalvost.Engine.Objects;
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

    /// <summary>Sets one effect switch: its state field, its saved key, the renderer and its "on" indicator.</summary>
    public static void SetSwitch(World world, ref bool state, bool on, string key, GameObject? indicator)
    {
        state = on;
        world.Prefs.SetInt(key, on ? 1 : 0);
        Apply(world, key, on);
        indicator?.SetActive(on);
    }

    /// <summary>The frame-rate buttons: 60 shows the high indicator, 30 the low one; saves and applies the rate.</summary>
    public static void SetFrameRate(World world, int fps, GameObject? highFps, GameObject? lowFps)
    {
        highFps?.SetActive(fps == 60);
        lowFps?.SetActive(fps != 60);
        world.Prefs.SetInt(PrefKeys.FPS, fps);
        world.Time.TargetFrameRate = fps;
    }

    /// <summary>Restores the saved switches and frame rate at start (the stored keys are otherwise never read).</summary>
    public static void RestoreSaved(World world)
    {
        var p = world.Prefs;
        foreach (var key in new[] { PrefKeys.Bloom, PrefKeys.AA, PrefKeys.Vignette, PrefKeys.AO, PrefKeys.SSR, PrefKeys.MB })
            Apply(world, key, p.GetInt(key) > 0);
        int fps = p.GetInt(PrefKeys.FPS);
        if (fps is 30 or 60) world.Time.TargetFrameRate = fps;
        // the renderer starts on the saved preset's level (1 low, 2 medium, 3 high, 4 lowest)
        int level = p.GetInt(PrefKeys.QualitySettings) switch { 1 => 0, 2 => 1, 3 => 2, 4 => 0, _ => -1 };
        var q = world.GetOrAddSystem<QualitySettings>();
        if (level >= 0 && level < q.LevelCount) q.SetQualityLevel(level, true);
    }
}
