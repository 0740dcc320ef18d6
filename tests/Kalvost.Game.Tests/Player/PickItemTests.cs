/*
 * Checks the pickup handler: which notice it shows, whether the object leaves the level, where the
 * item is stored, and whether time stops. Place puts an item record into the field that an
 * operation reads, and Run calls that operation by its name, so a table row needs only strings.
 * Consumables need a free general slot, while weapons go into dedicated slots. A pickup that
 * succeeds stops time and opens the preview; one that is refused must leave the object, the time
 * scale and the gameplay buttons unchanged.
 */
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;
using Kalvost.Game.Player;

namespace Kalvost.Game.Tests.Player;

public class PickItemTests
{
    /// <summary>
    /// Each row holds the name of a method of the pickup handler, the notice when the item fits and
    /// the notice when the inventory is full. The texts are compared exactly, including the leading
    /// space in two of them.
    /// </summary>
    public static TheoryData<string, string, string> Consumables() => new()
    {
        { "Health", "YOU GOT<color=yellow> FIRST AID KIT</color>", " INVENTORY IS <color=yellow> FULL</color>" },
        { "Water", "YOU GOT<color=yellow> WATER</color>", " INVENTORY IS <color=yellow> FULL</color>" },
        { "Food", "YOU GOT<color=yellow> CANNED FOOD</color>", "INVENTORY IS FULL" },
        { "AppleFood", "YOU GOT<color=yellow> APPLE</color>", "INVENTORY IS FULL" },
        { "Key", "YOU GOT<color=green> KEY</color>", "INVENTORY IS FULL" },
        { "MedKit", "YOU GOT<color=green> KEY</color>", "INVENTORY IS FULL" },
        { "Ammo", "YOU GOT<color=red> COLT AMMO</color>", "INVENTORY IS FULL" },
        { "AmmoGlock", "YOU GOT<color=red> GLOCK AMMO</color>", "INVENTORY IS FULL" },
        { "AmmoColt", "YOU GOT<color=red> COLT 357 AMMO</color>", "INVENTORY IS FULL" },
        { "AmmoGun", "YOU GOT<color=red> G36K AMMO</color>", "INVENTORY IS FULL" },
    };

    /// <summary>
    /// Operations without a field of their own, such as Key, Ammo and the weapon pickups, take
    /// their object from gameObjectToDestroy, which the default case sets. A new operation with its
    /// own field needs a case here.
    /// </summary>
    private static GameObject Place(InventoryFixture f, string op)
    {
        var item = f.Item("item-" + op, ItemClass.Eatable);
        var p = f.Pick;
        switch (op)
        {
            case "Health": p.FirstAidKit = item; break;
            case "Water": p.water = item; break;
            case "Food": p.CannedFood = item; break;
            case "AppleFood": p.apple = item; break;
            case "AmmoGlock": p.Glockammo = item; break;
            case "AmmoColt": p.Coltammo = item; break;
            case "AmmoGun": p.G36kammo = item; break;
            default: p.gameObjectToDestroy = item; break;
        }
        return item;
    }

    /// <summary>
    /// The empty type list selects the overload without parameters. A misspelled name gives null,
    /// and the test then fails with an exception instead of an assertion.
    /// </summary>
    private static void Run(InventoryFixture f, string op) => typeof(Pick_Item).GetMethod(op, Type.EmptyTypes)!.Invoke(f.Pick, null);

    [Theory]
    [MemberData(nameof(Consumables))]
    public void Each_consumable_with_free_one_free_and_full_inventory(string op, string got, string full)
    {
        // Covers three states of the four slots: all free, only the last one free, and none free.
        foreach (int filled in new[] { 0, 3, 4 })
        {
            var f = new InventoryFixture();
            f.FillGeneral(filled);
            var item = Place(f, op);
            Run(f, op);
            f.Host.Step();
            bool fits = filled < 4;
            Assert.Equal(fits ? got : full, f.Notice.Content);
            Assert.Equal(!fits, item.IsAlive());
            Assert.Equal(fits ? 0f : 1f, f.World.Time.TimeScale);
            Assert.Equal(fits, f.PreviewImage.ActiveSelf && f.Preview.ActiveSelf);
            Assert.Equal(!fits, f.Gameplay.ActiveSelf);
            // The new item takes one slot: with 0 filled 3 remain, with 3 filled none remain. It
            // lands at index "filled", the first empty slot.
            Assert.Equal(fits ? 3 - filled : 0, f.Manager.freeSlots);
            if (fits) Assert.Equal("item-" + op, f.Slot(filled).itemName);
        }
    }

