using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Player;

/// <summary>Writes a slot's item name (or its empty caption) on the slot's label.</summary>
public class SlotCaption : Behaviour
{
    public slots? Slot;
    public Text? Label;
    public string EmptyCaption = "";

    protected override void LateUpdate()
    {
        if (Slot is null || Label is null) return;
        Label.Content = Slot.Empty ? EmptyCaption : Slot.itemName;
    }
}
