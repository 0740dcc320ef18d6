/*
 * Applies the graphics presets of the main menu and saves which one was taken. SettingsButton goes
 * through Preset, while FirstTimeQualityButtons goes through FirstRun and then calls the
 * frame-rate, effect and indicator methods one by one. Both paths store the choice under the same
 * preference key and use ShowOnly to light one of the four indicators.
 */
using Kalvost.Engine.Objects;
using Kalvost.Engine.Quality;
using Kalvost.Game.Core;

namespace Kalvost.Game.Menu;

public partial class MainMenuScript
{
    public GameObject? low, medium, high, patato;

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

    /// <summary>
    /// The two numbers differ: level goes to the engine's quality settings, saved is the preset
    /// number kept in the preferences. Medium, for example, runs at level 1 and is stored as 2.
    /// </summary>
    private void Preset(GameObject? indicator, int level, int saved, bool bloomAndAA, bool vignetteOn)
    {
        ShowOnly(indicator);
        Quality.SetQualityLevel(level, true);
        World.Prefs.SetInt(PrefKeys.QualitySettings, saved);
        SetPresetEffects(bloomAndAA, vignetteOn);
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
        // With a null argument, each assigned indicator is switched off.
        foreach (var g in new[] { low, medium, high, patato }) g?.SetActive(g == shown);
    }

    public void Low() => ShowOnly(low);

    public void Medium() => ShowOnly(medium);

    public void High() => ShowOnly(high);

    public void Patato() => ShowOnly(patato);
}
