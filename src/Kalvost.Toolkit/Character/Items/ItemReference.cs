using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Items;

/// <summary>An item the character carries: its definition, how many, and the object made for it while equipped.</summary>
public sealed class ItemReference
{
    public ItemReference(ItemDefinition definition, int amount)
    {
        Definition = definition;
        Amount = amount;
    }

    public ItemDefinition Definition { get; }

    public int Id => Definition.Id;

    public int Amount { get; internal set; }

    public GameObject? EquippedObject { get; internal set; }

    public HandSide? EquippedSide { get; internal set; }
}
