namespace Kalvost.Engine.UI;

/// <summary>The press that began here was released, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
