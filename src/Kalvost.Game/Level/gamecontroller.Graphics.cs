using Kalvost.Engine.Objects;
using Kalvost.Engine.Quality;
using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

public partial class gamecontroller
{
    public bool bloom, antialising, screenSpaceReflection, AmbientOclusion, motionBlur, vignette;
    public GameObject? bloombutton, antialisingbutton, screenSpaceReflectionbutton, AmbientOclusionbutton, motionBlurbutton, vignettebutton;
    public GameObject? low, medium, high;
    public bool PostProcess;

    private QualitySettings Quality => World.GetOrAddSystem<QualitySettings>();

    /// <summary>In-level presets. Each ends on its own engine level (0 low, 1 medium, 2 high, 0 lowest).</summary>
    public void SettingsButton(int button)
    {
        switch (button)
        {
            case 0:
                Show(low);
                Hide(high);
                Quality.SetQualityLevel(0, true);
                World.Prefs.SetInt(PrefKeys.QualitySettings, 1);
                SetEffects(bloomAndAA: false, vignetteOn: false);
                SetLowObjects(false);
                SetFarClip(100f);
                break;
            case 1:
                Hide(low);
                Hide(high);
                Quality.SetQualityLevel(1, true);
                World.Prefs.SetInt(PrefKeys.QualitySettings, 2);
                SetEffects(bloomAndAA: true, vignetteOn: false);
                SetLowObjects(true);
                SetFarClip(400f);
                break;
            case 2:
                Hide(low);
                Show(high);
                Quality.SetQualityLevel(2, true);
                World.Prefs.SetInt(PrefKeys.QualitySettings, 3);
                SetEffects(bloomAndAA: true, vignetteOn: true);
                SetLowObjects(true);
                SetFarClip(400f);
                break;
            case 4:
                Hide(low);
                Hide(high);
                Quality.SetQualityLevel(0, true);
                World.Prefs.SetInt(PrefKeys.QualitySettings, 1);
                SetEffects(bloomAndAA: false, vignetteOn: false);
                SetLowObjects(false);
                SetFarClip(35f);
                break;
        }
        PresetChosen(button);
    }

    private void SetFarClip(float far)
    {
        if (cam is not null) cam.FarClip = far;
    }

    private void SetEffects(bool bloomAndAA, bool vignetteOn)
    {
        SetSwitch(ref bloom, bloomAndAA, GraphicsEffects.Bloom, bloombutton);
        SetSwitch(ref antialising, bloomAndAA, GraphicsEffects.AntiAliasing, antialisingbutton);
        SetSwitch(ref vignette, vignetteOn, GraphicsEffects.Vignette, vignettebutton);
    }

    private void SetSwitch(ref bool state, bool on, EffectSwitch effect, GameObject? indicator)
        => GraphicsEffects.SetSwitch(World, ref state, on, effect, indicator);

    public void Low() => Preset(low);

    public void Medium() => Preset(medium);

    public void High() => Preset(high);

    private void Preset(GameObject? shown)
    {
        foreach (var g in new[] { low, medium, high }) g?.SetActive(g == shown);
    }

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

    public void PostProcesson() => PostProcess = !PostProcess;
}
