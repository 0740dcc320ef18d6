/*
 * Tests an inventory that stacks items, turns ammunition into reserve rounds and equips copies of
 * weapon templates on a character's hands. Make builds the whole setup: two weapon templates, a
 * four-entry item list, a character and a holder that shows a holstered sword. Tests add an item
 * by id, equip it to a side, and then check the handler it hangs under, the manager that holds it
 * and the holder's visibility. World steps come between a removal and the checks on it.
 */
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Items;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Toolkit.Tests.Character;

public class ItemTests
{
    /// <summary>
    /// Item ids used by the tests: 1 sword, 2 pistol, 3 ammunition, 4 potion; 99 is left undefined
    /// on purpose.
    /// </summary>
    private static (CharacterTestWorld W, CharacterParts C, WeaponHolder Holder) Make()
    {
        var w = new CharacterTestWorld();
        GameObject swordTemplate, pistolTemplate;
        // Activation is deferred so the templates are already switched off when the scope ends,
        // and they do not come alive as weapons of their own.
        using (w.World.DeferActivation())
        {
            swordTemplate = CharacterFactory.CreateMeleeWeapon(w.World, "Katana", 30f).GameObject;
            swordTemplate.SetActive(false);
            pistolTemplate = w.World.CreateObject("Pistol");
            // The same 5 appears as AmmoWeaponId in the ammunition entry below, and the tests read
            // the reserve under that number.
            pistolTemplate.AddComponent<ShooterWeapon>(p => p.WeaponId = 5);
            pistolTemplate.SetActive(false);
        }
        var list = new ItemList()
            .Add(new ItemDefinition(1, "Katana", ItemKind.MeleeWeapon, swordTemplate))
            .Add(new ItemDefinition(2, "Pistol", ItemKind.ShooterWeapon, pistolTemplate))
            .Add(new ItemDefinition(3, "Pistol Ammo", ItemKind.Ammo) { AmmoWeaponId = 5, Amount = 12 })
            .Add(new ItemDefinition(4, "Potion", ItemKind.Consumable));
        WeaponHolder holder;
        CharacterParts c;
        // The item list, the holder fields and the Holders entry are all filled in before
        // activation, so the components start with complete data.
        using (w.World.DeferActivation())
        {
            c = w.Character();
            c.Items.ItemList = list;
            var back = w.World.CreateObject("BackHolder", c.Root.Transform);
            var sheath = w.World.CreateObject("Sheath", back.Transform);
            var shown = w.World.CreateObject("HolsteredKatana", back.Transform);
            // ItemId 1 ties this holder to the sword. Both visuals are switched off next, so a
            // later active flag proves that the holder turned it on.
            holder = back.AddComponent<WeaponHolder>(h => { h.ItemId = 1; h.HolderObject = sheath; h.WeaponObject = shown; });
            sheath.SetActive(false);
            shown.SetActive(false);
            c.Holders.Holders.Add(holder);
        }
        w.Step();
        return (w, c, holder);
    }

    [Fact]
    public void Items_stack_ammunition_goes_to_the_reserve_and_unknown_ids_add_nothing()
    {
        var (_, c, _) = Make();
        Assert.NotNull(c.Items.AddItem(4, 2));
        // With no amount given one is added, so the stack becomes 2 + 1 = 3.
        c.Items.AddItem(4);
        Assert.Equal(3, c.Items.GetItem(4)!.Amount);
        // Ammunition returns null although it succeeded: two packs of 12 put 24 rounds in the
        // reserve for weapon 5 and leave no inventory entry.
        Assert.Null(c.Items.AddItem(3, 2));
        Assert.Equal(24, c.Ammo!.GetAmmo(5));
        Assert.False(c.Items.HasItem(3));
        Assert.Null(c.Items.AddItem(99));
        Assert.Null(c.Items.AddItem(4, 0));
        // Removing the full 3 deletes the entry, which is why the next removal reports false.
        Assert.True(c.Items.RemoveItem(4, 3));
        Assert.False(c.Items.HasItem(4));
        Assert.False(c.Items.RemoveItem(4));
    }

