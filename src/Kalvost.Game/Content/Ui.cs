using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Content;

/// <summary>Small builders for the game's screens: canvases, panels, labels, buttons and bars in 1280×720 reference pixels.</summary>
public static class Ui
{
    public static readonly Color PanelColor = new(0.08f, 0.07f, 0.1f, 0.92f);
    public static readonly Color ButtonColor = new(0.55f, 0.16f, 0.12f);
    public static readonly Color ButtonAltColor = new(0.2f, 0.22f, 0.28f);
    public static readonly Color Gold = new(1f, 0.82f, 0.3f);
    // captions beside HUD figures: light enough to read on sky and grass
    public static readonly Color LabelLight = new(0.92f, 0.92f, 0.95f);

    public static Canvas Canvas(World world, string name, int sortOrder = 0)
    {
        var go = world.CreateObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        // the screens are laid out on 1280x720: keep all of it in view on 16:10, 4:3 and wide windows
        c.FitReference = true;
        return c;
    }

    public static Panel Panel(World world, Transform parent, string name, Color color, Vector2? topLeft = null, Vector2? size = null)
    {
        var p = world.CreateObject(name, parent).AddComponent<Panel>();
        p.Color = color;
        if (topLeft is { } tl && size is { } sz) p.SetTopLeft(tl, sz);
        else
        {
            p.Stretch();
            // a screen's backdrop or overlay covers the whole window, not just the fitted 1280x720
            p.FillsScreen = parent.GameObject.GetComponent<Canvas>() is not null;
        }
        return p;
    }

    /// <summary>A toggle drawn as a button whose mark lights while it is on.</summary>
    public static Toggle ToggleButton(World world, Transform parent, string name, string label, Vector2 topLeft, float width)
    {
        var go = world.CreateObject(name, parent);
        var back = go.AddComponent<Image>();
        back.SetTopLeft(topLeft, new Vector2(width, 56));
        back.Color = ButtonAltColor;
        var toggle = go.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        var mark = Panel(world, go.Transform, "On", new Color(0.3f, 0.9f, 0.4f, 0.35f));
        mark.RaycastTarget = false;
        toggle.Graphic = mark;
        Label(world, go.Transform, "Label", label, Vector2.Zero, new Vector2(width, 56), 22, Color.White, TextAnchor.MiddleCenter).RaycastTarget = false;
        return toggle;
    }

    public static Text Label(World world, Transform parent, string name, string content, Vector2 topLeft, Vector2 size, int fontSize = 28, Color? color = null, TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = world.CreateObject(name, parent).AddComponent<Text>();
        t.SetTopLeft(topLeft, size);
        t.Content = content;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        t.Alignment = align;
        return t;
    }

    /// <summary>A button with a centred label; <paramref name="onClick"/> is its click target.</summary>
    public static Button Button(World world, Transform parent, string name, string label, Vector2 topLeft, Vector2 size, Action? onClick, Color? color = null, int fontSize = 28)
    {
        var go = world.CreateObject(name, parent);
        var image = go.AddComponent<Image>();
        image.SetTopLeft(topLeft, size);
        image.Color = color ?? ButtonColor;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick is not null) button.OnClick.AddListener(onClick);
        var text = world.CreateObject("Text", go.Transform).AddComponent<Text>();
        text.Stretch();
        text.Content = label;
        text.FontSize = fontSize;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>A 0..1 bar: a slider whose fill image grows from the left.</summary>
    public static Slider Bar(World world, Transform parent, string name, Vector2 topLeft, Vector2 size, Color fill)
    {
        var go = world.CreateObject(name, parent);
        var back = go.AddComponent<Image>();
        back.SetTopLeft(topLeft, size);
        back.Color = new Color(0.1f, 0.1f, 0.12f, 0.9f);
        var fillImage = world.CreateObject("Fill", go.Transform).AddComponent<Image>();
        fillImage.Stretch();
        fillImage.Color = fill;
        fillImage.RaycastTarget = false;
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fillImage;
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 0f;
        return slider;
    }
}
