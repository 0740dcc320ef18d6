using System.Numerics;
using System.Text;
using System.Text.Json;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>
/// Finds and clicks UI controls the way a player would, for tests and scripted runs: by the
/// text a button shows or by object path. Clicks go through the real input and hit testing.
/// </summary>
public static class UITesting
{
    /// <summary>
    /// The topmost active, interactable button whose own text or a child's text reads exactly
    /// <paramref name="text"/> (visible characters, or the content as written), or null.
    /// </summary>
    public static Button? FindButtonByText(World world, string text)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(text);
        var ui = world.GetOrAddSystem<UISystem>();
        ui.Layout();
        var nodes = ui.Nodes;
        Button? best = null;
        // Nodes run back to front; the last match is the one on top.
        for (int i = 0; i < nodes.Count; i++)
        {
            if (nodes[i] is not Text t || !t.IsActiveAndEnabled) continue;
            if (!string.Equals(t.PlainText, text, StringComparison.Ordinal) && !string.Equals(t.Content, text, StringComparison.Ordinal)) continue;
            var button = t.GetComponentInParent<Button>();
            if (button is null || !button.IsInteractable()) continue;
            best = button;
        }
        return best;
    }

    /// <summary>
    /// Screen centre of the button showing <paramref name="text"/>: a UI button, or else an
    /// immediate-mode GUI button drawn in the last frame; false when there is none.
    /// </summary>
    public static bool TryGetClickPoint(World world, string text, out Vector2 screenCenter)
    {
        screenCenter = default;
        var button = FindButtonByText(world, text);
        var rect = button is null ? null : button.GetComponent<UIRect>() ?? button.TargetGraphic;
        if (rect is not null)
        {
            screenCenter = rect.ScreenRect.Center;
            return true;
        }
        var calls = world.GetOrAddSystem<UISystem>().Gui.DrawCalls;
        for (int i = calls.Count - 1; i >= 0; i--)
        {
            if (calls[i].Kind != GuiDrawKind.Button || !string.Equals(calls[i].Text, text, StringComparison.Ordinal)) continue;
            screenCenter = calls[i].Rect.Center;
            return true;
        }
        return false;
    }

    /// <summary>Screen centre of the UI node at an object path ("Canvas/Menu/Play"); false when it is missing, inactive or not a UI node.</summary>
    public static bool TryGetClickPointByPath(World world, string path, out Vector2 screenCenter)
    {
        screenCenter = default;
        var go = world.Find(path);
        var rect = go?.GetComponent<UIRect>();
        if (rect is null) return false;
        world.GetOrAddSystem<UISystem>().Layout();
        if (!rect.IsActiveAndEnabled) return false;
        screenCenter = rect.ScreenRect.Center;
        return true;
    }

    /// <summary>Clicks the centre of the UI node at the path; false (and no input) when there is none.</summary>
    public static bool ClickPath(HeadlessHost host, string path)
    {
        if (!TryGetClickPointByPath(host.World, path, out var p)) return false;
        Click(host, p);
        return true;
    }

    /// <summary>Moves the mouse there, presses the left button for one frame and releases it in the next.</summary>
    public static void Click(HeadlessHost host, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(host);
        var input = host.World.GetOrAddSystem<UISystem>().Input;
        input.SetMousePosition(screen);
        input.SetMouseButton(0, true);
        host.Step();
        input.SetMouseButton(0, false);
        host.Step();
    }

    /// <summary>Clicks the button showing <paramref name="text"/>; false (and no input) when there is none.</summary>
    public static bool ClickText(HeadlessHost host, string text)
    {
        if (!TryGetClickPoint(host.World, text, out var p)) return false;
        Click(host, p);
        return true;
    }

    /// <summary>The object's path from its root, names joined by '/'.</summary>
    public static string PathOf(GameObject go)
    {
        var sb = new StringBuilder(go.Name);
        for (var t = go.Transform.Parent; t is not null; t = t.Parent) sb.Insert(0, '/').Insert(0, t.GameObject.Name);
        return sb.ToString();
    }

    /// <summary>The UI tree of the last layout as JSON: one entry per node with name, path, text, active, interactable and screen rectangle.</summary>
    public static string DumpJson(World world)
    {
        var ui = world.GetOrAddSystem<UISystem>();
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            var nodes = ui.Nodes;
            for (int i = 0; i < nodes.Count; i++)
            {
                var n = nodes[i];
                w.WriteStartObject();
                w.WriteString("name", n.GameObject.Name);
                w.WriteString("path", PathOf(n.GameObject));
                w.WriteString("type", n.GetType().Name);
                if (n is Text t) w.WriteString("text", t.Content);
                w.WriteBoolean("active", n.GameObject.ActiveInHierarchy && n.Enabled);
                var sel = n.GetComponent<Selectable>();
                if (sel is not null) w.WriteBoolean("interactable", sel.IsInteractable());
                var r = n.ScreenRect;
                w.WriteStartObject("rect");
                w.WriteNumber("x", r.X);
                w.WriteNumber("y", r.Y);
                w.WriteNumber("width", r.Width);
                w.WriteNumber("height", r.Height);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
