namespace Kalvost.Engine.UI;

/// <summary>The pointer moved while a press that began here is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
