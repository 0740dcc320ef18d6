/*
 * Handles the graphics buttons of the companion level. A preset button clicks and runs through
 * Preset, while the switches declared new hide the base method, click and then call it. Because
 * the class names ILevelController again, calls through that interface land on these versions; a
 * call through a LevelControllerBase reference gets the base one instead.
 */
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

/// <summary>In-level presets: engine level, saved preset and effect switches only; no scene objects, no camera.</summary>
public partial class gamecontroller1
{
    public override void SettingsButton(int button)
    {
        ClickSound();
        // Preset takes the engine level first and the saved number second: button 0 sets level 0
        // and stores 1. Buttons other than 0, 1 and 2 only click.
        switch (button)
        {
            case 0: Preset(0, 1, bloomAndAA: false, vignetteOn: false, low); break;
            case 1: Preset(1, 2, bloomAndAA: true, vignetteOn: false, medium); break;
            case 2: Preset(2, 3, bloomAndAA: true, vignetteOn: true, high); break;
        }
    }

    private void Preset(int level, int saved, bool bloomAndAA, bool vignetteOn, GameObject? shown)
    {
        Quality.SetQualityLevel(level, true);
        World.Prefs.SetInt(PrefKeys.QualitySettings, saved);
        SetPresetEffects(bloomAndAA, vignetteOn);
        Indicate(shown);
    }

    /// <summary>Marks the saved preset's button when the settings panel opens.</summary>
    public override void ShowCurrentPreset()
    {
        // At most one mark is on; a saved value outside 1 to 4 turns all four off.
        int saved = World.Prefs.GetInt(PrefKeys.QualitySettings);
        low?.SetActive(saved == 1);
        medium?.SetActive(saved == 2);
        high?.SetActive(saved == 3);
        lowest?.SetActive(saved == 4);
    }

    /// <summary>Low also switches bloom off, leaving the bloom mark alone.</summary>
    public void Low()
    {
        Indicate(low);
        // The field and the saved setting are cleared together so that the two agree.
        bloom = false;
        World.Prefs.SetInt(GraphicsEffects.Bloom.PrefKey, 0);
    }

    public new void Bloom()
    {
        ClickSound();
        base.Bloom();
    }

    public new void AA()
    {
        ClickSound();
        base.AA();
    }

    public new void Vignette()
    {
        ClickSound();
        base.Vignette();
    }

    public new void AO()
    {
        ClickSound();
        base.AO();
    }

    public new void SSR()
    {
        ClickSound();
        base.SSR();
    }

    public new void MotionBlur()
    {
        ClickSound();
        base.MotionBlur();
    }

    public new void fpsHigh()
    {
        ClickSound();
        base.fpsHigh();
    }

    public new void fpsLow()
    {
        ClickSound();
        base.fpsLow();
    }
}
