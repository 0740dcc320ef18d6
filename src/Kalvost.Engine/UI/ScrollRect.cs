using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>
/// Scrolls a content rect inside a viewport by drag, mouse wheel or linked scroll bars.
/// The content should be anchored at the viewport's top-left with a top-left pivot; the scroll
/// rect owns its anchored position. Position 0 shows the start (top, left), 1 the end.
/// </summary>
public sealed class ScrollRect : Behaviour, IDragHandler, IScrollHandler
{
    private Vector2 _normalized;
    private Scrollbar? _vertical, _horizontal;
    private Action<float>? _onVertical, _onHorizontal;

    public UIRect? Content { get; set; }

    /// <summary>The visible window; the rect on this object when not set.</summary>
    public UIRect? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Reference pixels per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30f;

    public Scrollbar? VerticalScrollbar
    {
        get => _vertical;
        set => Link(ref _vertical, value, ref _onVertical, v => SetAxis(1, v));
    }

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontal;
        set => Link(ref _horizontal, value, ref _onHorizontal, v => SetAxis(0, v));
    }

    /// <summary>0..1 on each axis; 0 is the start.</summary>
    public Vector2 NormalizedPosition
    {
        get => _normalized;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            _normalized = Vector2.Clamp(value, Vector2.Zero, Vector2.One);
            Apply();
        }
    }

    public float VerticalNormalizedPosition
    {
        get => _normalized.Y;
        set => NormalizedPosition = _normalized with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => _normalized.X;
        set => NormalizedPosition = _normalized with { X = value };
    }

    private bool _relink;

    // The links point at the template's handler. Relink once every copy is wired (the bars'
    // own events are replaced while copying), which is done by the time the copy is enabled.
    protected internal override void OnCloned(Component source)
    {
        _onVertical = _onHorizontal = null;
        _relink = true;
    }

    protected internal override void OnEnable()
    {
        if (!_relink) return;
        _relink = false;
        Scrollbar? v = _vertical, h = _horizontal;
        _vertical = _horizontal = null;
        VerticalScrollbar = v;
        HorizontalScrollbar = h;
    }

    public void OnDrag(PointerEventData eventData)
    {
        var view = ViewportRect();
        if (view is null || view.LayoutScale.X == 0f || view.LayoutScale.Y == 0f) return;
        var overflow = Overflow(view);
        var d = eventData.Delta / view.LayoutScale; // to reference pixels
        var n = _normalized;
        // Dragging the content up (negative y) moves toward the end.
        if (Horizontal && overflow.X > 0f) n.X -= d.X / overflow.X;
        if (Vertical && overflow.Y > 0f) n.Y -= d.Y / overflow.Y;
        NormalizedPosition = n;
    }

    public void OnScroll(PointerEventData eventData)
    {
        var view = ViewportRect();
        if (view is null) return;
        var overflow = Overflow(view);
        var n = _normalized;
        float step = eventData.ScrollDelta.Y * ScrollSensitivity;
        if (Vertical && overflow.Y > 0f) n.Y -= step / overflow.Y;
        else if (Horizontal && overflow.X > 0f) n.X -= step / overflow.X;
        NormalizedPosition = n;
    }

    protected internal override void LateUpdate() => Apply();

    private void SetAxis(int axis, float v)
    {
        var n = _normalized;
        if (axis == 0) n.X = v; else n.Y = v;
        NormalizedPosition = n;
    }

    private void Apply()
    {
        if (Content is null || !IsAttached) return;
        var view = ViewportRect();
        if (view is null) return;
        var overflow = Overflow(view);
        var pos = Content.AnchoredPosition;
        if (Horizontal) pos.X = -overflow.X * _normalized.X;
        if (Vertical) pos.Y = -overflow.Y * _normalized.Y;
        Content.AnchoredPosition = pos;
        var viewSize = view.LocalRect.Size;
        var contentSize = Content.LocalRect.Size;
        if (_vertical is not null)
        {
            _vertical.SetValueWithoutNotify(_normalized.Y);
            if (contentSize.Y > 0f) _vertical.Size = Math.Min(1f, viewSize.Y / contentSize.Y);
        }
        if (_horizontal is not null)
        {
            _horizontal.SetValueWithoutNotify(_normalized.X);
            if (contentSize.X > 0f) _horizontal.Size = Math.Min(1f, viewSize.X / contentSize.X);
        }
    }

    private Vector2 Overflow(UIRect view) => Vector2.Max(Vector2.Zero, (Content?.LocalRect.Size ?? Vector2.Zero) - view.LocalRect.Size);

    private UIRect? ViewportRect() => Viewport ?? GetComponent<UIRect>();

    private static void Link(ref Scrollbar? field, Scrollbar? value, ref Action<float>? handler, Action<float> make)
    {
        if (field is not null && handler is not null) field.OnValueChanged.RemoveListener(handler);
        field = value;
        handler = null;
        if (value is null) return;
        handler = make;
        value.OnValueChanged.AddListener(handler);
    }
}
