using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Toolkit.OnScreenControls;

/// <summary>
/// A touch button that drives the named virtual button it is given while pressed, so
/// the game reads the same name whether the press came from a key, a pad or the screen.
/// </summary>
public sealed class OnScreenButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public string ButtonName = "";

    private bool _held;

    public bool IsHeld => _held;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (string.IsNullOrEmpty(ButtonName) || _held) return;
        _held = true;
        World.GetOrAddSystem<InputState>().SetButtonDown(ButtonName);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected override void OnDisable() => Release();

    private void Release()
    {
        if (!_held) return;
        _held = false;
        World.GetOrAddSystem<InputState>().SetButtonUp(ButtonName);
    }
}
