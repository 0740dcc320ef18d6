/*
 * Loads, shows and changes the quality preset, the effect switches and the frame rate of a toggle
 * panel. Start reads the saved preset and applies it, which also writes the preset's effect values
 * and then sets the effect toggles from them. EnableQualityToggles must run after Start, because
 * it selects the toggle for qualityIndex. Two flags hold back the handlers: SetQuality waits for
 * onceQuality, and the effect setters wait for onceEffects.
 */
using Kalvost.Engine.Objects;
using Kalvost.Engine.Quality;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Menu;

/// <summary>
/// The toggle-based quality panel: presets 0 (very low) to 3 (high) as toggles named "VeryLow",
/// "Low", "Medium", "High" under one group, three effect toggles and two frame-rate toggles. It
/// stays inert until its own toggles are in their saved state, so that set-up is not taken for a choice.
/// </summary>
public class QualitySetting : Behaviour
{
    public ToggleGroup? toggleGroupQualitySetting;
    public int qualityIndex;
    public Toggle[] toggleEffects = Array.Empty<Toggle>();
    public Toggle[] toggleFps = Array.Empty<Toggle>();
    public bool onceQuality;
    public bool onceEffects;

    private QualitySettings Quality => World.GetOrAddSystem<QualitySettings>();

    /// <summary>The first switched-on toggle of the group, or null.</summary>
    public Toggle? CurrentQualitySelect => toggleGroupQualitySetting?.GetFirstActiveToggle();

    protected override void Start()
    {
        qualityIndex = World.Prefs.GetInt(PrefKeys.QualitySettings);
        GetSaveQaulity(qualityIndex);
    }

    public void GetSaveQaulity(int id)
    {
        switch (id)
        {
            case 0: ApplyPreset(0, 0, effectsOn: false, fps: 30); break;
            case 1: ApplyPreset(1, 1, effectsOn: false, fps: 30); break;
            case 2: ApplyPreset(2, 2, effectsOn: true, fps: 30); break;
            case 3: ApplyPreset(3, 3, effectsOn: true, fps: 60); break;
            // Other ids, such as the menu's 4, leave the level, the preferences and the toggles as
            // they are.
            default: return;
        }
        GetSaveEffectsToggles(toggleEffects);
    }

    /// <summary>
    /// Overwrites the stored effect switches with the preset's single on or off value, so callers
    /// reload the effect toggles afterwards. A null fps leaves the target frame rate as it was.
    /// </summary>
    private void ApplyPreset(int level, int saved, bool effectsOn, int? fps)
    {
        Quality.SetQualityLevel(level, true);
        World.Prefs.SetInt(PrefKeys.QualitySettings, saved);
        int v = effectsOn ? 1 : 0;
        foreach (var e in GraphicsEffects.PanelSwitches) World.Prefs.SetInt(e.PanelPrefKey!, v);
        if (fps is { } rate)
        {
            Time.TargetFrameRate = rate;
            SetFpsToggles(rate == 60);
        }
        else SetFpsToggles(false);
    }

    private void SetFpsToggles(bool sixty)
    {
        // The pair is set only when both toggles exist: index 0 stands for 30 frames, index 1 for
        // 60.
        if (toggleFps.Length < 2) return;
        toggleFps[0].IsOn = !sixty;
        toggleFps[1].IsOn = sixty;
    }

    public void GetSaveEffectsToggles(Toggle[] toggles)
    {
        var effects = GraphicsEffects.PanelSwitches;
        // Toggles are matched to effects by position, so the array must follow the order of
        // PanelSwitches. An array that is too short is left untouched.
        if (toggles.Length >= effects.Count)
            for (int i = 0; i < effects.Count; i++) toggles[i].IsOn = World.Prefs.GetInt(effects[i].PanelPrefKey!) > 0;
        // Set after the loop, so on the first load a setter called by a changing toggle does not
        // flip the value just read.
        onceEffects = true;
    }

    public void setBloom() => FlipStored(GraphicsEffects.Bloom.PanelPrefKey!);

    public void setAA() => FlipStored(GraphicsEffects.AntiAliasing.PanelPrefKey!);

    public void setVignett() => FlipStored(GraphicsEffects.Vignette.PanelPrefKey!);

    private void FlipStored(string key)
    {
        if (!onceEffects) return;
        // Flips the stored value without looking at the toggle: 0 or less becomes 1, anything
        // above becomes 0.
        World.Prefs.SetInt(key, World.Prefs.GetInt(key) <= 0 ? 1 : 0);
    }

    public void EnableQualityToggles()
    {
        if (onceQuality) return;
        var toggles = GroupToggles();
        foreach (var t in toggles) t.Enabled = true;
        // the menu's lowest preset stores 4, which has no toggle here
        if (qualityIndex is >= 0 and <= 3 && qualityIndex < toggles.Count) toggles[qualityIndex].IsOn = true;
        // Set last, so a SetQuality call caused by the selection above is ignored. It also makes
        // this method work only once.
        onceQuality = true;
    }

    public void SetQuality()
    {
        if (!onceQuality) return;
        // The object's name picks the preset, so renaming a toggle object breaks its case. With no
        // toggle on, the name is null and nothing changes.
        var name = CurrentQualitySelect?.GameObject.Name;
        switch (name)
        {
            case "VeryLow": ApplyPreset(0, 0, effectsOn: false, fps: 30); Log("1"); break;
            case "Low": ApplyPreset(1, 1, effectsOn: false, fps: null); Log("2"); break;
            case "Medium": ApplyPreset(2, 2, effectsOn: true, fps: 30); Log("3"); break;
            case "High": ApplyPreset(3, 3, effectsOn: true, fps: 60); Log("4"); break;
            default: return;
        }
        GetSaveEffectsToggles(toggleEffects);
    }

    private void Log(string line) => World.Log.Write(line);

    public void SelectQualityToggle(int id)
    {
        var toggles = GroupToggles();
        // Ids outside the list are ignored. This only switches the toggle on; applying the preset
        // is left to SetQuality.
        if (id >= 0 && id < toggles.Count) toggles[id].IsOn = true;
    }

    public void SetTogglesEffects() => GetSaveEffectsToggles(toggleEffects);

    /// <summary>
    /// Changes the running target only; the rate is not written to the preferences.
    /// </summary>
    public void SetFPS60() => Time.TargetFrameRate = 60;

    public void SetFPS30() => Time.TargetFrameRate = 30;

    /// <summary>The toggles under the group's object, in child order (position = saved value).</summary>
    private List<Toggle> GroupToggles()
    {
        var list = new List<Toggle>();
        if (toggleGroupQualitySetting is null) return list;
        var t = toggleGroupQualitySetting.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var toggle = t.GetChild(i).GameObject.GetComponent<Toggle>();
            // Children without a Toggle are skipped and take no position: a label followed by two
            // toggles gives indexes 0 and 1.
            if (toggle is not null) list.Add(toggle);
        }
        return list;
    }
}
