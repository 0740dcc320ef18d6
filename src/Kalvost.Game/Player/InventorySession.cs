namespace Kalvost.Game.Player;

/// <summary>The inventory's class-wide values, kept in the world's session store so they outlive scene loads.</summary>
public sealed class InventorySession
{
    public bool inventoryOpen;
}
