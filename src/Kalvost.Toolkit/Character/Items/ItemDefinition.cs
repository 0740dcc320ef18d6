using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Items;

/// <summary>One entry of an item list: id, name, kind, the object made when equipped, and the hand handler it goes to.</summary>
public sealed class ItemDefinition
{
    public int Id;
    public string Name = string.Empty;
    public string Description = string.Empty;
    public ItemKind Kind;

    /// <summary>Object copied when the item is equipped or dropped.</summary>
    public GameObject? Template;

    /// <summary>Name of a hand handler other than the default one for the kind; empty for the default.</summary>
    public string CustomHandler = string.Empty;

    /// <summary>For ammunition: the weapon id the rounds are for.</summary>
    public int AmmoWeaponId;

    /// <summary>Rounds per item for ammunition, else how many stack.</summary>
    public int Amount = 1;

    public ItemDefinition() { }

    public ItemDefinition(int id, string name, ItemKind kind, GameObject? template = null, string customHandler = "")
    {
        Id = id;
        Name = name ?? string.Empty;
        Kind = kind;
        Template = template;
        CustomHandler = customHandler ?? string.Empty;
    }
}