    [Fact]
    public void With_one_free_slot_a_key_fits_and_the_next_pickup_reports_full()
    {
        var f = new InventoryFixture();
        f.FillGeneral(3);
        Place(f, "Key");
        f.Pick.Key();
        f.Pick.TimeRecover();
        var food = Place(f, "Food");
        f.Pick.Food();
        // The key took the last free slot, so the food is refused and its object stays in the
        // level.
        Assert.Equal("INVENTORY IS FULL", f.Notice.Content);
        Assert.True(food.IsAlive());
    }

    [Fact]
    public void Two_presses_in_one_frame_store_the_item_once()
    {
        var f = new InventoryFixture();
        Place(f, "Health");
        f.Pick.Health();
        // No step runs between the two calls, so the second one comes before the world has moved
        // on. Only one of the 4 slots may be used.
        f.Pick.Health();
        f.Host.Step();
        Assert.Equal(3, f.Manager.freeSlots);
    }

    public static TheoryData<string, string, string> Weapons() => new()
    {
        { "PickHandGun", "HandGun", "YOU GOT<color=red> HANDGUN</color>" },
        { "PickMelee", "Melee", "YOU GOT<color=red> HANDGUN</color>" },
        { "PickRifle", "Rifle", "YOU GOT<color=red> Rifle</color>" },
        { "PickShotGun", "ShotGun", "YOU GOT<color=red> Rifle</color>" },
    };

    [Theory]
    [MemberData(nameof(Weapons))]
    public void A_weapon_skips_the_free_slot_check_and_one_into_a_taken_slot_stays(string op, string slotName, string got)
    {
        var f = new InventoryFixture();
        // All general slots are full, yet the weapon must still be taken, because it goes into its
        // own slot.
        f.FillGeneral(4);
        var first = Place(f, op);
        Run(f, op);
        f.Host.Step();
        Assert.Equal(got, f.Notice.Content);
        Assert.False(first.IsAlive());
        // Must still be 1 after the refused second weapon below, so only a stored weapon may be
        // counted.
        Assert.Equal(1, f.Weapons.currentGuns);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.Equal("item-" + op, f.Dedicated(f.Panel.Transform.Find(slotName)!.GameObject).itemName);
        Assert.Equal(0, f.Manager.freeSlots);

        f.Pick.ClosePreview();
        Assert.True(f.Gameplay.ActiveSelf);
        Assert.False(f.Preview.ActiveSelf);
        // 130 steps are a little over two seconds of game time. Without this wait, the first
        // notice's timer could clear the text that the second pickup shows.
        f.Host.Step(130); // the first notice has gone
        var second = Place(f, op);
        Run(f, op);
        f.Host.Step();
        Assert.Equal("INVENTORY IS FULL", f.Notice.Content);
        Assert.True(second.IsAlive());
        Assert.Equal(1, f.Weapons.currentGuns);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(1, "Melee")]
    [InlineData(2, "HandGun")]
    [InlineData(3, "Rifle")]
    [InlineData(4, "ShotGun")]
    [InlineData(0, null)]
    [InlineData(5, null)]
    public void PickGuns_by_number(int id, string? slotName)
    {
        // Numbers 1 to 4 each select a dedicated slot. The numbers just outside, 0 and 5, must
        // leave the object in the level and time running.
        var f = new InventoryFixture();
        var item = Place(f, "PickGuns");
        f.Pick.PickGuns(id);
        f.Host.Step();
        Assert.Equal(slotName is null, item.IsAlive());
        Assert.Equal(slotName is null ? 1f : 0f, f.World.Time.TimeScale);
        if (slotName is not null) Assert.False(f.Dedicated(f.Panel.Transform.Find(slotName)!.GameObject).Empty);
    }

    [Fact]
    public void Without_an_inventory_a_consumable_pickup_does_nothing()
    {
        var f = new InventoryFixture();
        // Removed at once, without waiting for a step, so the pickup right after it already finds
        // no manager.
        f.World.DestroyImmediate(f.Manager);
        var item = Place(f, "Health");
        f.Pick.Health();
        f.Host.Step();
        Assert.True(item.IsAlive());
        Assert.Equal("", f.Notice.Content);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }
}
