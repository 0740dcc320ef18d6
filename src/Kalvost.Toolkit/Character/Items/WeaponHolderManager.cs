using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Items;

/// <summary>
/// The weapon holders below the character. A carried weapon shows in its holder; equipping it
/// hides the holstered copy, unequipping shows it again.
/// </summary>
public class WeaponHolderManager : Behaviour
{
    public List<WeaponHolder> Holders = new();

    protected override void Awake()
    {
        if (Holders.Count == 0) GameObject.GetComponentsInChildren(Holders, includeInactive: true);
    }

    /// <summary>The first active holder for the item id, or null.</summary>
    public WeaponHolder? Find(int itemId)
    {
        for (int i = 0; i < Holders.Count; i++)
            if (Holders[i] is { IsDestroyed: false } h && h.ItemId == itemId && h.GameObject.ActiveInHierarchy) return h;
        return null;
    }

    /// <summary>The item is carried but not in hand: holder and holstered weapon shown.</summary>
    public void Holster(int itemId)
    {
        if (Find(itemId) is not { } h) return;
        h.SetActiveHolder(true);
        h.SetActiveWeapon(true);
    }

    /// <summary>The item went to a hand: the holstered weapon is hidden, the holder stays.</summary>
    public void Draw(int itemId)
    {
        if (Find(itemId) is not { } h) return;
        h.SetActiveHolder(true);
        h.SetActiveWeapon(false);
    }

    /// <summary>The item is gone: holder and weapon hidden.</summary>
    public void Remove(int itemId)
    {
        if (Find(itemId) is not { } h) return;
        h.SetActiveWeapon(false);
        h.SetActiveHolder(false);
    }
}
