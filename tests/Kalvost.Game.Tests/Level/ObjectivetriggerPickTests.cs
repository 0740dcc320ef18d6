/*
 * Builds reach volumes as children of item objects and checks what a press passes to the pickup
 * handler. A step must come before a press, because the volumes look up f.Pick as they start. A
 * press then puts the volume's parent item in f.Pick.gameObjectToDestroy, and Key() works on
 * whatever item is there.
 */
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Tests.Player;

namespace Kalvost.Game.Tests.Level;

/// <summary>An item's reach volume hands its own item to the level's pickup handler.</summary>
public sealed class ObjectivetriggerPickTests
{
    private static Objectivetrigger Reach(InventoryFixture f, GameObject? item, string name)
    {
        // A null item gives a volume with no parent, which is the case with nothing to hand over.
        var volume = f.World.CreateObject(name, item?.Transform);
        return volume.AddComponent<Objectivetrigger>();
    }

    [Fact]
    public void The_pressed_volume_hands_its_own_item_which_the_key_pickup_then_stores()
    {
        var f = new InventoryFixture();
        var iron = f.Item("Iron Key", ItemClass.MainDoorKey);
        var brass = f.Item("Brass Key", ItemClass.BackDoorKey);
        var ironReach = Reach(f, iron, "IronReach");
        var brassReach = Reach(f, brass, "BrassReach");
        f.Host.Step(); // the volumes find the handler as they start
        Assert.Same(f.Pick, ironReach.pickItem);

        brassReach.ItemObjectOnButtonPress();
        Assert.Same(brass, f.Pick.gameObjectToDestroy);
        // The later press replaces brass, so Key() takes only the iron key.
        ironReach.ItemObjectOnButtonPress();
        f.Pick.Key();
        f.Host.Step();

        Assert.True(iron.IsDestroyed);
        Assert.False(brass.IsDestroyed);
        Assert.Equal("Iron Key", f.Slot(0).itemName);
        Assert.Equal(ItemClass.MainDoorKey, f.Slot(0).itemType);
        Assert.Equal(Kalvost.Game.Player.Pick_Item.KeyNotice, f.Notice.Content);
    }

    [Fact]
    public void A_volume_without_a_parent_or_without_a_handler_hands_nothing()
    {
        var f = new InventoryFixture();
        var item = f.Item("Apple", ItemClass.Eatable);
        f.Pick.gameObjectToDestroy = item;
        var loose = Reach(f, null, "Loose");
        f.Host.Step();
        loose.ItemObjectOnButtonPress();
        Assert.Same(item, f.Pick.gameObjectToDestroy);

        var orphan = Reach(f, item, "NoHandler");
        f.Host.Step();
        // Cleared after the step, because the start fills the field in.
        orphan.pickItem = null;
        orphan.ItemObjectOnButtonPress();
        Assert.Same(item, f.Pick.gameObjectToDestroy);
    }
}
