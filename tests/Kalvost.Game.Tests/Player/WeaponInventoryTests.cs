/*
 * Checks the player's weapon inventory: which weapon it starts with, how it switches, and when it
 * puts a weapon away. Each test builds a WeaponRig with a list of weapon ids and runs it for some
 * seconds, since weapons appear only after an equip animation and switches are locked for a while.
 * It then compares the weapon in hand with the visible models, the rig, the icon and the stored
 * preferences. Position and id are different things throughout: Count is a position in the list of
 * chosen weapons, while the chosen list holds ids.
 */
using Kalvost.Game.Core;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Character.Animation;

namespace Kalvost.Game.Tests.Player;

public class WeaponInventoryTests
{
    [Theory]
    [InlineData(null, 1, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(3, 3, 2)]
    [InlineData(5, 5, 4)]
    [InlineData(6, 1, 0)]            // beyond the weapons: a newer store's id or a damaged store
    [InlineData(-4, 1, 0)]
    [InlineData(int.MinValue, 1, 0)] // − 1 must not wrap round to a huge position
    [InlineData(int.MaxValue, 1, 0)]
    public void The_start_weapon_is_at_weaponIndex_less_one_and_a_bad_value_still_starts_one(int? weaponIndex, int startId, int position)
    {
        var r = new WeaponRig([1, 2, 3, 4, 5], weaponIndex: weaponIndex);
        // After 0.1 seconds the position is already logged but the hand is still empty; by 0.6
        // seconds the weapon is there.
        r.Run(0.1);
        Assert.Null(r.InHand); // the equip animation runs first
        Assert.Contains("weaponIndex " + position, r.World.Log.Lines);
        r.Run(0.5);
        Assert.Equal(startId, r.InHand);
        Assert.Equal([startId], r.Shown);
        Assert.Equal("model" + startId, r.Rig.RightHandItem);
        Assert.Equal("icon" + startId, r.Icon.Sprite);
        Assert.Equal(WeaponInventory.MeleeEquipId, r.Animator.GetInteger(CharacterAnimatorParameters.EquipItemId));
    }

    [Theory]
    [InlineData(new[] { 1, 3 }, new[] { 3, 1, 3, 1 }, new[] { 1, 0, 1, 0 })]
    [InlineData(new[] { 2 }, new[] { 2, 2, 2 }, new[] { 0, 0, 0 })]
    [InlineData(new[] { 2, 4, 5 }, new[] { 4, 5, 2, 4 }, new[] { 1, 2, 0, 1 })]
    [InlineData(new int[0], new[] { 1, 1 }, new[] { 0, 0 })] // nothing chosen (a fresh install): the weapon in hand stays
    public void Switching_cycles_the_chosen_weapons_by_id(int[] chosen, int[] inHand, int[] counts)
    {
        var r = new WeaponRig([1, 2, 3, 4, 5], chosen: chosen);
        // 1.6 seconds is just longer than the 1.5 second lock, so none of the switches below is
        // ignored.
        r.Run(1.6);
        Assert.Equal(1, r.InHand);
        for (int i = 0; i < inHand.Length; i++)
        {
            r.Inventory.PickWeapon();
            r.Run(1.6);
            Assert.Equal(inHand[i], r.InHand);
            // Exactly one model may be visible, so the old weapon has to be hidden as well as the
            // new one shown.
            Assert.Equal([inHand[i]], r.Shown);
            Assert.Equal("model" + inHand[i], r.Rig.RightHandItem);
            Assert.Equal(counts[i], r.Inventory.Count);
            if (chosen.Length > 0) Assert.Equal(counts[i], r.World.Prefs.GetInt(PrefKeys.LastSword));
        }
    }

    [Theory]
    [InlineData(0.5, false)]
    [InlineData(1.4, false)]
    [InlineData(1.56, true)]
    public void A_second_switch_within_one_and_a_half_seconds_is_ignored(double gap, bool second)
    {
        var r = new WeaponRig([1, 2, 3], chosen: [1, 2, 3]);
        r.Run(1.6);
        r.Inventory.PickWeapon();
        r.Run(gap);
        // Three ways to change the weapon are tried in a row, and the lock must stop them all
        // while it holds. With a gap of 1.56 seconds the first call passes and takes the lock
        // again, so the other two are ignored and weapon 3 stays.
        r.Inventory.PickWeapon();
        r.Inventory.PickWeapon(r.Inventory.allMeleeWeapons[0]);
        r.Inventory.StartWeapon();
        r.Run(2);
        Assert.Equal(second ? 3 : 2, r.InHand);
        Assert.Equal(second ? 2 : 1, r.Inventory.Count);
    }

    [Fact]
    public void Ids_that_are_not_holder_positions_select_the_weapon_with_that_id()
    {
        // child order 7, 2, 9: as positions, id 9 is outside the list and id 2 is the weapon 9
        var r = new WeaponRig([7, 2, 9], chosen: [2, 9], iconCount: 10);
        r.Run(1.6);
        r.Inventory.PickWeapon();
        r.Run(1.6);
        Assert.Equal(9, r.InHand);
        Assert.Equal("icon9", r.Icon.Sprite);
        r.Inventory.PickWeapon();
        r.Run(1.6);
        Assert.Equal(2, r.InHand);
    }

    [Fact]
    public void An_unknown_id_is_logged_once_and_the_weapon_in_hand_stays()
    {
        var r = new WeaponRig([1, 2], chosen: [1]);
        r.Run(1.6);
        // Added after the start, so that a switch meets an id that no weapon has.
        r.Inventory.openMeleeWeaponList.Add(42);
        for (int i = 0; i < 3; i++)
        {
            r.Inventory.PickWeapon();
            r.Run(1.6);
        }
        // The failed switch must neither empty the hand nor keep the lock, or the player could not
        // switch again.
        Assert.Equal(1, r.InHand);
        Assert.True(r.Inventory.ActiveButton);
        Assert.Single(r.World.Log.Lines, l => l.Contains("no melee weapon with id 42"));
    }

    [Fact]
    public void A_weapon_without_an_icon_shows_the_empty_hands_icon_and_is_logged_once()
    {
        var r = new WeaponRig([1, 2, 3], chosen: [1, 3], iconCount: 2); // icons for ids 0 and 1 only
        r.Run(1.6);
        // The switches give 3, 1 and 3. Weapon 3 comes up twice without an icon, but only one log
        // line is allowed.
        for (int i = 0; i < 3; i++)
        {
            r.Inventory.PickWeapon();
            r.Run(1.6);
        }
        Assert.Equal(3, r.InHand);
        Assert.Equal("hands", r.Icon.Sprite);
        Assert.Single(r.World.Log.Lines, l => l.Contains("no icon for melee weapon id 3"));
    }

    [Theory]
    [InlineData(false, false, null, true)] // 3 s later the hand is empty
    [InlineData(true, false, 1, false)]    // cancelled within the 3 s
    [InlineData(false, true, 1, false)]    // strafing: nothing is scheduled
    public void The_weapon_is_put_away_three_seconds_after_the_target_button(bool cancel, bool strafing, int? inHand, bool handsIcon)
    {
        // Weapon 1 gets a left hand partner, so that putting it away has to clear both hands.
        var r = new WeaponRig([1, 2], withLeftHand: [1]);
        r.Run(1.6);
        r.Animator.SetBool(CharacterAnimatorParameters.IsStrafing, strafing);
        r.Inventory.invokeStartOnTargetButton();
        // At 2.9 seconds the weapon must still be in hand. This is also the last moment before
        // Cancel, which has to stop the change due at 3 seconds.
        r.Run(2.9);
        Assert.Equal(1, r.InHand);
        if (cancel) r.Inventory.Cancel();
        // Brings the total to 4.6 seconds, well past the 3, so a weapon still in hand will not be
        // put away late.
        r.Run(0.2 + 1.5);
        Assert.Equal(inHand, r.InHand);
        Assert.Equal(inHand is null ? null : "model1", r.Rig.RightHandItem);
        Assert.Equal(inHand is null ? null : "left1", r.Rig.LeftHandItem);
        Assert.Equal(handsIcon ? "hands" : "icon1", r.Icon.Sprite);
        if (inHand is null)
        {
            Assert.Empty(r.Shown);
            Assert.Null(r.Melee.LeftWeapon);
            Assert.Equal(0, r.Animator.GetInteger(CharacterAnimatorParameters.AttackId));
            // re-arming puts the selected weapon back without the lock
            r.Inventory.PickWeaponOnShoot();
            r.Run(0.6);
            Assert.Equal(1, r.InHand);
        }
    }

    /// <summary>
    /// Weapon 2 has no left hand partner, so switching to it must clear the left hand in the melee
    /// manager and in the rig, and also hide the model.
    /// </summary>
    [Fact]
    public void A_left_hand_weapon_goes_to_the_other_hand_and_leaves_with_its_weapon()
    {
        var r = new WeaponRig([1, 2], chosen: [1, 2], withLeftHand: [1]);
        r.Run(1.6);
        Assert.Equal(1, r.Melee.LeftWeapon?.WeaponId);
        Assert.True(r.Melee.LeftWeapon!.GameObject.ActiveSelf);
        Assert.Equal("left1", r.Rig.LeftHandItem);
        r.Inventory.PickWeapon();
        r.Run(1.6);
        Assert.Equal(2, r.InHand);
        Assert.Null(r.Melee.LeftWeapon);
        Assert.Null(r.Rig.LeftHandItem);
        Assert.False(r.Inventory.allMeleeWeapons[0].LeftWeapon!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_start_weapon_operation_shows_the_weapon_and_releases_the_lock()
    {
        var r = new WeaponRig([1, 2, 3], chosen: [3, 2]);
        r.Run(1.6);
        r.Inventory.PickWeapon();
        r.Run(1.6);
        // The ids are passed as 3, 2, but the first switch goes to position 1 and gives 3, so the
        // list is kept in id order and not in the order given.
        Assert.Equal(3, r.InHand);
        r.Inventory.StartWeapon();
        // StartWeapon hides the current model at once and shows the new one only after the equip
        // animation, so for a moment nothing is visible.
        Assert.Empty(r.Shown);
        Assert.Equal(1, r.World.Prefs.GetInt(PrefKeys.LasySword));
        r.Run(0.6);
        Assert.Equal(2, r.InHand);
        Assert.Equal([2], r.Shown);
        Assert.Same(r.Inventory.allMeleeWeapons[1], r.Inventory.currentVMeleeWeapon);
        Assert.Equal("model2", r.Rig.RightHandItem);
        Assert.True(r.Inventory.ActiveButton);
    }

    [Fact]
    public void A_weapon_bought_in_the_level_joins_the_list_and_is_equipped()
    {
        var r = new WeaponRig([1, 2, 3], chosen: [1]);
        r.Run(1.6);
        var bought = r.Inventory.allMeleeWeapons[2];
        // The bought weapon is added at the end of the list, so 1 becomes 1, 3 and Count moves to
        // position 1 without a separate switch.
        r.Inventory.AddBuyWeapon(bought);
        r.Run(1.6);
        Assert.Equal(3, r.InHand);
        Assert.Equal([1, 3], r.Inventory.openMeleeWeaponList);
        Assert.Equal(1, r.Inventory.Count);
        // Trail effects have to follow the new weapon, or TrailOff and TrailOn would act on the
        // one before it.
        Assert.Same(bought.Trail, r.Trails.CurrentWeaponTrail);
        r.Trails.TrailOff();
        Assert.False(bought.Trail!.ActiveSelf);
        r.Trails.TrailOn();
        Assert.True(bought.Trail.ActiveSelf);
    }

    [Fact]
    public void A_gunner_starts_with_the_first_firearm()
    {
        var r = new WeaponRig([1, 2], gunner: true);
        // Stored after the rig is built but before its first run, and still found in
        // openWeaponList, so the list is read once the world runs. The gunner starts with firearm
        // 1 although only 2 is marked as open.
        r.World.Prefs.SetInt(PrefKeys.OpenWeaponKey(2), 1);
        r.Run(0.1);
        Assert.Equal(1, r.Shooter!.RightWeapon?.WeaponId);
        // The shooter already owns the firearm at this point, but its model stays hidden until the
        // animation is over. Code that needs it visible can't rely on RightWeapon alone.
        Assert.False(r.Shooter.RightWeapon!.GameObject.ActiveSelf); // shown after the equip animation
        Assert.True(r.ShootButton.ActiveSelf);
        Assert.Equal(7, r.Animator.GetInteger(CharacterAnimatorParameters.EquipItemId));
        r.Run(0.5);
        Assert.True(r.Shooter.RightWeapon.GameObject.ActiveSelf);
        Assert.Equal("gun1", r.Rig.RightHandItem);
        Assert.Equal("hands", r.Icon.Sprite);
        Assert.Equal(1, r.Inventory.Count);
        Assert.True(r.Inventory.ActiveButton);
        Assert.Equal([2], r.Inventory.openWeaponList);
        // A gunner holds no melee weapon, which is why the icon above is the one for empty hands.
        Assert.Null(r.InHand);
    }

    /// <summary>
    /// Tests both sides of the lower limit: 2 and -1 must write nothing, so the preference still
    /// reads 0, while 3 and 4 set it to 1.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    public void Only_weapons_three_and_four_are_granted(int index, int written)
    {
        var r = new WeaponRig([1]);
        r.Inventory.GetWeapon(index);
        Assert.Equal(written, r.World.Prefs.GetInt(PrefKeys.OpenWeapon));
    }
}
