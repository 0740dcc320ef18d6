/*
 * Draws a fixed-layout panel over the demo scene and turns pointer input on it into lighting
 * changes. Update tests the pointer against the button and toggle rectangles; a completed click
 * runs Click or ToggleFog, which flip a flag here and push the result into the world's
 * RenderScene. Draw reads the same flags and rectangles, so what is shown and what reacts stay
 * aligned. TryFindButton and Dump report those rectangles to callers without changing any state.
 */
using System.Numerics;
using System.Text.Json;
using Kalvost.Desktop.Platform;
using Kalvost.Desktop.Ui;
using Kalvost.Engine;
using Kalvost.Engine.Rendering;
using Raylib_cs;

namespace Kalvost.Desktop.Demo;

/// <summary>
/// A panel drawn over the demo scene until the engine's UI tree is drawn: text in three scripts,
/// a button that switches the lamps, a fill bar and a toggle.
/// </summary>
internal sealed class DemoPanel : IUiLayer
{
    public const string LampButtonText = "Switch lamps";
    private static readonly string[] Lines = ["Welcome to Kalvost, traveller.", "欢迎来到卡尔沃斯特，旅行者。", "カルヴォストへようこそ、旅の人。"];
    private readonly World _world;
    private readonly Rectangle _panel = new(40, 40, 520, 300);
    private readonly Rectangle _button = new(70, 250, 220, 56);
    private readonly Rectangle _toggle = new(320, 262, 32, 32);
    /// <summary>
    /// The flags start on without reading the scene, so the first click writes the lamps-off levels
    /// and the first toggle writes fog off, whatever the scene held before.
    /// </summary>
    private bool _hover, _pressed, _lampsOn = true, _fogOn = true;
    private int _clicks;

    public DemoPanel(World world) => _world = world;

    public IEnumerable<string> Texts => [.. Lines, LampButtonText, "Lamps on", "Lamps off", "Fog", "Desktop demo", "Health"];

    public void Update(in PointerState p)
    {
        _hover = Contains(_button, p.Position);
        // The press is remembered so that the click can wait for the release; letting go off the
        // button cancels it. A press and release within one update still count, because this runs
        // before the release test.
        if (p.LeftPressed && _hover) _pressed = true;
        if (p.LeftReleased)
        {
            if (_pressed && _hover) Click();
            else if (Contains(_toggle, p.Position)) ToggleFog();
            _pressed = false;
        }
        // Drops a press whose release was never reported, so that a later release over the button
        // can't complete it.
        if (!p.LeftHeld && !p.LeftReleased) _pressed = false;
    }

    private void Click()
    {
        _clicks++;
        _lampsOn = !_lampsOn;
        var scene = _world.GetSystem<RenderScene>();
        // With no RenderScene the flag and the click count have still changed; just the lights are
        // left alone.
        if (scene is null) return;
        for (int i = 0; i < scene.Lights.Count; i++)
        {
            var l = scene.Lights[i];
            // Fixed levels replace the intensity a light had: point lights go between 2 and 0,
            // other kinds between 1 and 0.25.
            if (l.Kind == LightKind.Point) l.Intensity = _lampsOn ? 2f : 0f;
            else l.Intensity = _lampsOn ? 1f : 0.25f;
        }
    }

    private void ToggleFog()
    {
        _fogOn = !_fogOn;
        var scene = _world.GetSystem<RenderScene>();
        if (scene is not null) scene.Environment.FogEnabled = _fogOn;
    }

    public void Draw(UiCanvas c)
    {
        c.RoundedRect(_panel, 0.06f, new Color(16, 20, 28, 215));
        c.Outline(_panel, 2f, new Color(200, 170, 90, 255));
        c.Text("Desktop demo", new Vector2(70, 58), 30, new Color(240, 210, 120, 255), bold: true);
        for (int i = 0; i < Lines.Length; i++) c.Text(Lines[i], new Vector2(70, 108 + i * 36), 24, Color.RayWhite);
        // Health bar: a horizontal fill.
        var bar = new Rectangle(400, 62, 130, 18);
        c.Rect(bar, new Color(60, 20, 20, 255));
        // Maps the sine from -1..1 to 0..1, so the bar swings between 0 and 130 wide about once in
        // 7.9 seconds (2π / 0.8).
        float fill = 0.5f + 0.5f * MathF.Sin(_world.Time.UnscaledTime * 0.8f);
        c.Rect(bar with { Width = bar.Width * fill }, new Color(200, 40, 40, 255));
        var baseColor = _lampsOn ? new Color(60, 120, 200, 255) : new Color(90, 90, 100, 255);
        // Pressed wins over hover, so the button stays dark while a held pointer is dragged off
        // it.
        var color = _pressed ? Darken(baseColor, 0.7f) : _hover ? Lighten(baseColor, 1.25f) : baseColor;
        c.RoundedRect(_button, 0.3f, color);
        float tw = c.Measure(LampButtonText, 22);
        c.Text(LampButtonText, new Vector2(_button.X + (_button.Width - tw) / 2, _button.Y + 15), 22, Color.White);
        c.Rect(_toggle, new Color(230, 230, 230, 255));
        if (_fogOn) c.Rect(new Rectangle(_toggle.X + 7, _toggle.Y + 7, 18, 18), new Color(40, 160, 80, 255));
        c.Text("Fog", new Vector2(362, 265), 22, Color.RayWhite);
        c.Text(_lampsOn ? "Lamps on" : "Lamps off", new Vector2(430, 265), 22, _lampsOn ? Color.Gold : Color.Gray);
    }

    public bool TryFindButton(string text, out Vector2 center)
    {
        // The centre, (180, 278), is filled in even when the text doesn't match, so callers must
        // check the result before using it.
        center = new Vector2(_button.X + _button.Width / 2, _button.Y + _button.Height / 2);
        return text == LampButtonText;
    }

    public void Dump(Utf8JsonWriter w)
    {
        // Writes one complete array, so the writer must stand where a JSON value is allowed.
        w.WriteStartArray();
        Element(w, "DemoPanel", "DemoPanel", null, true, _panel);
        Element(w, "LampButton", "DemoPanel/LampButton", LampButtonText, true, _button);
        Element(w, "FogToggle", "DemoPanel/FogToggle", _fogOn ? "on" : "off", true, _toggle);
        w.WriteEndArray();
    }

    public int Clicks => _clicks;

    private static void Element(Utf8JsonWriter w, string name, string path, string? text, bool interactable, Rectangle r)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteString("path", path);
        if (text is null) w.WriteNull("text"); else w.WriteString("text", text);
        w.WriteBoolean("active", true);
        w.WriteBoolean("interactable", interactable);
        w.WriteStartObject("rect");
        w.WriteNumber("x", r.X); w.WriteNumber("y", r.Y); w.WriteNumber("width", r.Width); w.WriteNumber("height", r.Height);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Left and top edges count as inside, right and bottom don't: the button covers x from 70 up
    /// to but not including 290.
    /// </summary>
    private static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X < r.X + r.Width && p.Y >= r.Y && p.Y < r.Y + r.Height;

    private static Color Darken(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);

    /// <summary>
    /// The cap keeps a bright channel within a byte: 230 * 1.25 is 287.5 and becomes 255.
    /// </summary>
    private static Color Lighten(Color c, float k) => new((byte)Math.Min(255, c.R * k), (byte)Math.Min(255, c.G * k), (byte)Math.Min(255, c.B * k), c.A);
}
