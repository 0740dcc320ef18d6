using System.Numerics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Toolkit.OnScreenControls;

/// <summary>
/// A touch stick: dragging from the press point up to <see cref="Radius"/> reference pixels sets two
/// named axes in -1..1 (up is positive on the vertical axis); releasing returns both to 0.
/// </summary>
public sealed class OnScreenJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public string HorizontalAxis = "Horizontal";
    public string VerticalAxis = "Vertical";
    public float Radius = 80f;

    /// <summary>Optional knob drawn at the stick's offset.</summary>
    public UIRect? Knob;

    private Vector2 _origin;
    private bool _active;

    public Vector2 Value { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        _active = true;
        _origin = eventData.Position;
        Set(Vector2.Zero);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_active) return;
        var input = World.GetOrAddSystem<InputState>();
        // positions are screen pixels with y down; the radius is in reference pixels
        var offset = input.ReferenceFromScreen(eventData.Position) - input.ReferenceFromScreen(_origin);
        var v = Radius > 0f ? offset / Radius : Vector2.Zero;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        Set(new Vector2(v.X, -v.Y));
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _active = false;
        Set(Vector2.Zero);
    }

    protected override void OnDisable()
    {
        if (_active || Value != Vector2.Zero)
        {
            _active = false;
            Set(Vector2.Zero);
        }
    }

    private void Set(Vector2 v)
    {
        Value = v;
        var input = World.GetOrAddSystem<InputState>();
        input.SetAxis(HorizontalAxis, v.X);
        input.SetAxis(VerticalAxis, v.Y);
        if (Knob is not null) Knob.AnchoredPosition = new Vector2(v.X, v.Y) * Radius;
    }
}
