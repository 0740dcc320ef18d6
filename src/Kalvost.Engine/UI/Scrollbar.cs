/*
 * Keeps a scroll value and a handle size, both within 0 to 1, and shows them by setting the
 * handle's anchors. Presses and drags go through MoveTo, which converts a screen point into a
 * value; Value and SetValueWithoutNotify both end in Set, which clamps, stores, redraws and then
 * notifies if asked. ScrollRect listens to the change event and writes back through
 * SetValueWithoutNotify, so the two do not call each other in a loop.
 */
using System.Numerics;
using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>A scroll position 0..1 with a handle of relative <see cref="Size"/>; dragging moves it, each change raises <see cref="OnValueChanged"/>.</summary>
public sealed class Scrollbar : Selectable, IDragHandler
{
    private float _value;
    private float _size = 0.2f;

    private SceneEvent<float> _onValueChanged = new();

    /// <summary>Raised with the new value on each change. A copy made from a template starts with no listeners.</summary>
    public SceneEvent<float> OnValueChanged => _onValueChanged;

    /// <summary>
    /// The base call resets hover, press and selection. ScrollRect adds its listener again when the
    /// copy is enabled, after this event has been replaced.
    /// </summary>
    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _onValueChanged = new SceneEvent<float>();
    }

    public SliderDirection Direction { get; set; } = SliderDirection.TopToBottom;

    public UIRect? HandleRect { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Handle length as a fraction of the track.</summary>
    public float Size
    {
        get => _size;
        set { if (float.IsFinite(value)) { _size = Math.Clamp(value, 0f, 1f); UpdateVisuals(); } }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float input, bool notify)
    {
        if (!float.IsFinite(input)) return;
        float v = Math.Clamp(input, 0f, 1f);
        // Compared after clamping, so pushing past an end already reached raises nothing. The
        // value is stored before the event, so listeners read the new one.
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            if (IsAttached) { using var _ = World.Dispatching(); OnValueChanged.Invoke(v); }
            else OnValueChanged.Invoke(v);
        }
    }

    /// <summary>
    /// Setting Direction or HandleRect does not run this; the handle keeps its anchors until the
    /// next Value or Size set, or a direct call.
    /// </summary>
    public void UpdateVisuals()
    {
        if (HandleRect is null) return;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        // The handle can travel only the part of the track it does not cover: value 0.5 with size
        // 0.2 starts at 0.4 and ends at 0.6.
        float start = (reversed ? 1f - _value : _value) * (1f - _size);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (horizontal) { min.X = start; max.X = start + _size; }
        else { min.Y = start; max.Y = start + _size; }
        HandleRect.AnchorMin = min;
        HandleRect.AnchorMax = max;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) MoveTo(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) MoveTo(eventData.Position);
    }

    private void MoveTo(Vector2 screen)
    {
        // Measures against the handle's parent, since the handle's anchors are fractions of that
        // rect, and falls back to the rect on this object.
        var track = HandleRect?.Transform.Parent?.GameObject.GetComponent<UIRect>() ?? GetComponent<UIRect>();
        if (track is null) return;
        var r = track.ScreenRect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float len = (horizontal ? r.Width : r.Height) * (1f - _size);
        // A handle as long as the track has no travel, and the division below would be by zero.
        if (len <= 0f) return;
        float handleHalf = (horizontal ? r.Width : r.Height) * _size * 0.5f;
        // Centres the handle on the pointer: on a 100-pixel track with size 0.2, a point 50 pixels
        // in gives (50 - 10) / 80 = 0.5.
        float t = ((horizontal ? screen.X - r.X : screen.Y - r.Y) - handleHalf) / len;
        t = Math.Clamp(t, 0f, 1f);
        Value = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop ? 1f - t : t;
    }
}
