/*
 * Checks what the inventory manager does when items are added, used and dropped, and when the
 * inventory opens and closes. Most tests fill slots directly through the fixture, select one, call
 * a manager operation, and then read the slot, the error line, the panel and the free count
 * together. Two tables drive the broad cases: one row for each item kind when using, and one for
 * each kind of slot when dropping. The open flag is kept in the world's session and not in the
 * manager, so it is read from there.
 */
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;
using Kalvost.Game.Player;

namespace Kalvost.Game.Tests.Player;

public class ManagerTests
{
    /// <summary>
    /// Nothing leaves the item and the open panel as they were. ClosesKeepsItem closes the panel
    /// but keeps the item, and Consumed closes it and empties the slot.
    /// </summary>
    public enum Effect { Nothing, ClosesKeepsItem, Consumed }

    /// <summary>
    /// Rows come from the enum itself, so a newly added kind is tested at once. Unless it is listed
    /// in the switch, it is expected to do nothing.
    /// </summary>
    public static TheoryData<ItemClass, Effect> UseTable()
    {
        var data = new TheoryData<ItemClass, Effect>();
        foreach (var kind in Enum.GetValues<ItemClass>())
        {
            if (kind == ItemClass.NONE) continue;
            var effect = kind switch
            {
                ItemClass.Melee or ItemClass.HandGun or ItemClass.Rifle or ItemClass.shotGun or ItemClass.RPG => Effect.ClosesKeepsItem,
                ItemClass.MainDoorKey or ItemClass.UpperRoomKey or ItemClass.GarageKey or ItemClass.BackDoorKey
                    or ItemClass.Medikit or ItemClass.HandGunAmmo => Effect.Consumed,
                _ => Effect.Nothing,
            };
            data.Add(kind, effect);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(UseTable))]
    public void Using_each_kind_from_a_general_slot(ItemClass kind, Effect effect)
    {
        var f = new InventoryFixture();
        var door = f.World.CreateObject("Door");
        var unlocked = door.AddComponent<UnlockRecorder>();
        // Half of the fixture's maximum of 1000, so the 100 points a medikit adds are not hidden
        // by the upper limit: 500 becomes 600.
        f.Health.CurrentHealth = 500f;
        // The door is passed with every kind, so the test also shows that only the four keys call
        // it.
        f.Fill(f.Slot(1), kind, door: door);
        f.Manager.OpenInventory();
        f.Host.Step();
        f.Select(f.Slot(1));
        f.Manager.UseItem();
        f.Host.Step();

        bool consumed = effect == Effect.Consumed;
        Assert.Equal(consumed, f.Slot(1).Empty);
        Assert.Equal(effect == Effect.Nothing, f.Panel.ActiveSelf);
        Assert.Equal(effect == Effect.Nothing, f.World.Session<InventorySession>().inventoryOpen);
        // One of four slots was filled, which leaves 3 free; a consumed item brings the count back
        // to 4.
        Assert.Equal(consumed ? 4 : 3, f.Manager.freeSlots);
        Assert.Equal(kind == ItemClass.Medikit ? 600f : 500f, f.Health.CurrentHealth);
        bool isKey = kind is ItemClass.MainDoorKey or ItemClass.UpperRoomKey or ItemClass.GarageKey or ItemClass.BackDoorKey;
        Assert.Equal(isKey ? 1 : 0, unlocked.Calls);
        // Even a kind that does nothing must not leave an error message.
        Assert.Equal("", f.Manager.errorLine!.Content);
    }

    [Fact]
    public void Using_an_empty_slot_says_so_and_a_key_without_its_door_stays()
    {
        var f = new InventoryFixture();
        f.Manager.OpenInventory();
        f.Select(f.Slot(0));
        f.Manager.UseItem();
        Assert.Equal("EMPTY SLOT", f.Manager.errorLine!.Content);

        // No door is passed, so the key has nothing to unlock. It must stay in its slot and the
        // panel must stay open.
        f.Fill(f.Slot(2), ItemClass.GarageKey);
        f.Select(f.Slot(2));
        f.Manager.UseItem();
        Assert.False(f.Slot(2).Empty);
        Assert.True(f.Panel.ActiveSelf);
    }

    /// <summary>
    /// Items dropped from the Melee, Firegun and Key slots move back to a general slot, so they
    /// need a free one. Items from a general slot or the HandGun slot are simply removed and can't
    /// be refused for lack of space.
    /// </summary>
    public static TheoryData<string, int, string, bool> DropTable() => new()
    {
        // slot, general slots already full, error, item back in the general slots
        { "general", 0, "", false },
        { "HandGun", 0, "", false },
        { "Melee", 0, "", true },
        { "Firegun", 0, "", true },
        { "Key", 0, "", true },
        { "Melee", 4, "THERE AREN'T FREE SLOTS", false },
        { "Key", 4, "THERE AREN'T FREE SLOTS", false },
    };

