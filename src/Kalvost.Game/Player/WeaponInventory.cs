using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Player;

/// <summary>
/// Decides which weapon is in the player's hands: at level start one of the melee weapons chosen
/// in the store (or the gunner's first firearm), then switching through the chosen list, a weapon
/// bought in the level, empty hands and re-arming. Weapons are children of the two holders and are
/// found by their id, never by list position. <see cref="ActiveButton"/> locks out a second equip
/// while one runs.
/// </summary>
public partial class WeaponInventory : Behaviour
{
    public bool isMelee = true;
    public GameObject? allMeleeWeaponParent;
    public GameObject? allWeaponParent;
    public List<MeleeWeapon> allMeleeWeapons = new();
    public List<ShooterWeapon> allWeapons = new();
    public List<int> openMeleeWeaponList = new();
    public List<int> openWeaponList = new();
    public int Count;
    public bool ActiveButton = true;
    public MeleeWeapon? currentVMeleeWeapon;
    public int currentGuns;
    public MeleeManager? MeleeManager;
    public ShooterManager? ShooterManager;
    public Animator? anim;
    public WeaponTrailOnOff? weaponTrailOnOff;
    public GameObject? ShootButton;
    public GameObject? ReloadButton;
    public Image? GunsPlaceHolderImage;

    /// <summary>HUD icon of each melee weapon, at the index of its weapon id.</summary>
    public List<string?> swordImages = new();
    public string? handGunImage;

    /// <summary>The drawn character whose hands show the weapons in hand.</summary>
    public CharacterRig? Rig;

    protected override void Start()
    {
        GunsPlaceHolderImage ??= World.FindObjectOfType<ImagesPlaceHolder>(includeInactive: true)?.SwordChangeImage;
        anim ??= GetComponentInChildren<Animator>();
        weaponTrailOnOff ??= GetComponentInChildren<WeaponTrailOnOff>();
        MeleeManager ??= GetComponent<MeleeManager>();
        ShooterManager ??= GetComponent<ShooterManager>();
        Rig ??= GetComponentInChildren<CharacterRig>();
        if (isMelee) StartMelee();
        else StartGunner();
    }

    private void StartMelee()
    {
        allMeleeWeapons.Clear();
        openMeleeWeaponList.Clear();
        if (allMeleeWeaponParent is { IsDestroyed: false } parent)
        {
            var holder = parent.Transform;
            for (int i = 0; i < holder.ChildCount; i++)
            {
                var child = holder.GetChild(i).GameObject;
                if (child.GetComponent<MeleeWeapon>() is { } weapon) allMeleeWeapons.Add(weapon);
                child.SetActive(false);
            }
        }
        foreach (var weapon in allMeleeWeapons)
            if (World.Prefs.GetInt(PrefKeys.SelectedOpenMeleeWeaponKey(weapon.WeaponId)) > 0) openMeleeWeaponList.Add(weapon.WeaponId);
        if (allMeleeWeapons.Count == 0) return;
        int position = StartPosition(World.Prefs.GetInt(PrefKeys.WeaponIndex), allMeleeWeapons.Count);
        World.Log.Write("weaponIndex " + position);
        currentVMeleeWeapon = allMeleeWeapons[position];
        PickWeapon(currentVMeleeWeapon);
    }

    /// <summary>
    /// Position of the start weapon: max("weaponIndex" − 1, 0); a saved value beyond the weapons
    /// (an id from a newer store, a damaged store) starts with the first one.
    /// </summary>
    public static int StartPosition(int weaponIndex, int weaponCount)
    {
        long position = Math.Max((long)weaponIndex - 1, 0);
        return position < weaponCount ? (int)position : 0;
    }

    private void StartGunner()
    {
        allWeapons.Clear();
        openWeaponList.Clear();
        if (allWeaponParent is { IsDestroyed: false } parent)
        {
            var holder = parent.Transform;
            for (int i = 0; i < holder.ChildCount; i++)
                if (holder.GetChild(i).GameObject.GetComponent<ShooterWeapon>() is { } gun) allWeapons.Add(gun);
        }
        foreach (var gun in allWeapons)
            if (World.Prefs.GetInt(PrefKeys.OpenWeaponKey(gun.WeaponId)) > 0) openWeaponList.Add(gun.WeaponId);
        carriedWeapons.Clear();
        if (allWeapons.Count > 0) TakeFirearm(allWeapons[0]);
        Count = 1;
    }

