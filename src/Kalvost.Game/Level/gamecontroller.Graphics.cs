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
        SetSwitch(ref bloom, bloomAndAA, PrefKeys.Bloom, bloombutton);
        SetSwitch(ref antialising, bloomAndAA, PrefKeys.AA, antialisingbutton);
        SetSwitch(ref vignette, vignetteOn, PrefKeys.Vignette, vignettebutton);
    }

    private void SetSwitch(ref bool state, bool on, string key, GameObject? indicator)
        => GraphicsEffects.SetSwitch(World, ref state, on, key, indicator);

    private void FlipSwitch(ref bool state, string key, GameObject? indicator) => SetSwitch(ref state, !state, key, indicator);

    public void Low() => Preset(low);

    public void Medium() => Preset(medium);

    public void High() => Preset(high);

    private void Preset(GameObject? shown)
    {
        foreach (var g in new[] { low, medium, high }) g?.SetActive(g == shown);
    }

    public void Bloom() => FlipSwitch(ref bloom, PrefKeys.Bloom, bloombutton);

    public void AA() => FlipSwitch(ref antialising, PrefKeys.AA, antialisingbutton);

    public void Vignette() => FlipSwitch(ref vignette, PrefKeys.Vignette, vignettebutton);

    public void AO() => FlipSwitch(ref AmbientOclusion, PrefKeys.AO, AmbientOclusionbutton);

    public void SSR() => FlipSwitch(ref screenSpaceReflection, PrefKeys.SSR, screenSpaceReflectionbutton);

    public void MotionBlur() => FlipSwitch(ref motionBlur, PrefKeys.MB, motionBlurbutton);

    public void fpsHigh() => GraphicsEffects.SetFrameRate(World, 60, highFps, LowFps);

    public void fpsLow() => GraphicsEffects.SetFrameRate(World, 30, highFps, LowFps);

    public void PostProcesson() => PostProcess = !PostProcess;
}
