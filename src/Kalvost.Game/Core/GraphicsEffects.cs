using Kalvost.Engine;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Quality;

namespace Kalvost.Game.Core;

/// <summary>
/// The six effect switches, in the order the settings screens show them, and what a switch does: saves
/// its key, applies it to the renderer's quality settings (so the choice is seen, not only stored) and
/// moves its "on" indicator.
/// </summary>
public static class GraphicsEffects
{
    public static EffectSwitch Bloom { get; } = new(PostEffect.Bloom, "Bloom", PrefKeys.Bloom, PrefKeys.EffectsSettingsBloom);
    public static EffectSwitch AntiAliasing { get; } = new(PostEffect.AntiAliasing, "Anti-aliasing", PrefKeys.AA, PrefKeys.EffectsSettingsAA);
    public static EffectSwitch Vignette { get; } = new(PostEffect.Vignette, "Vignette", PrefKeys.Vignette, PrefKeys.EffectsSettingsVignett);
    public static EffectSwitch AmbientOcclusion { get; } = new(PostEffect.AmbientOcclusion, "Occlusion", PrefKeys.AO, null);
    public static EffectSwitch ScreenSpaceReflections { get; } = new(PostEffect.ScreenSpaceReflections, "Reflections", PrefKeys.SSR, null);
    public static EffectSwitch MotionBlur { get; } = new(PostEffect.MotionBlur, "Motion blur", PrefKeys.MB, null);

    /// <summary>Every switch, in button order.</summary>
    public static IReadOnlyList<EffectSwitch> Switches { get; } = new[] { Bloom, AntiAliasing, Vignette, AmbientOcclusion, ScreenSpaceReflections, MotionBlur };

    /// <summary>The switches the toggle panel has a toggle for, in toggle order (bloom, anti-aliasing, vignette).</summary>
    public static IReadOnlyList<EffectSwitch> PanelSwitches { get; } = Switches.Where(s => s.PanelPrefKey is not null).ToArray();

    public static void Apply(World world, PostEffect effect, bool on) => world.GetOrAddSystem<QualitySettings>().SetEffect(effect, on);

    /// <summary>Sets one effect switch: its state field, its saved key, the renderer and its "on" indicator.</summary>
    public static void SetSwitch(World world, ref bool state, bool on, EffectSwitch effect, GameObject? indicator)
    {
        state = on;
        world.Prefs.SetInt(effect.PrefKey, on ? 1 : 0);
        Apply(world, effect.Effect, on);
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
        foreach (var s in Switches) Apply(world, s.Effect, p.GetInt(s.PrefKey) > 0);
        int fps = p.GetInt(PrefKeys.FPS);
        if (fps is 30 or 60) world.Time.TargetFrameRate = fps;
        // the renderer starts on the saved preset's level (1 low, 2 medium, 3 high, 4 lowest)
        int level = p.GetInt(PrefKeys.QualitySettings) switch { 1 => 0, 2 => 1, 3 => 2, 4 => 0, _ => -1 };
        var q = world.GetOrAddSystem<QualitySettings>();
        if (level >= 0 && level < q.LevelCount) q.SetQualityLevel(level, true);
    }
}
