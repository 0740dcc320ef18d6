/*
 * Builds the demo's whole UI tree in one pass: a main panel with text, a lamp button, a slider and
 * a toggle, then a tip panel and a HUD with health and cooldown. Build creates each node through
 * Add, which parents it and places it from its parent's top-left corner, and then sets its look.
 * Controls are components put on the image objects, and their listeners carry user input to the
 * LampSwitch, the slider's label and the RenderScene's fog. Starting values are set before
 * listeners are attached, so the labels get their first text by hand.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;

namespace Kalvost.Desktop.Demo;

/// <summary>The demo's UI, built from the engine's UI model: text in three scripts, a lamp button, a slider, a toggle, fills.</summary>
internal static class DemoUi
{
    public const string LampButtonText = "Switch lamps";

    public static void Build(World world)
    {
        var canvas = world.CreateObject("DemoCanvas").AddComponent<Canvas>();
        var panel = Add<Panel>(world, "Panel", canvas.Transform, 30, 30, 560, 330);
        panel.Color = new Color(0.06f, 0.08f, 0.12f, 0.85f);
        var title = Add<Text>(world, "Title", panel.Transform, 24, 14, 400, 40);
        title.Content = "<b>Desktop demo</b> <color=#f0c060>Kalvost</color>";
        title.FontSize = 30;
        string[] lines = ["Welcome, traveller. <color=red>Danger</color> ahead.", "欢迎来到卡尔沃斯特，旅行者。", "カルヴォストへようこそ、旅の人。"];
        for (int i = 0; i < lines.Length; i++)
        {
            // The lines sit at y 64, 100 and 136; the last ends at 168, clear of the slider at
            // 190. A fourth line would end at 204 and overlap it.
            var t = Add<Text>(world, $"Line{i}", panel.Transform, 24, 64 + i * 36, 520, 32);
            t.Content = lines[i];
            t.FontSize = 24;
        }

        // Created without a parent, so the switch lives outside the canvas tree and reaches the UI
        // through the two references set below.
        var lamps = world.CreateObject("LampSwitch").AddComponent<LampSwitch>();
        var buttonImage = Add<Image>(world, "LampButton", panel.Transform, 24, 250, 230, 56);
        buttonImage.Color = new Color(0.25f, 0.5f, 0.85f);
        var button = buttonImage.GameObject.AddComponent<Button>();
        button.HighlightedColor = new Color(1.2f, 1.2f, 1.2f);
        button.PressedColor = new Color(0.6f, 0.6f, 0.6f);
        // The zero rectangle is just a starting point; Stretch then fits the label to the button.
        var label = Add<Text>(world, "Text", buttonImage.Transform, 0, 0, 0, 0);
        label.Stretch();
        label.Content = LampButtonText;
        label.FontSize = 24;
        label.Alignment = TextAnchor.MiddleCenter;
        var status = Add<Text>(world, "Status", panel.Transform, 270, 264, 140, 32);
        status.FontSize = 22;
        lamps.Status = status;
        lamps.Button = buttonImage;
        button.OnClick.AddListener(lamps.Switch);
        // Runs after Status and Button are assigned, so the first refresh has both to work with.
        // The status text gets no content in this method.
        lamps.Refresh();

        // Slider: background, fill and handle.
        var sliderBg = Add<Image>(world, "Slider", panel.Transform, 24, 190, 300, 14);
        sliderBg.Color = new Color(0.2f, 0.2f, 0.25f);
        var fill = Add<Image>(world, "Fill", sliderBg.Transform, 0, 0, 0, 0);
        fill.Color = new Color(0.3f, 0.8f, 0.4f);
        var handle = Add<Image>(world, "Handle", sliderBg.Transform, 0, 0, 20, 26);
        handle.Color = Color.White;
        var slider = sliderBg.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        // The range and whole-number rule come before the value, so 6 is assigned against 0 to 10
        // and not against the defaults.
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        slider.Value = 6;
        var sliderText = Add<Text>(world, "SliderLabel", panel.Transform, 340, 182, 200, 30);
        sliderText.FontSize = 20;
        // Written by hand because the listener is added after the value is set. Keep it in step
        // with slider.Value.
        sliderText.Content = "Volume 6";
        slider.OnValueChanged.AddListener(v => sliderText.Content = $"Volume {v:0}");

        // Toggle with a check mark.
        var box = Add<Image>(world, "FogToggle", panel.Transform, 440, 262, 30, 30);
        box.Color = new Color(0.9f, 0.9f, 0.9f);
        // An inset of 6 on each side centres the 18-unit mark in the 30-unit box.
        var check = Add<Image>(world, "Check", box.Transform, 6, 6, 18, 18);
        check.Color = new Color(0.15f, 0.6f, 0.3f);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.IsOn = true;
        // Attached after IsOn is set, so building the UI doesn't write the fog setting. The system
        // is looked up on each change, and created if it is absent.
        toggle.OnValueChanged.AddListener(on => world.GetOrAddSystem<RenderScene>().Environment.FogEnabled = on);
        var fogLabel = Add<Text>(world, "FogLabel", panel.Transform, 478, 264, 80, 30);
        fogLabel.Content = "Fog";
        fogLabel.FontSize = 22;

        // A wrapped, centred tip mixing scripts and sizes.
        var tipPanel = Add<Panel>(world, "TipPanel", canvas.Transform, 0, 0, 380, 120);
        // Replaces the position that Add gave. The corner (0, 1) is the bottom left, and (30, -30)
        // moves the panel in from both edges.
        tipPanel.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(30, -30), new Vector2(380, 120));
        tipPanel.Color = new Color(0f, 0f, 0f, 0.55f);
        var tip = Add<Text>(world, "Tip", tipPanel.Transform, 12, 8, 356, 104);
        tip.FontSize = 20;
        tip.Alignment = TextAnchor.MiddleCenter;
        tip.Content = "Tip: press <b>F11</b> for fullscreen. <size=16><color=#9fd0ff>提示：按下 F11 切换全屏模式，再按一次返回窗口。</color></size>";

        // Health (horizontal fill) and a radial cooldown, in a group faded to 80 %.
        var hud = Add<Panel>(world, "Hud", canvas.Transform, 0, 0, 250, 90);
        // Kept in the bottom-right corner whatever the window's shape.
        hud.Place(Vector2.One, Vector2.One, new Vector2(-30, -30), new Vector2(250, 90));
        hud.Color = new Color(0f, 0f, 0f, 0.5f);
        hud.GameObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
        // Has the same rectangle as the health bar created next, so the unfilled part shows this
        // darker colour behind it.
        var healthBg = Add<Image>(world, "HealthBg", hud.Transform, 12, 14, 150, 20);
        healthBg.Color = new Color(0.3f, 0.08f, 0.08f);
        var health = Add<Image>(world, "Health", hud.Transform, 12, 14, 150, 20);
        health.Color = new Color(0.85f, 0.15f, 0.15f);
        health.Type = ImageType.Filled;
        health.FillMethod = FillMethod.Horizontal;
        // Fills 105 of the 150 units. The amount and the "70" in the HP text are separate
        // constants and must be changed together.
        health.FillAmount = 0.7f;
        var cooldown = Add<Image>(world, "Cooldown", hud.Transform, 180, 10, 60, 60);
        cooldown.Color = new Color(0.95f, 0.8f, 0.3f);
        cooldown.Type = ImageType.Filled;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillOrigin = 2;
        cooldown.FillAmount = 0.65f;
        var heart = Add<Image>(world, "Heart", hud.Transform, 140, 44, 24, 24);
        heart.Sprite = "heart";
        heart.Color = new Color(0.95f, 0.25f, 0.3f);
        var hp = Add<Text>(world, "HealthText", hud.Transform, 12, 44, 160, 30);
        hp.Content = "HP <b>70</b>/100";
        hp.FontSize = 22;
    }

    /// <summary>
    /// Coordinates are relative to the parent's top-left corner. The node is returned already
    /// placed, so callers can restyle it or override its layout with Stretch or Place.
    /// </summary>
    private static T Add<T>(World world, string name, Transform parent, float x, float y, float w, float h) where T : UIRect, new()
    {
        var node = world.CreateObject(name, parent).AddComponent<T>();
        node.SetTopLeft(new Vector2(x, y), new Vector2(w, h));
        return node;
    }
}
