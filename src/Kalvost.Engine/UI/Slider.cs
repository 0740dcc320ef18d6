using System.Numerics;
using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle
/// and a handle; a press or drag over it moves the value to the pointer. Each change raises
/// <see cref="OnValueChanged"/>.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _whole;

    private SceneEvent<float> _onValueChanged = new();

    /// <summary>Raised with the new value on each change. A copy made from a template starts with no listeners.</summary>
    public SceneEvent<float> OnValueChanged => _onValueChanged;

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _onValueChanged = new SceneEvent<float>();
    }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched along the axis up to the value (a filled image gets its fill amount set instead).</summary>
    public UIRect? FillRect { get; set; }

    /// <summary>Anchored at the value along the axis.</summary>
    public UIRect? HandleRect { get; set; }

    public float MinValue
    {
        get => _min;
        set { if (float.IsFinite(value) && value != _min) { _min = value; Set(_value, true); } }
    }

    public float MaxValue
    {
        get => _max;
        set { if (float.IsFinite(value) && value != _max) { _max = value; Set(_value, true); } }
    }

    public bool WholeNumbers
    {
        get => _whole;
        set { if (value != _whole) { _whole = value; Set(_value, true); } }
    }

    /// <summary>Clamped to the range (and rounded with whole numbers); non-finite values are ignored.</summary>
    public float Value
    {
        get => _whole ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((Value - _min) / (_max - _min), 0f, 1f);
        set { if (float.IsFinite(value)) Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f); }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private void Set(float input, bool notify)
    {
        if (!float.IsFinite(input)) return;
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        float v = Math.Clamp(input, lo, hi);
        if (_whole) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            if (IsAttached) { using var _ = World.Dispatching(); OnValueChanged.Invoke(v); }
            else OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Moves the fill and handle rectangles to the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Screen y grows downward, so "bottom to top" fills from the larger y.
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        if (FillRect is Image { Type: ImageType.Filled } filled) filled.FillAmount = n;
        else if (FillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (horizontal) { if (reversed) min.X = 1f - n; else max.X = n; }
            else { if (reversed) min.Y = 1f - n; else max.Y = n; }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            float at = reversed ? 1f - n : n;
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (horizontal) min.X = max.X = at; else min.Y = max.Y = at;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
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
        var area = TrackRect();
        if (area is null) return;
        var r = area.ScreenRect;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        float len = horizontal ? r.Width : r.Height;
        if (len <= 0f) return;
        float t = horizontal ? (screen.X - r.X) / len : (screen.Y - r.Y) / len;
        t = Math.Clamp(t, 0f, 1f);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop) t = 1f - t;
        NormalizedValue = t;
    }

    private UIRect? TrackRect()
    {
        var parent = FillRect?.Transform.Parent ?? HandleRect?.Transform.Parent;
        return parent?.GameObject.GetComponent<UIRect>() ?? GetComponent<UIRect>();
    }
}
