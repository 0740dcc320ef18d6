/*
 * Turns mouse and touch input into enter, exit, down, drag, up, click, scroll and select calls on
 * components. For each pointer, ProcessPointers raycasts, records the position with Move, updates
 * the hover chain, and then presses, drags or releases. A PointerState carries the hovered object
 * and the press targets from frame to frame. Hit tests use the rectangles and node order of the
 * last Layout, so layout has to come first. A mouse press that meets no graphic goes to the object
 * WorldPicker returns, as OnMouse messages.
 */
using System.Numerics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

public sealed partial class UISystem
{
    /// <summary>
    /// Shares _pointers with the finger ids, so no finger may use this id.
    /// </summary>
    private const int MousePointer = -1;
    private readonly List<PointerState> _pointers = new();
    /// <summary>
    /// States of vanished fingers, kept for reuse; PointerFor resets them.
    /// </summary>
    private readonly List<PointerState> _freePointers = new();

    /// <summary>The topmost graphic that takes a hit at the screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        // Nodes are stored back to front, so the first hit from the end is the topmost.
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            if (_nodes[i] is Graphic g && Hits(g, screen)) return g;
        }
        return null;
    }

    /// <summary>Appends every graphic that takes a hit at the point, topmost first; returns how many.</summary>
    public int RaycastAll(Vector2 screen, List<Graphic> results)
    {
        int n = 0;
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            if (_nodes[i] is Graphic g && Hits(g, screen)) { results.Add(g); n++; }
        }
        return n;
    }

    /// <summary>True when the pointer (-1 the mouse, else a finger id) was over a UI graphic at this frame's start.</summary>
    public bool IsPointerOverUI(int pointerId = MousePointer)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == pointerId) return _pointers[i].Data.Hit is not null;
        return false;
    }

    private bool Hits(Graphic g, Vector2 p)
    {
        // The cheap tests come first; the walk up the tree for filters runs only for a graphic
        // that is really under the point.
        if (!g.RaycastTarget || !g.GroupBlocksRaycasts || !g.Enabled || g.LayoutStamp != _layoutStamp) return false;
        if (g.RootCanvas is { IsVisible: false }) return false;
        if (!g.ScreenRect.Contains(p) || (g.HasClipValue && !g.ClipValue.Contains(p)) || !g.HitsShape(p, this)) return false;
        // Filters are asked from the graphic up to and including its root canvas, and one refusal
        // is enough to reject the hit. Without a root canvas the walk goes on to the top of the
        // tree.
        var stop = g.RootCanvas?.Transform;
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                // A filter that isn't a Behaviour has no enabled state and is asked in any case.
                if (comps[i] is IRaycastFilter f && !(comps[i] is Behaviour { Enabled: false }) && !f.IsRaycastLocationValid(p)) return false;
            }
            if (t == stop) break;
        }
        return true;
    }

    private void ProcessPointers()
    {
        for (int i = 0; i < _pointers.Count; i++) _pointers[i].SeenThisFrame = false;
        var input = Input;

        var mouse = PointerFor(MousePointer);
        mouse.SeenThisFrame = true;
        if (input.CursorCaptured)
        {
            // A captured pointer is the player's look and its buttons are the player's attacks: no UI hover or clicks.
            UpdateHover(mouse, null);
            // The pressed target still gets its up call, so it isn't left held down, but no click.
            if (mouse.Pressed) Release(mouse, null, click: false, isMouse: true);
        }
        else ProcessMouse(input, mouse);
        ProcessTouches(input);
    }

    private void ProcessMouse(InputState input, PointerState mouse)
    {
        var pos = input.MousePosition;
        // This one raycast serves hover, wheel, press and release for the frame.
        var hit = Raycast(pos);
        Move(mouse, pos, hit);
        UpdateHover(mouse, hit?.GameObject);
        var wheel = input.MouseScrollDelta;
        mouse.Data.ScrollDelta = wheel;
        // The wheel goes to the nearest scroll handler upward, so a list scrolls while the pointer
        // is over one of its items.
        if (wheel != Vector2.Zero && FindHandler<IScrollHandler>(hit?.GameObject) is { } scrollTarget)
            Deliver<IScrollHandler>(scrollTarget, mouse.Data, static (h, e) => h.OnScroll(e));
        if (input.GetMouseButtonDown(0)) Press(mouse, hit, isMouse: true);
        // Motion that led up to the press is not a drag.
        else if (mouse.Pressed && input.GetMouseButton(0)) Drag(mouse);
        // Checked after the press, so a button reported down and up in the same frame gets both
        // calls, and its click.
        if (mouse.Pressed && input.GetMouseButtonUp(0)) Release(mouse, hit, click: true, isMouse: true);
    }

    private void ProcessTouches(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            var touch = touches[i];
            if (touch.IsMouse) continue; // the mouse is handled above
            var ps = PointerFor(touch.FingerId);
            ps.SeenThisFrame = true;
            var th = Raycast(touch.Position);
            Move(ps, touch.Position, th);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    UpdateHover(ps, th?.GameObject);
                    Press(ps, th, isMouse: false);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    UpdateHover(ps, th?.GameObject);
                    if (ps.Pressed) Drag(ps);
                    break;
                default:
                    // Only a touch that ended normally can click; any other final phase just lets
                    // go. The exit call follows, since a lifted finger hovers over nothing.
                    if (ps.Pressed) Release(ps, th, click: touch.Phase == TouchPhase.Ended, isMouse: false);
                    UpdateHover(ps, null);
                    break;
            }
        }

        // Fingers that vanished without an end phase release their targets.
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            var ps = _pointers[i];
            // A finger that ended was seen this frame, so its state stays until a frame no longer
            // reports it. The mouse state is never removed.
            if (ps.SeenThisFrame || ps.Id == MousePointer) continue;
            if (ps.Pressed) Release(ps, null, click: false, isMouse: false);
            UpdateHover(ps, null);
            ps.Data.Hit = null;
            // Going backward, a removal shifts only entries already visited.
            _pointers.RemoveAt(i);
            _freePointers.Add(ps);
        }
    }

    private PointerState PointerFor(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == id) return _pointers[i];
        PointerState ps;
        if (_freePointers.Count > 0)
        {
            ps = _freePointers[^1];
            _freePointers.RemoveAt(_freePointers.Count - 1);
        }
        else ps = new PointerState();
        ps.Id = id;
        ps.Data.PointerId = id;
        // A recycled state must not bring the last finger's targets into a new touch.
        ps.Hovered = ps.DownTarget = ps.ClickTarget = ps.DragTarget = ps.WorldPressed = null;
        ps.Pressed = false;
        ps.Data.Position = ps.Data.PressPosition = ps.Data.Delta = default;
        _pointers.Add(ps);
        return ps;
    }

    private static void Move(PointerState ps, Vector2 pos, Graphic? hit)
    {
        // Measured from the previous call, so call this once per pointer and frame, before Drag; a
        // second call at the same place would make the delta zero and stop the drag.
        ps.Data.Delta = pos - ps.Data.Position;
        ps.Data.Position = pos;
        ps.Data.Hit = hit;
    }

    private void UpdateHover(PointerState ps, GameObject? now)
    {
        var old = ps.Hovered;
        if (old == now) return;
        // Set before the calls go out, so hover state is already current while handlers run.
        ps.Hovered = now;
        // Exit the old chain up to the common ancestor, then enter the new chain.
        if (old.IsAlive())
            for (var t = old.Transform; t is not null; t = t.Parent)
            {
                // For siblings A and B in a panel, moving from A to B exits A and enters B; the
                // panel, an ancestor of both, gets neither call.
                if (now is not null && now.Transform.IsChildOf(t)) break;
                Deliver<IPointerExitHandler>(t.GameObject, ps.Data, static (h, d) => h.OnPointerExit(d));
            }
        if (now is not null)
            for (var t = now.Transform; t is not null; t = t.Parent)
            {
                // If the old object is gone there is no common ancestor to stop at, and the new
                // chain is entered up to its top.
                if (old.IsAlive() && old.Transform.IsChildOf(t)) break;
                Deliver<IPointerEnterHandler>(t.GameObject, ps.Data, static (h, d) => h.OnPointerEnter(d));
            }
    }

    private void Press(PointerState ps, Graphic? hit, bool isMouse)
    {
        var d = ps.Data;
        d.PressPosition = d.Position;
        d.IsPressed = true;
        ps.Pressed = true;
        var over = hit?.GameObject;
        var selectTarget = FindHandler<ISelectHandler>(over);
        // A selectable that isn't interactable isn't passed over for one further up: the press
        // clears the selection, as a press on nothing selectable does.
        if (selectTarget is not null && selectTarget.GetComponent<Selectable>() is { } sel && !sel.IsInteractable()) selectTarget = null;
        if (selectTarget != Selected) SetSelected(selectTarget);

        // The three targets are searched separately and may differ: on a button inside a draggable
        // list, down and click can go to the button and drag to the list. They are held until
        // Release, so a drag goes on after the pointer leaves its target.
        ps.DownTarget = FindHandler<IPointerDownHandler>(over);
        ps.ClickTarget = FindHandler<IPointerClickHandler>(over);
        ps.DragTarget = FindHandler<IDragHandler>(over);
        d.PressedObject = ps.DownTarget ?? ps.ClickTarget;
        if (ps.DownTarget is not null) Deliver<IPointerDownHandler>(ps.DownTarget, d, static (h, e) => h.OnPointerDown(e));

        // Only the mouse reaches world objects, and only where no graphic takes the hit.
        if (isMouse && hit is null && WorldPicker is not null)
        {
            var picked = WorldPicker(d.Position);
            if (picked.IsAlive())
            {
                ps.WorldPressed = picked;
                picked.SendMessage("OnMouseDown");
            }
        }
    }

    private void Drag(PointerState ps)
    {
        // Targets can be destroyed while held, hence the check. A still pointer sends no OnDrag,
        // but OnMouseDrag below goes out regardless of movement.
        if (ps.DragTarget.IsAlive() && ps.Data.Delta != Vector2.Zero)
            Deliver<IDragHandler>(ps.DragTarget, ps.Data, static (h, e) => h.OnDrag(e));
        if (ps.WorldPressed.IsAlive()) ps.WorldPressed.SendMessage("OnMouseDrag");
    }

    private void Release(PointerState ps, Graphic? hit, bool click, bool isMouse)
    {
        var d = ps.Data;
        d.IsPressed = false;
        ps.Pressed = false;
        if (ps.DownTarget.IsAlive()) Deliver<IPointerUpHandler>(ps.DownTarget, d, static (h, e) => h.OnPointerUp(e));
        // The release must lead to the same click handler as the press, though not to the same
        // graphic: pressing a button's label and releasing on its icon still clicks. The up call
        // comes before the click.
        if (click && ps.ClickTarget.IsAlive() && FindHandler<IPointerClickHandler>(hit?.GameObject) == ps.ClickTarget)
            Deliver<IPointerClickHandler>(ps.ClickTarget, d, static (h, e) => h.OnPointerClick(e));
        if (isMouse && ps.WorldPressed.IsAlive())
        {
            var pressed = ps.WorldPressed;
            pressed.SendMessage("OnMouseUp");
            // The world counterpart of a click: the pointer must be released over the object that
            // was pressed, with no graphic in between.
            if (click && hit is null && WorldPicker is not null && WorldPicker(d.Position) == pressed) pressed.SendMessage("OnMouseUpAsButton");
        }
        // Cleared only after the calls above, whose handlers may still read the pressed object.
        d.PressedObject = null;
        ps.DownTarget = ps.ClickTarget = ps.DragTarget = ps.WorldPressed = null;
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an active handler of type T.</summary>
    private static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLiveHandler(comps[i])) return true;
        return false;
    }

    /// <summary>
    /// A component that isn't a Behaviour counts as live until it is destroyed.
    /// </summary>
    private static bool IsLiveHandler(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private void Deliver<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            // Checked right before each call, so a handler that an earlier one disabled or
            // destroyed is skipped.
            if (comps[i] is not T handler || !IsLiveHandler(comps[i])) continue;
            // An exception is logged per handler, so the object's remaining handlers and the rest
            // of the pointer processing still run.
            try
            {
                using var _ = World.Dispatching();
                call(handler, data);
            }
            catch (Exception ex)
            {
                World.LogException(comps[i], $"{comps[i].GetType().Name} pointer handler on '{go.Name}'", ex);
            }
        }
    }
}
