using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>A clickable control: a click (press and release over it) raises <see cref="OnClick"/> while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private SceneEvent _onClick = new();

    /// <summary>Raised on each click. A copy made from a template starts with no listeners.</summary>
    public SceneEvent OnClick => _onClick;

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _onClick = new SceneEvent();
    }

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
