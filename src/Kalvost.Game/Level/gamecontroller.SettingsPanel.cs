using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

public partial class gamecontroller
{
    // the preset button pressed in this level (-1: none yet); the lowest one stores "QualitySettings" = 1
    private int _presetButton = -1;

    /// <summary>Marks the current preset's button and no other: the one pressed in this level, else the saved one.</summary>
    public override void ShowCurrentPreset()
    {
        int button = _presetButton >= 0 ? _presetButton : World.Prefs.GetInt(PrefKeys.QualitySettings) switch
        {
            1 => 0,
            2 => 1,
            3 => 2,
            4 => 4,
            _ => -1,
        };
        low?.SetActive(button == 0);
        medium?.SetActive(button == 1);
        high?.SetActive(button == 2);
        lowest?.SetActive(button == 4);
    }

    private void PresetChosen(int button)
    {
        if (button is not (0 or 1 or 2 or 4)) return;
        _presetButton = button;
        ShowCurrentPreset();
    }
}
