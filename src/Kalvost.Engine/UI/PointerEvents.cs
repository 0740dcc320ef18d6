/*
 * Turns the pointer and selection callbacks of one object into parameterless scene events, so
 * listeners learn that something happened but get no pointer data. Each handler only invokes its
 * matching event and keeps no state. A clone swaps in fresh events before it is used on its own.
 */
using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>Scene events for the pointer events on this object (hover and click sounds, slot selection), wired by the scene builder.</summary>
public sealed class PointerEvents : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    public SceneEvent PointerEnter { get; private set; } = new();
    public SceneEvent PointerExit { get; private set; } = new();
    public SceneEvent PointerDown { get; private set; } = new();
    public SceneEvent PointerUp { get; private set; } = new();
    public SceneEvent PointerClick { get; private set; } = new();
    public SceneEvent Select { get; private set; } = new();
    public SceneEvent Deselect { get; private set; } = new();

    /// <summary>
    /// Replaces each event so the copy and its source never share a listener list. The new events
    /// are empty, so listeners for the copy have to be added after this has run.
    /// </summary>
    protected internal override void OnCloned(Component source)
    {
        PointerEnter = new(); PointerExit = new(); PointerDown = new(); PointerUp = new();
        PointerClick = new(); Select = new(); Deselect = new();
    }

    public void OnPointerEnter(PointerEventData eventData) => PointerEnter.Invoke();
    public void OnPointerExit(PointerEventData eventData) => PointerExit.Invoke();
    public void OnPointerDown(PointerEventData eventData) => PointerDown.Invoke();
    public void OnPointerUp(PointerEventData eventData) => PointerUp.Invoke();
    public void OnPointerClick(PointerEventData eventData) => PointerClick.Invoke();
    public void OnSelect(PointerEventData eventData) => Select.Invoke();
    public void OnDeselect(PointerEventData eventData) => Deselect.Invoke();
}