    [Theory]
    [MemberData(nameof(DropTable))]
    public void Dropping_from_each_kind_of_slot(string slotName, int full, string error, bool movedBack)
    {
        var f = new InventoryFixture();
        // The panel is still hidden here, so when the search by path gives null the slot is taken
        // from the panel's own children.
        var slot = slotName == "general" ? f.Slot(3) : f.Dedicated(f.World.Find("Inventory Canvas/Panel/" + slotName) ?? FindInactive(f, slotName));
        f.FillGeneral(full);
        f.Fill(slot, ItemClass.MainDoorKey, "dropped");
        // Read after the item is placed. For "general" it is 3 and must rise to 4, for "Melee"
        // with no filler it is 4 and must fall to 3, and a refused drop leaves it at 0.
        int freeBefore = f.Manager.freeSlots;
        f.Manager.OpenInventory();
        f.Select(slot);
        f.Manager.DestroyItem();

        Assert.Equal(error, f.Manager.errorLine!.Content);
        bool refused = error.Length > 0;
        Assert.Equal(!refused, slot.Empty);
        Assert.Equal(movedBack, f.Manager.inventorySlots.Any(s => s!.GetComponent<slots>()! is { Empty: false, itemName: "dropped" } x && x != slot));
        int expectedFree = slotName == "general" ? freeBefore + 1 : movedBack ? freeBefore - 1 : freeBefore;
        Assert.Equal(expectedFree, f.Manager.freeSlots);
        // The free count must equal the number of empty general slots; dedicated slots are not
        // part of it.
        Assert.Equal(f.Manager.inventorySlots.Count(s => s!.GetComponent<slots>()!.Empty), f.Manager.freeSlots);
    }

    [Fact]
    public void Dropping_without_a_selection_or_from_an_empty_slot_gives_its_error()
    {
        var f = new InventoryFixture();
        // Nothing has been selected in this new fixture, which gives a different error from
        // selecting a slot that is empty.
        f.Manager.DestroyItem();
        Assert.Equal("YOU MUST SELECT AN ITEM", f.Manager.errorLine!.Content);
        f.Select(f.Slot(0));
        f.Manager.DestroyItem();
        Assert.Equal("EMPTY SLOT lol 3", f.Manager.errorLine!.Content);
    }

    [Fact]
    public void The_free_count_follows_slots_emptied_from_outside_and_a_full_inventory_takes_nothing()
    {
        var f = new InventoryFixture();
        f.FillGeneral(4);
        Assert.False(f.Manager.AddItem("x", "", null, ItemClass.Eatable, 0, 0f, null, null));
        // the door's key search empties a slot itself: the count must not drift either way
        f.Slot(2).ResetSlot();
        // The slot was emptied without the manager being called, so a count kept only by AddItem
        // would still read 0 here.
        Assert.Equal(1, f.Manager.freeSlots);
        Assert.True(f.Manager.AddItem("x", "", null, ItemClass.Eatable, 0, 0f, null, null));
        Assert.Equal("x", f.Slot(2).itemName); // the gap in the middle, not the end
        Assert.Equal(0, f.Manager.freeSlots);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(30)]
    [InlineData(0)]
    public void Unknown_or_empty_kinds_are_refused(int kind)
    {
        // A cast from int to an enum is not checked, so numbers with no member do reach both add
        // methods. A refusal must return false and leave all 4 slots free.
        var f = new InventoryFixture();
        Assert.False(f.Manager.AddItem("x", "", null, (ItemClass)kind, 0, 0f, null, null));
        Assert.False(f.Manager.AddItemMelee("x", "", null, (ItemClass)kind, 0, 0f, null, null));
        Assert.Equal(4, f.Manager.freeSlots);
    }

    [Fact]
    public void Closing_resumes_time_only_when_no_panel_holds_it()
    {
        var f = new InventoryFixture();
        f.Manager.OpenInventory();
        Assert.False(f.Gameplay.ActiveSelf);
        f.Pause.SetActive(true);
        // Time is stopped while the pause panel is active, so closing the inventory must leave the
        // scale at 0, although the inventory itself counts as closed.
        f.World.Time.TimeScale = 0f;
        f.Manager.CloseInventory();
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.False(f.World.Session<InventorySession>().inventoryOpen);

        f.Pause.SetActive(false);
        // The scale is still 0 from the first half. With the pause panel inactive again, closing
        // is what sets it back to 1.
        f.Manager.OpenInventory();
        f.Manager.CloseInventory(); // a pickup's pause ends with the panel
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void The_open_flag_is_class_wide_and_a_new_manager_starts_closed()
    {
        var f = new InventoryFixture();
        f.Manager.OpenInventory();
        Assert.True(f.World.Session<InventorySession>().inventoryOpen);
        // Adding a second manager stands for entering another level. Its start, within the next
        // step, must clear the flag that the first one set.
        f.World.CreateObject("Next level's inventory").AddComponent<Manager>();
        f.Host.Step();
        Assert.False(f.World.Session<InventorySession>().inventoryOpen);
    }

    private static Kalvost.Engine.Objects.GameObject FindInactive(InventoryFixture f, string name) =>
        f.Panel.Transform.Find(name)!.GameObject;

    /// <summary>
    /// The game code can't know this private type, so the unlock call reaches it only by method
    /// name. If UnlockDoor were renamed, Calls would stay 0 and the key rows would fail.
    /// </summary>
    private sealed class UnlockRecorder : Behaviour
    {
        public int Calls;
        public void UnlockDoor() => Calls++;
    }
}