    /// <summary>Switches to the next chosen melee weapon (with none chosen, re-equips the one in hand).</summary>
    public virtual void PickWeapon()
    {
        if (!ActiveButton) return;
        MeleeWeapon? next;
        if (openMeleeWeaponList.Count == 0) next = currentVMeleeWeapon;
        else
        {
            Count++;
            if (Count < 0 || Count > openMeleeWeaponList.Count - 1) Count = 0;
            World.Prefs.SetInt(PrefKeys.LastSword, Count);
            next = MeleeById(openMeleeWeaponList[Count]) ?? currentVMeleeWeapon;
        }
        if (next is null) return;
        ActiveButton = false;
        StartCoroutine(EquipMelee(next));
    }

    /// <summary>Equips the given melee weapon, unless an equip is running.</summary>
    public void PickWeapon(MeleeWeapon? _sw)
    {
        if (!ActiveButton || _sw is null || _sw.IsDestroyed) return;
        ActiveButton = false;
        DeactivateAllMelee();
        StartCoroutine(EquipMelee(_sw));
    }

    /// <summary>A melee weapon bought in the level: usable from now on and equipped at once.</summary>
    public void AddBuyWeapon(MeleeWeapon? _sw)
    {
        if (_sw is null || _sw.IsDestroyed) return;
        openMeleeWeaponList.Add(_sw.WeaponId);
        PickWeapon(_sw);
        Count++;
    }

    /// <summary>Puts the first chosen weapon in hand (the one in hand when none is chosen).</summary>
    public void StartWeapon()
    {
        if (!ActiveButton) return;
        var weapon = openMeleeWeaponList.Count > 0 ? MeleeById(openMeleeWeaponList[0]) ?? currentVMeleeWeapon : currentVMeleeWeapon;
        if (weapon is null) return;
        ActiveButton = false;
        DeactivateAllMelee();
        World.Prefs.SetInt(PrefKeys.LasySword, Count);
        StartCoroutine(equipWeaponAtStart(weapon));
    }

    /// <summary>Re-arms with the selected weapon when the hand is empty; ignores the equip lock.</summary>
    public void PickWeaponOnShoot()
    {
        if (MeleeManager is null || MeleeManager.RightWeapon is not null) return;
        if (SelectedWeapon() is { } weapon) StartCoroutine(EquipMelee(weapon));
    }

    /// <summary>Puts the weapon away in 3 s, unless the player is strafing.</summary>
    public void invokeStartOnTargetButton()
    {
        if (anim is not null && anim.GetBool(AnimIsStrafing)) return;
        Invoke(nameof(callEmptyHand), 3f);
    }

    public void Cancel() => CancelInvoke(nameof(callEmptyHand));

    public void callEmptyHand() => StartCoroutine(EquipMeleeEmpty());

    /// <summary>Grants weapon 3 or 4; any other index does nothing.</summary>
    public void GetWeapon(int index)
    {
        if (index is 3 or 4) World.Prefs.SetInt(PrefKeys.OpenWeapon, 1);
    }

    public void GetStartMelee() => PickWeapon();

    /// <summary>The weapon at <see cref="Count"/> in the chosen list; the one in hand when none is chosen.</summary>
    private MeleeWeapon? SelectedWeapon()
    {
        if (openMeleeWeaponList.Count == 0) return currentVMeleeWeapon;
        int position = Count >= 0 && Count < openMeleeWeaponList.Count ? Count : 0;
        return MeleeById(openMeleeWeaponList[position]) ?? currentVMeleeWeapon;
    }

    /// <summary>The melee weapon with this id; an unknown id is logged once and gives null.</summary>
    public MeleeWeapon? MeleeById(int id)
    {
        foreach (var weapon in allMeleeWeapons)
            if (weapon.IsAlive() && weapon.WeaponId == id) return weapon;
        World.Log.WriteOnce("weaponinventory:id:" + id, "WeaponInventory: no melee weapon with id " + id + ".");
        return null;
    }

    /// <summary>The HUD icon of a melee weapon; an id without one is logged once and shows the empty-hands icon.</summary>
    public string? IconOf(MeleeWeapon weapon)
    {
        int id = weapon.WeaponId;
        if (id >= 0 && id < swordImages.Count && !string.IsNullOrEmpty(swordImages[id])) return swordImages[id];
        World.Log.WriteOnce("weaponinventory:icon:" + id, "WeaponInventory: no icon for melee weapon id " + id + ".");
        return handGunImage;
    }
}
