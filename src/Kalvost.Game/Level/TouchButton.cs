using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.Level;

/// <summary>The interact button's target: raises <see cref="OnButtonPress"/> from code or when a press on its object is released.</summary>
public class TouchButton : Behaviour
{
    public SceneEvent OnButtonPress = new();

    private bool _pressed;

    public void buttonPress() => OnButtonPress.Invoke();

    /// <summary>A pointer press began on this object's collider.</summary>
    public void OnMouseDown() => _pressed = true;

    /// <summary>The press that began here was released.</summary>
    public void OnMouseUp()
    {
        if (!_pressed) return;
        _pressed = false;
        buttonPress();
    }
}
