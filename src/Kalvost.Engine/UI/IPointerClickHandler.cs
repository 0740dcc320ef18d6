namespace Kalvost.Engine.UI;

/// <summary>A press began and ended over this object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
