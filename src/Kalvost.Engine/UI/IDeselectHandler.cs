namespace Kalvost.Engine.UI;

/// <summary>Another object (or none) became the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData eventData);
}
