/*
 * Applies a graphics preset chosen in a story level. SettingsButton sets the engine quality level,
 * saves a preset number, switches effects, marked objects and the camera's far clip, then hands
 * the button to PresetChosen, which remembers it and moves the marks.
 */
using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

public partial class gamecontroller
{
    public bool PostProcess;

    /// <summary>In-level presets. Each ends on its own engine level (0 low, 1 medium, 2 high, 0 lowest); the marks follow in <see cref="PresetChosen"/>.</summary>
    public override void SettingsButton(int button)
    {
        // The saved number is the engine level plus one, so button 1 sets level 1 and stores 2.
        switch (button)
        {
            case 0:
                Quality.SetQualityLevel(0, true);
                World.Prefs.SetInt(PrefKeys.QualitySettings, 1);
                SetPresetEffects(bloomAndAA: false, vignetteOn: false);
                SetLowObjects(false);
                SetFarClip(100f);
                break;
            case 1:
                Quality.SetQualityLevel(1, true);
                World.Prefs.SetInt(PrefKeys.QualitySettings, 2);
                SetPresetEffects(bloomAndAA: true, vignetteOn: false);
                SetLowObjects(true);
                SetFarClip(400f);
                break;
            case 2:
                Quality.SetQualityLevel(2, true);
                World.Prefs.SetInt(PrefKeys.QualitySettings, 3);
                SetPresetEffects(bloomAndAA: true, vignetteOn: true);
                SetLowObjects(true);
                SetFarClip(400f);
                break;
            // Engine level and saved number equal those of button 0; only the far clip differs, 35
            // against 100, so within the level _presetButton tells the two apart.
            case 4:
                Quality.SetQualityLevel(0, true);
                World.Prefs.SetInt(PrefKeys.QualitySettings, 1);
                SetPresetEffects(bloomAndAA: false, vignetteOn: false);
                SetLowObjects(false);
                SetFarClip(35f);
                break;
        }
        // Reached for unlisted buttons too, which PresetChosen ignores.
        PresetChosen(button);
    }

    private void SetFarClip(float far)
    {
        if (cam is not null) cam.FarClip = far;
    }

    public void Low() => Indicate(low);

    public void PostProcesson() => PostProcess = !PostProcess;
}
