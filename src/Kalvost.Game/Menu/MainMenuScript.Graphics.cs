using Kalvost.Engine.Objects;
using Kalvost.Engine.Quality;
using Kalvost.Game.Core;

namespace Kalvost.Game.Menu;

public partial class MainMenuScript
{
    public bool bloom, antialising, screenSpaceReflection, AmbientOclusion, motionBlur, vignette;
    public GameObject? bloombutton, antialisingbutton, screenSpaceReflectionbutton, AmbientOclusionbutton, motionBlurbutton, vignettebutton;
    public GameObject? low, medium, high, patato;
    public GameObject? highFps, LowFps;

    private QualitySettings Quality => World.GetOrAddSystem<QualitySettings>();

    public void SettingsButton(int button)
    {
        switch (button)
        {
            case 0: Preset(low, 0, 1, bloomAndAA: false, vignetteOn: false); break;
            case 1: Preset(medium, 1, 2, bloomAndAA: true, vignetteOn: false); break;
            case 2: Preset(high, 2, 3, bloomAndAA: true, vignetteOn: true); break;
            case 3: Preset(patato, 2, 4, bloomAndAA: false, vignetteOn: false); break;
        }
    }

    private void Preset(GameObject? indicator, int level, int saved, bool bloomAndAA, bool vignetteOn)
    {
        ShowOnly(indicator);
        Quality.SetQualityLevel(level, true);
        World.Prefs.SetInt(PrefKeys.QualitySettings, saved);
        SetSwitch(ref bloom, bloomAndAA, GraphicsEffects.Bloom, bloombutton);
        SetSwitch(ref antialising, bloomAndAA, GraphicsEffects.AntiAliasing, antialisingbutton);
        SetSwitch(ref vignette, vignetteOn, GraphicsEffects.Vignette, vignettebutton);
    }

    public void FirstTimeQualityButtons(int button)
    {
        switch (button)
        {
            case 0:
                FirstRun(0, 1);
                fpsHigh();
                Low();
                break;
            case 1:
                FirstRun(1, 2);
                fpsHigh();
                Bloom();
                AA();
                Vignette();
                Medium();
                break;
            case 2:
                FirstRun(2, 3);
                fpsLow();
                Bloom();
                AA();
                Vignette();
                High();
                break;
            case 4:
                FirstRun(0, 4);
                fpsLow();
                Patato();
                break;
        }
    }

    private void FirstRun(int level, int saved)
    {
        Quality.SetQualityLevel(level, true);
        World.Prefs.SetInt(PrefKeys.QualitySettings, saved);
    }

    private void ShowOnly(GameObject? shown)
    {
        foreach (var g in new[] { low, medium, high, patato }) g?.SetActive(g == shown);
    }

    public void Low() => ShowOnly(low);

    public void Medium() => ShowOnly(medium);

    public void High() => ShowOnly(high);

    public void Patato() => ShowOnly(patato);

    private void SetSwitch(ref bool state, bool on, EffectSwitch effect, GameObject? indicator)
        => GraphicsEffects.SetSwitch(World, ref state, on, effect, indicator);

    /// <summary>Flips one effect switch; the six named switches are this with their entry of the table.</summary>
    public void FlipEffect(EffectSwitch effect)
    {
        ref bool state = ref EffectState(effect.Effect);
        SetSwitch(ref state, !state, effect, EffectIndicator(effect.Effect));
    }

    /// <summary>Gives a switch its "on" indicator (the settings screen's builder calls this for each button).</summary>
    public void SetEffectIndicator(EffectSwitch effect, GameObject? indicator) => EffectIndicator(effect.Effect) = indicator;

    private ref bool EffectState(PostEffect effect)
    {
        switch (effect)
        {
            case PostEffect.Bloom: return ref bloom;
            case PostEffect.AntiAliasing: return ref antialising;
            case PostEffect.Vignette: return ref vignette;
            case PostEffect.AmbientOcclusion: return ref AmbientOclusion;
            case PostEffect.ScreenSpaceReflections: return ref screenSpaceReflection;
            case PostEffect.MotionBlur: return ref motionBlur;
            default: throw new ArgumentOutOfRangeException(nameof(effect), effect, "Not one of the six effect switches.");
        }
    }

    private ref GameObject? EffectIndicator(PostEffect effect)
    {
        switch (effect)
        {
            case PostEffect.Bloom: return ref bloombutton;
            case PostEffect.AntiAliasing: return ref antialisingbutton;
            case PostEffect.Vignette: return ref vignettebutton;
            case PostEffect.AmbientOcclusion: return ref AmbientOclusionbutton;
            case PostEffect.ScreenSpaceReflections: return ref screenSpaceReflectionbutton;
            case PostEffect.MotionBlur: return ref motionBlurbutton;
            default: throw new ArgumentOutOfRangeException(nameof(effect), effect, "Not one of the six effect switches.");
        }
    }

    public void Bloom() => FlipEffect(GraphicsEffects.Bloom);

    public void AA() => FlipEffect(GraphicsEffects.AntiAliasing);

    public void Vignette() => FlipEffect(GraphicsEffects.Vignette);

    public void AO() => FlipEffect(GraphicsEffects.AmbientOcclusion);

    public void SSR() => FlipEffect(GraphicsEffects.ScreenSpaceReflections);

    public void MotionBlur() => FlipEffect(GraphicsEffects.MotionBlur);

    public void fpsHigh() => GraphicsEffects.SetFrameRate(World, 60, highFps, LowFps);

    public void fpsLow() => GraphicsEffects.SetFrameRate(World, 30, highFps, LowFps);
}
