namespace Kalvost.Engine.UI;

/// <summary>What a selectable looks like now; the renderer tints its target graphic by it.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
