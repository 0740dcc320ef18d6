using System.Numerics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Toolkit.Menus;

/// <summary>
/// Moves a selection between the visible, interactable buttons with the arrow keys (or a pad's
/// D-pad) and presses the selected one with Return (or the pad's south button), so menus work without a mouse. The nearest
/// button in the pressed direction wins; the selection is drawn as the button's selected tint.
/// </summary>
public sealed class KeyboardMenuNavigation : Behaviour
{
    private readonly List<Button> _candidates = new();

    /// <summary>In a level the arrows also move the player: navigate only while a panel has frozen time.</summary>
    public bool OnlyWhilePaused;

    /// <summary>A panel open while time runs; while time is frozen the level's own navigation serves.</summary>
    public bool OnlyWhileRunning;

    protected override void Update()
    {
        if (OnlyWhilePaused && Time.TimeScale > 0f) return;
        if (OnlyWhileRunning && Time.TimeScale <= 0f) return;
        var input = World.GetOrAddSystem<InputState>();
        var dir = Vector2.Zero;
        if (input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.JoystickDpadUp)) dir = new Vector2(0, -1);
        else if (input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.JoystickDpadDown)) dir = new Vector2(0, 1);
        else if (input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCode.JoystickDpadLeft)) dir = new Vector2(-1, 0);
        else if (input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.JoystickDpadRight)) dir = new Vector2(1, 0);
        bool submit = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.JoystickButton0);
        if (dir == Vector2.Zero && !submit) return;

        var ui = World.GetOrAddSystem<UISystem>();
        ui.Layout();
        Collect(ui);
        if (_candidates.Count == 0) return;
        var current = ui.Selected?.GetComponent<Button>();
        if (current is null || !_candidates.Contains(current))
        {
            // the first key press picks the top-left button instead of moving
            if (dir != Vector2.Zero || current is null) ui.SetSelected(TopLeft().GameObject);
            return;
        }
        if (submit)
        {
            current.Press();
            return;
        }
        var next = Nearest(current, dir);
        if (next is not null) ui.SetSelected(next.GameObject);
    }

    private void Collect(UISystem ui)
    {
        _candidates.Clear();
        var nodes = ui.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var b = nodes[i].GetComponent<Button>();
            if (b is null || !b.IsActiveAndEnabled || !b.IsInteractable() || _candidates.Contains(b)) continue;
            if (!nodes[i].IsActiveAndEnabled || nodes[i].ScreenRect.Width <= 0f) continue;
            _candidates.Add(b);
        }
        // buttons under a full-screen panel drawn later should not be reachable: keep the top canvas only
        Canvas? top = null;
        foreach (var b in _candidates)
        {
            var c = b.GetComponentInParent<Canvas>();
            if (c is not null && (top is null || c.SortOrder > top.SortOrder)) top = c;
        }
        if (top is not null) _candidates.RemoveAll(b => b.GetComponentInParent<Canvas>() != top);
    }

    private static Vector2 Center(Button b) => (b.GetComponent<UIRect>() ?? b.TargetGraphic)?.ScreenRect.Center ?? Vector2.Zero;

    private Button TopLeft()
    {
        Button best = _candidates[0];
        foreach (var b in _candidates)
        {
            var c = Center(b);
            var bc = Center(best);
            if (c.Y < bc.Y - 1f || MathF.Abs(c.Y - bc.Y) <= 1f && c.X < bc.X) best = b;
        }
        return best;
    }

    private Button? Nearest(Button from, Vector2 dir)
    {
        var origin = Center(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _candidates)
        {
            if (b == from) continue;
            var d = Center(b) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }
}
