/*
 * Lays out the options screen and ties its controls to one OptionsScreen component. Build makes
 * the panel, puts the component on it and has SliderRow and Switch create the setting rows, whose
 * listeners call the component's setters while the component keeps references to the controls.
 * BindingsList and GamepadList then add two sub-panels as children of that panel, and all three
 * panels end inactive. The button that opens the screen hangs under a different parent. No current
 * setting is loaded here: sliders get only their range, and value texts start empty.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;

namespace Kalvost.Game.Content;

/// <summary>
/// Builds the options screen (<see cref="OptionsScreen"/>) with its key-bindings and gamepad
/// lists, and the button of a settings screen that opens it.
/// </summary>
public static class OptionsPanel
{
    /// <summary>
    /// Serves as both the opening button's caption and the panel's title, so one edit changes both.
    /// </summary>
    public const string ButtonLabel = "Options";

    /// <summary>The opening button at <paramref name="topLeft"/> under <paramref name="screen"/>; the panels under <paramref name="root"/>, over what was built before.</summary>
    public static OptionsScreen Build(World w, Transform screen, Transform root, Vector2 topLeft, Vector2 buttonSize)
    {
        var panel = Ui.Panel(w, root, "OptionsPanel", new Color(0f, 0f, 0f, 0.85f)).GameObject;
        // Added before the rows, because the listeners passed below are methods of this very
        // instance. It sits on the panel itself, so it goes inactive together with it at the end
        // of Build.
        var o = panel.AddComponent<OptionsScreen>();
        o.Panel = panel;
        Ui.Panel(w, panel.Transform, "Frame", Ui.PanelColor.WithAlpha(1f), new Vector2(190, 80), new Vector2(900, 580));
        Ui.Label(w, panel.Transform, "Title", ButtonLabel, new Vector2(190, 90), new Vector2(900, 56), 36, Ui.Gold, TextAnchor.MiddleCenter);

        (o.Master, o.MasterValue) = SliderRow(w, panel.Transform, "MasterVolume", "Master volume", 160, 0f, 1f, o.SetMaster);
        (o.Music, o.MusicValue) = SliderRow(w, panel.Transform, "MusicVolume", "Music volume", 215, 0f, 1f, o.SetMusic);
        (o.Effects, o.EffectsValue) = SliderRow(w, panel.Transform, "EffectsVolume", "Effects volume", 270, 0f, 1f, o.SetEffects);
        (o.Sensitivity, o.SensitivityValue) = SliderRow(w, panel.Transform, "MouseSensitivity", "Mouse sensitivity", 325, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity, o.SetSensitivity);

        // Three switches 260 wide at x 230, 510 and 790 leave gaps of 20; the bottom row of
        // buttons uses the same columns.
        o.Invert = Switch(w, panel.Transform, "InvertMouse", "Invert mouse", new Vector2(230, 390), o.SetInvert);
        o.Fullscreen = Switch(w, panel.Transform, "Fullscreen", "Fullscreen", new Vector2(510, 390), o.SetFullscreen);
        o.VSync = Switch(w, panel.Transform, "VSync", "Vertical sync", new Vector2(790, 390), o.SetVSync);

        Ui.Label(w, panel.Transform, "WindowSizeCaption", "Window size", new Vector2(230, 465), new Vector2(260, 50), 24, Ui.LabelLight);
        var size = Ui.Button(w, panel.Transform, "WindowSize", "", new Vector2(510, 465), new Vector2(260, 50), o.NextWindowSize, Ui.ButtonAltColor, 24);
        // The button is created with an empty caption, and its text is kept here so the screen can
        // write the size into it. Translation is off because a size is a value, not a phrase to
        // look up.
        o.WindowSize = size.GetComponentInChildren<Text>(includeInactive: true)!;
        o.WindowSize.Translate = false;

        Ui.Button(w, panel.Transform, "KeyBindings", "Key bindings", new Vector2(230, 570), new Vector2(260, 60), o.OpenBindings, Ui.ButtonAltColor, 24);
        Ui.Button(w, panel.Transform, "Gamepad", "Gamepad", new Vector2(510, 570), new Vector2(260, 60), o.OpenGamepad, Ui.ButtonAltColor, 24);
        Ui.Button(w, panel.Transform, "Back", "Back", new Vector2(790, 570), new Vector2(260, 60), o.Close, Ui.ButtonColor, 26);

        // Built after the setting rows so that the lists lie over them. This call also fills
        // o.Rows and o.Notice.
        o.BindingsPanel = BindingsList(w, panel.Transform, o);
        o.GamepadPanel = GamepadList(w, panel.Transform, o);
        panel.SetActive(false);
        // Placed under screen, not under the panel: a child of the inactive panel could not be
        // clicked to open it.
        Ui.Button(w, screen, "OptionsButton", ButtonLabel, topLeft, buttonSize, o.Open, Ui.ButtonAltColor, 26);
        return o;
    }

    /// <summary>
    /// Builds one row from left to right: caption at x 230, slider from 510 to 910, value text at
    /// 930. The caller stores the returned pair in the component only after this returns, so until
    /// then the component's fields for the row are unset.
    /// </summary>
    private static (Slider, Text) SliderRow(World w, Transform parent, string name, string caption, float y, float min, float max, Action<float> changed)
    {
        Ui.Label(w, parent, name + "Caption", caption, new Vector2(230, y), new Vector2(260, 44), 24, Ui.LabelLight);
        var slider = Ui.Bar(w, parent, name, new Vector2(510, y + 10), new Vector2(400, 24), Ui.Gold);
        slider.Interactable = true;
        slider.MinValue = min;
        slider.MaxValue = max;
        // Attached after the limits, so setting the range cannot reach the setter while the row is
        // half built.
        slider.OnValueChanged.AddListener(v => changed(v));
        var value = Ui.Label(w, parent, name + "Value", "", new Vector2(930, y), new Vector2(120, 44), 24, Color.White);
        value.Translate = false;
        return (slider, value);
    }

    private static Toggle Switch(World w, Transform parent, string name, string label, Vector2 topLeft, Action<bool> changed)
    {
        var toggle = Ui.ToggleButton(w, parent, name, label, topLeft, 260);
        toggle.OnValueChanged.AddListener(v => changed(v));
        return toggle;
    }

    /// <summary>
    /// Fourteen rows of 33 fill a column: the last starts at 92 + 13 * 33 = 521 and ends at 551,
    /// just above the notice at 560.
    /// </summary>
    private const int RowsPerColumn = 14;

    /// <summary>
    /// Makes one row per rebindable action and registers it in o.Rows in the same order as
    /// KeyBindings.Rebindable.
    /// </summary>
    private static GameObject BindingsList(World w, Transform parent, OptionsScreen o)
    {
        var panel = Ui.Panel(w, parent, "KeyBindingsPanel", new Color(0f, 0f, 0f, 0.9f)).GameObject;
        Ui.Panel(w, panel.Transform, "Frame", Ui.PanelColor.WithAlpha(1f), new Vector2(90, 30), new Vector2(1100, 660));
        Ui.Label(w, panel.Transform, "Title", "Key bindings", new Vector2(90, 36), new Vector2(1100, 50), 32, Ui.Gold, TextAnchor.MiddleCenter);
        var slots = KeyBindings.Rebindable;
        for (int i = 0; i < slots.Count; i++)
        {
            // A fresh variable per pass for the click handler to capture. Capturing i would give
            // every button the loop's final value.
            string action = slots[i].Id;
            // Row 13 is the last on the left; row 14 starts the right column at x 660, y 92. Two
            // columns hold 28 actions, and beyond that the modulo would place rows over earlier
            // ones.
            float x = i < RowsPerColumn ? 130 : 660, y = 92 + (i % RowsPerColumn) * 33;
            Ui.Label(w, panel.Transform, "Action" + action, ControlNames.Action(action), new Vector2(x, y), new Vector2(300, 30), 20, Ui.LabelLight);
            var key = Ui.Button(w, panel.Transform, "Key" + action, "", new Vector2(x + 310, y), new Vector2(180, 30), () => o.BeginRebind(action), OptionsScreen.RowColor, 20);
            var caption = key.GetComponentInChildren<Text>(includeInactive: true)!;
            caption.Translate = false; // key names as the keyboard prints them
            o.Rows.Add(new OptionsScreen.Row(action, caption, key.GetComponent<Image>()!));
        }
        o.Notice = Ui.Label(w, panel.Transform, "Notice", "", new Vector2(130, 560), new Vector2(1020, 40), 22, Ui.Gold, TextAnchor.MiddleCenter);
        Ui.Button(w, panel.Transform, "ResetBindings", "Reset to defaults", new Vector2(130, 616), new Vector2(320, 56), o.ResetBindings, Ui.ButtonAltColor, 24);
        Ui.Button(w, panel.Transform, "Back", "Back", new Vector2(830, 616), new Vector2(320, 56), o.CloseBindings, Ui.ButtonColor, 26);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Fills a read-only list of pad controls and their actions; only the Back button calls the
    /// component.
    /// </summary>
    private static GameObject GamepadList(World w, Transform parent, OptionsScreen o)
    {
        var panel = Ui.Panel(w, parent, "GamepadPanel", new Color(0f, 0f, 0f, 0.9f)).GameObject;
        Ui.Panel(w, panel.Transform, "Frame", Ui.PanelColor.WithAlpha(1f), new Vector2(90, 30), new Vector2(1100, 660));
        Ui.Label(w, panel.Transform, "Title", "Gamepad", new Vector2(90, 36), new Vector2(1100, 50), 32, Ui.Gold, TextAnchor.MiddleCenter);
        var rows = ControlNames.GamepadRows();
        // Rounds up, so an odd count puts the extra row on the left: 7 rows split into 4 and 3.
        // With no rows it is 0, but the loop that takes the modulo does not run then.
        int perColumn = (rows.Count + 1) / 2;
        for (int i = 0; i < rows.Count; i++)
        {
            // Thirteen rows in a column end at 96 + 12 * 38 + 34 = 586, above the Back button at
            // 616.
            float x = i < perColumn ? 110 : 650, y = 96 + (i % perColumn) * 38;
            Ui.Label(w, panel.Transform, "Pad" + i, rows[i].Pad, new Vector2(x, y), new Vector2(340, 34), 18, Ui.LabelLight);
            Ui.Label(w, panel.Transform, "PadAction" + i, rows[i].Action, new Vector2(x + 345, y), new Vector2(185, 34), 18, Color.White);
        }
        Ui.Button(w, panel.Transform, "Back", "Back", new Vector2(830, 616), new Vector2(320, 56), o.CloseGamepad, Ui.ButtonColor, 26);
        panel.SetActive(false);
        return panel;
    }
}
