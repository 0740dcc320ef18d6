using Kalvost.Engine.Events;

namespace Kalvost.Engine.UI;

/// <summary>A clickable control: a click (press and release over it) raises <see cref="OnClick"/> while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public SceneEvent OnClick { get; } = new();

    /// <summary>Clicks the button from code; nothing happens unless it is interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        using var _ = World.Dispatching();
        OnClick.Invoke();
        return true;
    }

    public void OnPointerClick(PointerEventData eventData) => Press();
}
