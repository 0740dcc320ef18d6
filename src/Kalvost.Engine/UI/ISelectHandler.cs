namespace Kalvost.Engine.UI;

/// <summary>This object became the selected one.</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData eventData);
}
