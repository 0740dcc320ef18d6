/*
 * Builds the quality panel in code and wires its toggles to a QualitySetting component placed on
 * the panel itself. Build creates the frame, then the presets, effects and frame-rate rows,
 * handing the component the references it works with, and leaves the panel hidden. Control then
 * runs through listeners: the opening button shows the panel and lights the saved preset, each
 * toggle calls the component, and Back hides the panel again.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Menu;

namespace Kalvost.Game.Content;

/// <summary>
/// The settings screen's toggle-based quality panel (<see cref="QualitySetting"/>): four preset
/// toggles in one group, named so their position is the saved value, three effect toggles and two
/// frame-rate toggles, opened from a button of the settings screen.
/// </summary>
public static class QualityPanel
{
    public const string ButtonLabel = "Quality";

    /// <summary>The opening button at <paramref name="topLeft"/> under <paramref name="screen"/>, the panel under <paramref name="root"/>.</summary>
    public static QualitySetting Build(World w, Transform screen, Transform root, Vector2 topLeft)
    {
        var panel = Ui.Panel(w, root, "QualityPanel", new Color(0f, 0f, 0f, 0.85f)).GameObject;
        Ui.Panel(w, panel.Transform, "Frame", Ui.PanelColor.WithAlpha(1f), new Vector2(240, 150), new Vector2(800, 440));
        Ui.Label(w, panel.Transform, "Title", ButtonLabel, new Vector2(240, 160), new Vector2(800, 56), 36, Ui.Gold, TextAnchor.MiddleCenter);
        var quality = panel.AddComponent<QualitySetting>();

        var groupGo = w.CreateObject("QualityToggles", panel.Transform);
        var group = groupGo.AddComponent<ToggleGroup>();
        // The component receives the group here, and the effect and frame-rate arrays further
        // down, all before the panel can be opened.
        quality.toggleGroupQualitySetting = group;
        (string Name, string Label)[] presets = { ("VeryLow", "Very low"), ("Low", "Low"), ("Medium", "Medium"), ("High", "High") };
        // Columns are 185 apart for toggles 170 wide, which leaves a gap of 15: x runs 280, 465,
        // 650, 835. The rows below reuse the same columns, so a change of pitch has to be made
        // there too.
        for (int i = 0; i < presets.Length; i++)
        {
            var t = Toggle(w, groupGo.Transform, presets[i].Name, presets[i].Label, new Vector2(280 + i * 185, 240));
            t.Group = group;
            // Choosing another preset also changes the one that goes off; the test on the new
            // value lets only the toggle going on call SetQuality.
            t.OnValueChanged.AddListener(on => { if (on) quality.SetQuality(); });
        }

        Ui.Label(w, panel.Transform, "EffectsCaption", "Effects", new Vector2(280, 316), new Vector2(720, 30), 22, Ui.LabelLight);
        var effects = new[]
        {
            Toggle(w, panel.Transform, "Bloom", "Bloom", new Vector2(280, 350)),
            Toggle(w, panel.Transform, "AA", "Anti-aliasing", new Vector2(465, 350)),
            Toggle(w, panel.Transform, "Vignette", "Vignette", new Vector2(650, 350)),
        };
        // Effects are independent switches with no group. Their listeners ignore the new value and
        // run on both on and off, unlike the presets.
        effects[0].OnValueChanged.AddListener(_ => quality.setBloom());
        effects[1].OnValueChanged.AddListener(_ => quality.setAA());
        effects[2].OnValueChanged.AddListener(_ => quality.setVignett());
        quality.toggleEffects = effects;

        Ui.Label(w, panel.Transform, "FpsCaption", "Frame rate", new Vector2(280, 426), new Vector2(720, 30), 22, Ui.LabelLight);
        // A group of its own, so picking a frame rate does not clear the chosen preset.
        var fpsGroup = w.CreateObject("FpsToggles", panel.Transform).AddComponent<ToggleGroup>();
        var fps30 = Toggle(w, fpsGroup.Transform, "Fps30", "30 FPS", new Vector2(280, 460));
        var fps60 = Toggle(w, fpsGroup.Transform, "Fps60", "60 FPS", new Vector2(465, 460));
        fps30.Group = fpsGroup;
        fps60.Group = fpsGroup;
        fps30.OnValueChanged.AddListener(on => { if (on) quality.SetFPS30(); });
        fps60.OnValueChanged.AddListener(on => { if (on) quality.SetFPS60(); });
        quality.toggleFps = new[] { fps30, fps60 };

        Ui.Button(w, panel.Transform, "Back", "Back", new Vector2(780, 520), new Vector2(200, 56), () => panel.SetActive(false), Ui.ButtonColor, 26);
        // Hidden once its contents are built. The opening button goes under the screen instead of
        // the panel, so it stays reachable while the panel is inactive.
        panel.SetActive(false);
        Ui.Button(w, screen, "QualityButton", ButtonLabel, topLeft, new Vector2(240, 60), () =>
        {
            panel.SetActive(true);
            // the first opening lights the saved preset (the panel's own start reads the same key a frame later)
            quality.qualityIndex = w.Prefs.GetInt(Core.PrefKeys.QualitySettings);
            // Takes no argument, so the index read from the preferences has to be stored on the
            // component first.
            quality.EnableQualityToggles();
        }, Ui.ButtonAltColor, 26);
        return quality;
    }

    private static Toggle Toggle(World w, Transform parent, string name, string label, Vector2 topLeft)
        => Ui.ToggleButton(w, parent, name, label, topLeft, 170);
}
