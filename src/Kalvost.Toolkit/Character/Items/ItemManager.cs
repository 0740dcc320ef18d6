using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Toolkit.Character.Items;

/// <summary>
/// The items a character carries, from an <see cref="ItemList"/>: adding and removing by id,
/// ammunition going to the <see cref="AmmoManager"/>, equipping a weapon to a hand (a copy of its
/// template attached to the hand's handler and given to the melee or shooter manager), and
/// destroying an equipped weapon with its event.
/// </summary>
public class ItemManager : Behaviour
{
    public ItemList? ItemList;
    public List<ItemReference> Items = new();
    public MeleeManager? MeleeManager;
    public ShooterManager? ShooterManager;
    public AmmoManager? AmmoManager;
    public WeaponHolderManager? HolderManager;

    public SceneEvent<ItemReference> OnAddItem { get; } = new();
    public SceneEvent<ItemReference> OnRemoveItem { get; } = new();
    public SceneEvent<ItemReference> OnEquipItem { get; } = new();

    /// <summary>Raised before an equipped weapon object is destroyed.</summary>
    public SceneEvent<GameObject> OnDestroyWeapon { get; } = new();

    protected override void Awake()
    {
        MeleeManager ??= GetComponent<MeleeManager>();
        ShooterManager ??= GetComponent<ShooterManager>();
        AmmoManager ??= GetComponent<AmmoManager>();
        HolderManager ??= GetComponent<WeaponHolderManager>();
    }

    public ItemReference? GetItem(int id)
    {
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].Id == id) return Items[i];
        return null;
    }

    public bool HasItem(int id) => GetItem(id) is not null;

    /// <summary>
    /// Adds <paramref name="amount"/> of the item with this id. Ammunition becomes reserve rounds
    /// (definition amount × count) and is not kept as an item. Unknown ids and amounts below 1 add
    /// nothing and return null.
    /// </summary>
    public ItemReference? AddItem(int id, int amount = 1)
    {
        if (amount < 1 || ItemList?.Find(id) is not { } def) return null;
        if (def.Kind == ItemKind.Ammo)
        {
            AmmoManager?.AddAmmo(def.AmmoWeaponId, (int)Math.Min(int.MaxValue, (long)def.Amount * amount));
            return null;
        }
        var item = GetItem(id);
        if (item is null)
        {
            item = new ItemReference(def, amount);
            Items.Add(item);
        }
        else item.Amount = (int)Math.Min(int.MaxValue, (long)item.Amount + amount);
        if (def.Kind is ItemKind.MeleeWeapon or ItemKind.ShooterWeapon) HolderManager?.Holster(id);
        OnAddItem.Invoke(item);
        return item;
    }

    /// <summary>Removes up to <paramref name="amount"/>; the last one removed also unequips and destroys its object.</summary>
    public bool RemoveItem(int id, int amount = 1)
    {
        var item = GetItem(id);
        if (item is null || amount < 1) return false;
        item.Amount -= amount;
        if (item.Amount <= 0)
        {
            if (item.EquippedSide is { } side) DestroyWeapon(side);
            Items.Remove(item);
            HolderManager?.Remove(id);
        }
        OnRemoveItem.Invoke(item);
        return true;
    }

    /// <summary>The item equipped to a hand, if any.</summary>
    public ItemReference? EquippedOn(HandSide side)
    {
        for (int i = 0; i < Items.Count; i++)
            if (Items[i].EquippedSide == side) return Items[i];
        return null;
    }

    /// <summary>
    /// Equips a carried weapon to a hand: whatever that hand held is put away, a copy of the
    /// template is made at the hand's handler and handed to the melee or shooter manager. Returns the
    /// copy, or null when the item is not carried, has no template, or the character has no handler.
    /// </summary>
    public GameObject? EquipItemToSide(int id, HandSide side)
    {
        var item = GetItem(id);
        if (item is null || !item.Definition.Template.IsAlive()) return null;
        var handler = EquipmentHandlers.Find(Transform, side, item.Definition.Kind, item.Definition.CustomHandler);
        if (handler is null) return null;
        if (item.EquippedSide is { } oldSide) UnequipSide(oldSide);
        UnequipSide(side);
        var copy = World.Instantiate(item.Definition.Template, handler.Position, handler.Rotation, handler);
        copy.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        copy.SetActive(true);
        item.EquippedObject = copy;
        item.EquippedSide = side;
        GiveToManager(item.Definition.Kind, side, copy);
        HolderManager?.Draw(id);
        OnEquipItem.Invoke(item);
        return copy;
    }

    private void GiveToManager(ItemKind kind, HandSide side, GameObject? obj)
    {
        if (kind == ItemKind.MeleeWeapon && MeleeManager is { } m)
        {
            if (side == HandSide.Right) m.SetRightWeapon(obj);
            else m.SetLeftWeapon(obj);
        }
        else if (kind == ItemKind.ShooterWeapon && ShooterManager is { } s)
        {
            if (side == HandSide.Right) s.SetRightWeapon(obj);
            else s.SetLeftWeapon(obj);
        }
    }

    /// <summary>Puts the hand's item away: its object is destroyed and the holder shows it again.</summary>
    public void UnequipSide(HandSide side)
    {
        var item = EquippedOn(side);
        if (item is null) return;
        var obj = item.EquippedObject;
        item.EquippedObject = null;
        item.EquippedSide = null;
        GiveToManager(item.Definition.Kind, side, null);
        if (obj.IsAlive()) World.Destroy(obj);
        HolderManager?.Holster(item.Id);
    }

    /// <summary>Destroys the weapon object equipped to a hand, raising <see cref="OnDestroyWeapon"/> and telling the shooter manager.</summary>
    public void DestroyWeapon(HandSide side)
    {
        var item = EquippedOn(side);
        if (item?.EquippedObject is not { IsDestroyed: false } obj) return;
        OnDestroyWeapon.Invoke(obj);
        ShooterManager?.OnDestroyWeapon(obj);
        if (item.Definition.Kind == ItemKind.MeleeWeapon && MeleeManager is { } m)
        {
            if (side == HandSide.Right) m.SetRightWeapon((MeleeWeapon?)null);
            else m.SetLeftWeapon((MeleeWeapon?)null);
        }
        item.EquippedObject = null;
        item.EquippedSide = null;
        World.Destroy(obj);
    }
}
