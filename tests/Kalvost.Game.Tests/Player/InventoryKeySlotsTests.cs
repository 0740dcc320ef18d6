/*
 * Checks that level 1's gate door finds keys in the real inventory and uses them up. LevelOne
 * loads the configured game and hands back its inventory and door. Each test then stores keys that
 * refer to that door and calls UseFirstKey through the door's Inventoryslots, reading the effect
 * from the slots.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Player;

namespace Kalvost.Game.Tests.Player;

/// <summary>Level 1's locked gate and the real inventory: the door's key search through the inventory's slots.</summary>
public class InventoryKeySlotsTests
{
    /// <summary>
    /// Single throws unless exactly one door is named GateDoor, so a renamed or doubled gate fails
    /// here. Inactive objects are included in both searches.
    /// </summary>
    private static (HeadlessHost Host, Manager Inventory, vSimpleDoor1 Gate) LevelOne()
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(1));
        host.Step(2);
        var inventory = host.World.FindObjectOfType<Manager>(includeInactive: true)!;
        var gate = host.World.FindObjectsOfType<vSimpleDoor1>(includeInactive: true).Single(d => d.GameObject.Name == "GateDoor");
        return (host, inventory, gate);
    }

    /// <summary>
    /// Tests Empty before the name, so a name left in an emptied slot would not be counted.
    /// </summary>
    private static int SlotsHolding(Manager m, string name)
        => m.inventorySlots.Count(g => g!.GetComponent<slots>() is { Empty: false } s && s.itemName == name);

    [Fact]
    public void The_level_s_locked_door_searches_the_inventory_and_uses_the_first_key_only()
    {
        var (_, inventory, gate) = LevelOne();
        Assert.IsType<InventoryKeySlots>(gate.Inventoryslots);
        // Bread goes in first, so the key search has to pass a slot with another item and leave it
        // alone.
        Assert.True(inventory.AddItem("Bread", "", null, ItemClass.Eatable, 0, 0f, null, null));
        Assert.True(inventory.AddItem("Gate Key", "", null, ItemClass.MainDoorKey, 0, 0f, gate.GameObject, null));
        Assert.True(inventory.AddItem("Gate Key", "", null, ItemClass.MainDoorKey, 0, 0f, gate.GameObject, null));
        // Read after the three items are stored, so one used key must raise it by exactly one.
        int free = inventory.freeSlots;

        Assert.True(gate.Inventoryslots!.UseFirstKey("Gate Key"));
        Assert.Equal(1, SlotsHolding(inventory, "Gate Key"));
        Assert.Equal(1, SlotsHolding(inventory, "Bread"));
        Assert.Equal(free + 1, inventory.freeSlots);
        Assert.True(gate.Inventoryslots.UseFirstKey("Gate Key"));
        // Two keys were stored and two calls have used them, so the third finds nothing and
        // returns false.
        Assert.False(gate.Inventoryslots.UseFirstKey("Gate Key"));
        Assert.False(gate.Inventoryslots.UseFirstKey(""));
    }

    [Fact]
    public void A_key_in_the_key_slot_is_found_after_the_general_slots()
    {
        var (_, inventory, gate) = LevelOne();
        var keySlot = inventory.keySlot!.GetComponent<slots>()!;
        // Written directly to the dedicated slot, because AddItem in the test above fills general
        // slots.
        keySlot.UpdateSlots("Gate Key", "", null, ItemClass.MainDoorKey, 0, 0f, gate.GameObject, null);
        Assert.True(gate.Inventoryslots!.UseFirstKey("Gate Key"));
        Assert.True(keySlot.Empty);
    }
}
