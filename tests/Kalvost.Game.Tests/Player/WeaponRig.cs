/*
 * Builds a headless world holding one player with melee weapons, two guns and a small HUD, so that
 * tests can drive the weapon inventory without a full level. The constructor writes the saved
 * choices to prefs first, then creates the objects under one activation scope, and hands the
 * inventory its holders, managers and icons last, once they exist. Tests move time on with Run and
 * read the outcome through InHand and Shown, or through the exposed components.
 */
using Kalvost.Engine;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Tests.Player;

/// <summary>A player with a weapon inventory, melee weapons of the given ids in holder order, a drawn rig and a HUD icon.</summary>
public sealed class WeaponRig
{
    public WeaponRig(int[] ids, int[]? chosen = null, int? weaponIndex = null, int[]? withLeftHand = null, int iconCount = -1, bool gunner = false)
    {
        Host = new HeadlessHost();
        var w = World;
        // Saved choices go in before the objects that may read them exist. Each id in chosen gets
        // its own key set to 1; null writes nothing.
        foreach (var id in chosen ?? Array.Empty<int>()) w.Prefs.SetInt(PrefKeys.SelectedOpenMeleeWeaponKey(id), 1);
        if (weaponIndex is { } wi) w.Prefs.SetInt(PrefKeys.WeaponIndex, wi);
        // The scope is held until the constructor returns, so links set after AddComponent, such
        // as Trail and LeftWeapon, are in place before it is disposed.
        using var _ = w.DeferActivation();
        var player = w.CreateObject("Player");
        Animator = player.AddComponent<Animator>(a => a.Controller = CharacterAnimatorControllers.CreateDefault());
        Melee = player.AddComponent<MeleeManager>();
        if (gunner) Shooter = player.AddComponent<ShooterManager>();
        Rig = w.CreateObject("Body", player.Transform).AddComponent<CharacterRig>();
        var holder = w.CreateObject("meleeHandler", player.Transform);
        var leftHolder = w.CreateObject("leftMeleeHandler", player.Transform);
        foreach (var id in ids)
        {
            var weapon = w.CreateObject("Weapon" + id, holder.Transform).AddComponent<MeleeWeapon>(m => m.WeaponId = id);
            weapon.GameObject.AddComponent<WeaponModel>(m => m.Model = "model" + id);
            weapon.Trail = w.CreateObject("Trail" + id, weapon.Transform);
            // A null withLeftHand compares as not true, so no weapon gets a left-hand partner.
            if (withLeftHand?.Contains(id) == true)
            {
                var left = w.CreateObject("Left" + id, leftHolder.Transform).AddComponent<MeleeWeapon>(m => m.WeaponId = id);
                left.GameObject.AddComponent<WeaponModel>(m => m.Model = "left" + id);
                // The partner carries the same id but hangs under leftMeleeHandler, outside the
                // holder given to the inventory as its melee parent.
                weapon.LeftWeapon = left;
            }
        }
        var guns = w.CreateObject("defaultHandler", player.Transform);
        foreach (var id in new[] { 1, 2 })
        {
            var gun = w.CreateObject("Gun" + id, guns.Transform);
            // The guns differ in WeaponId (1 and 2) but share EquipId 7, and both start inactive.
            gun.AddComponent<ShooterWeapon>(g => { g.WeaponId = id; g.EquipId = 7; });
            gun.AddComponent<WeaponModel>(m => m.Model = "gun" + id);
            gun.SetActive(false);
        }
        var hud = w.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        Icon = w.CreateObject("SwordChangeImage", hud.Transform).AddComponent<Image>();
        hud.AddComponent<ImagesPlaceHolder>(p => p.SwordChangeImage = Icon);
        ShootButton = w.CreateObject("ShootButton", hud.Transform);
        ShootButton.SetActive(false);
        // A negative iconCount means one icon per id up to the highest: ids 0 and 3 give 4 icons,
        // so index 3 is valid. An empty list is handled apart because Max throws on it; an
        // explicit 0 is kept.
        int icons = iconCount >= 0 ? iconCount : (ids.Length == 0 ? 0 : ids.Max() + 1);
        Inventory = player.AddComponent<WeaponInventory>(i =>
        {
            i.isMelee = !gunner;
            i.allMeleeWeaponParent = holder;
            i.allWeaponParent = guns;
            i.MeleeManager = Melee;
            i.ShooterManager = Shooter;
            i.ShootButton = ShootButton;
            i.swordImages = Enumerable.Range(0, icons).Select(n => (string?)("icon" + n)).ToList();
            i.handGunImage = "hands";
        });
        Trails = player.AddComponent<WeaponTrailOnOff>();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public Animator Animator { get; }
    public MeleeManager Melee { get; }
    /// <summary>
    /// Null unless the rig was built with gunner set, in which case the inventory also starts with
    /// isMelee false.
    /// </summary>
    public ShooterManager? Shooter { get; }
    public CharacterRig Rig { get; }
    public Image Icon { get; }
    public GameObject ShootButton { get; }
    public WeaponInventory Inventory { get; }
    public WeaponTrailOnOff Trails { get; }

    /// <summary>Runs game time in 1/50 s frames.</summary>
    public void Run(double seconds) => Host.Step((int)Math.Round(seconds * 50), 0.02);

    /// <summary>Id of the weapon in the right hand, or null.</summary>
    public int? InHand => Melee.RightWeapon?.WeaponId;

    /// <summary>Ids of the melee weapon objects shown.</summary>
    public int[] Shown => Inventory.allMeleeWeapons.Where(m => m.GameObject.ActiveSelf).Select(m => m.WeaponId).ToArray();
}