    [Fact]
    public void Equipping_a_melee_weapon_puts_a_copy_on_the_melee_handler_and_hides_the_holstered_one()
    {
        var (w, c, holder) = Make();
        c.Items.AddItem(1);
        // Owning the sword is enough to show the holstered one; equipping then hides it and leaves
        // the sheath visible.
        Assert.True(holder.WeaponObject!.ActiveSelf);
        var copy = c.Items.EquipItemToSide(1, HandSide.Right);
        Assert.NotNull(copy);
        Assert.Equal(EquipmentHandlers.MeleeHandler, copy!.Transform.Parent!.Name);
        Assert.Equal(EquipmentHandlers.RightHandlers, copy.Transform.Parent.Parent!.Name);
        Assert.Same(copy.GetComponent<MeleeWeapon>(), c.Melee.RightWeapon);
        Assert.False(holder.WeaponObject.ActiveSelf);
        Assert.True(holder.HolderObject!.ActiveSelf);

        c.Items.UnequipSide(HandSide.Right);
        // The manager slot, the destroyed flag and the holder are read after a step, so the test
        // does not require them to change within the unequip call.
        w.Step();
        Assert.Null(c.Melee.RightWeapon);
        Assert.True(copy.IsDestroyed);
        Assert.True(holder.WeaponObject.ActiveSelf);
    }

    [Fact]
    public void Firearms_go_to_the_default_handler_and_destroying_one_raises_the_event_and_clears_the_hand()
    {
        var (w, c, _) = Make();
        c.Items.AddItem(2);
        var copy = c.Items.EquipItemToSide(2, HandSide.Left)!;
        Assert.Equal(EquipmentHandlers.DefaultHandler, copy.Transform.Parent!.Name);
        Assert.Equal(EquipmentHandlers.LeftHandlers, copy.Transform.Parent.Parent!.Name);
        Assert.Same(copy.GetComponent<ShooterWeapon>(), c.Shooter!.LeftWeapon);
        GameObject? destroyed = null;
        // The listener keeps the event's argument, which shows that the event carries the equipped
        // copy and not the template.
        c.Items.OnDestroyWeapon.AddListener(g => destroyed = g);
        c.Items.DestroyWeapon(HandSide.Left);
        w.Step();
        Assert.Same(copy, destroyed);
        Assert.Null(c.Shooter.LeftWeapon);
        Assert.True(copy.IsDestroyed);
        Assert.Null(c.Items.EquipItemToSide(99, HandSide.Right));
    }

    [Fact]
    public void Handlers_are_found_by_name_and_a_missing_one_refuses_the_equip()
    {
        var (w, c, _) = Make();
        Assert.Equal("meleeHandler", EquipmentHandlers.Find(c.Root.Transform, HandSide.Right, ItemKind.MeleeWeapon)!.Name);
        Assert.Null(EquipmentHandlers.Find(c.Root.Transform, HandSide.Right, ItemKind.MeleeWeapon, "bowHandler"));
        // The new handler is created beside the melee handler, under the same parent, and the
        // lookup that just returned null now finds it.
        w.World.CreateObject("bowHandler", EquipmentHandlers.Find(c.Root.Transform, HandSide.Right, ItemKind.MeleeWeapon)!.Parent);
        Assert.NotNull(EquipmentHandlers.Find(c.Root.Transform, HandSide.Right, ItemKind.MeleeWeapon, "bowHandler"));
        // The bow borrows the pistol's template, so the template is valid and the missing
        // quiverHandler is what makes the equip return null.
        c.Items.ItemList!.Add(new ItemDefinition(6, "Bow", ItemKind.ShooterWeapon, c.Items.ItemList.Find(2)!.Template, "quiverHandler"));
        c.Items.AddItem(6);
        Assert.Null(c.Items.EquipItemToSide(6, HandSide.Right));
    }
}
