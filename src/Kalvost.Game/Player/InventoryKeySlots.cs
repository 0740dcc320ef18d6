using Kalvost.Engine.Objects;

namespace Kalvost.Game.Player;

/// <summary>
/// The level inventory's slots as a locked door searches them: the general slots in order, then
/// the key slot. Only the first slot holding the key is used; the free-slot count follows by itself.
/// </summary>
public sealed class InventoryKeySlots : IDoorKeySlots
{
    private readonly Manager _manager;

    public InventoryKeySlots(Manager manager) => _manager = manager ?? throw new ArgumentNullException(nameof(manager));

    public bool UseFirstKey(string itemName)
    {
        if (string.IsNullOrEmpty(itemName) || _manager.IsDestroyed) return false;
        foreach (var go in _manager.inventorySlots)
            if (TryUse(go, itemName)) return true;
        return TryUse(_manager.keySlot, itemName);
    }

    private static bool TryUse(GameObject? go, string itemName)
    {
        if (!go.IsAlive() || go!.GetComponent<slots>() is not { Empty: false } slot || slot.itemName != itemName) return false;
        slot.ResetSlot();
        return true;
    }

    /// <summary>Gives every door of the world that has no key search of its own this inventory's slots.</summary>
    public static void ConnectDoors(Engine.World world, Manager manager)
    {
        var keys = new InventoryKeySlots(manager);
        foreach (var door in world.FindObjectsOfType<vSimpleDoor1>(includeInactive: true)) door.Inventoryslots ??= keys;
    }
}
