using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>What the UI remembers about one pointer between frames.</summary>
internal sealed class PointerState
{
    public int Id;
    public bool SeenThisFrame;
    public readonly PointerEventData Data = new();
    public GameObject? Hovered;
    public GameObject? DownTarget;
    public GameObject? ClickTarget;
    public GameObject? DragTarget;
    public GameObject? WorldPressed;
    public bool Pressed;
}
