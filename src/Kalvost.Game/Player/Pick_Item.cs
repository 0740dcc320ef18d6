/*
 * Turns a press on a pickup control into a stored inventory record. Each public operation chooses
 * a scene object and its notices, then Consumable or Weapon checks the object, stores its Items
 * record, destroys it, sends the notice, shows the preview and stops time. If storing fails, only
 * the full notice is sent and the object stays. ClosePreview is the counterpart that hides the
 * preview, brings the buttons back and restarts time.
 */
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;

namespace Kalvost.Game.Player;

/// <summary>
/// The level's pickup operations, one per kind of pickup. A pickup is consumed only once its record
/// is stored; then the notice, the preview and a pause until the preview closes follow.
/// </summary>
public class Pick_Item : Behaviour
{
    public const string FullNotice = "INVENTORY IS FULL";
    public const string FullNoticeYellow = " INVENTORY IS <color=yellow> FULL</color>";
    public const string FirstAidKitNotice = "YOU GOT<color=yellow> FIRST AID KIT</color>";
    public const string WaterNotice = "YOU GOT<color=yellow> WATER</color>";
    public const string CannedFoodNotice = "YOU GOT<color=yellow> CANNED FOOD</color>";
    public const string AppleNotice = "YOU GOT<color=yellow> APPLE</color>";
    public const string KeyNotice = "YOU GOT<color=green> KEY</color>";
    public const string ColtAmmoNotice = "YOU GOT<color=red> COLT AMMO</color>";
    public const string GlockAmmoNotice = "YOU GOT<color=red> GLOCK AMMO</color>";
    public const string Colt357AmmoNotice = "YOU GOT<color=red> COLT 357 AMMO</color>";
    public const string G36kAmmoNotice = "YOU GOT<color=red> G36K AMMO</color>";
    public const string HandGunNotice = "YOU GOT<color=red> HANDGUN</color>";
    public const string RifleNotice = "YOU GOT<color=red> Rifle</color>";

    /// <summary>
    /// Its ItemImage is the preview object that ShowPreview activates; with no slot assigned,
    /// pickups work without a preview.
    /// </summary>
    public slots? slots;
    /// <summary>
    /// Shared by Key, MedKit, Ammo and all the weapon operations, so it must refer to the intended
    /// pickup before any of them is called.
    /// </summary>
    public GameObject? gameObjectToDestroy;
    public GameObject? FirstAidKit, water, CannedFood, apple, Glockammo, Coltammo, G36kammo;
    public GameObject? Player;
    public GameObject[] gameplaybuttons = Array.Empty<GameObject>();

    protected override void Start() => Player = World.FindWithTag(GameTags.Player);

    public void Health() => Consumable(FirstAidKit, FirstAidKitNotice, FullNoticeYellow);
    public void Water() => Consumable(water, WaterNotice, FullNoticeYellow);
    public void Food() => Consumable(CannedFood, CannedFoodNotice, FullNotice);
    public void AppleFood() => Consumable(apple, AppleNotice, FullNotice);
    public void Key() => Consumable(gameObjectToDestroy, KeyNotice, FullNotice);
    public void MedKit() => Consumable(gameObjectToDestroy, KeyNotice, FullNotice);
    public void Ammo() => Consumable(gameObjectToDestroy, ColtAmmoNotice, FullNotice);
    public void AmmoGlock() => Consumable(Glockammo, GlockAmmoNotice, FullNotice);
    public void AmmoColt() => Consumable(Coltammo, Colt357AmmoNotice, FullNotice);
    public void AmmoGun() => Consumable(G36kammo, G36kAmmoNotice, FullNotice);

    /// <summary>
    /// The delegate selects the Items method and through it the dedicated slot; the rest of the
    /// sequence is the same for each weapon.
    /// </summary>
    public void PickHandGun() => Weapon(i => i.AddHandGun(), HandGunNotice);
    public void PickMelee() => Weapon(i => i.AddMelee(), HandGunNotice);
    public void PickRifle() => Weapon(i => i.AddRifle(), RifleNotice);
    public void PickShotGun() => Weapon(i => i.AddShotGun(), RifleNotice);

    /// <summary>
    /// Maps a number to a weapon operation: 3 runs PickRifle, which stores into the Manager's
    /// RifleSlot. Any number outside 1 to 4 does nothing.
    /// </summary>
    public void PickGuns(int GunId)
    {
        switch (GunId)
        {
            case 1: PickMelee(); break;
            case 2: PickHandGun(); break;
            case 3: PickRifle(); break;
            case 4: PickShotGun(); break;
        }
    }

    public void TimeRecover() => Time.TimeScale = 1f;

    /// <summary>The preview's close control: hides the preview, gives the gameplay controls back and resumes time.</summary>
    public void ClosePreview()
    {
        // Hides the image's parent when it has one, so everything grouped with the image goes too;
        // an image at the root is hidden itself.
        if (slots?.ItemImage is { } image) (image.Transform.Parent?.GameObject ?? image).SetActive(false);
        foreach (var b in gameplaybuttons)
            if (b.IsAlive()) b.SetActive(true);
        TimeRecover();
    }

    private void Consumable(GameObject? item, string notice, string fullNotice)
    {
        // Inactive objects are searched as well, so a Manager on a hidden object is still found.
        var inventory = World.FindObjectOfType<Manager>(includeInactive: true);
        if (inventory is null || !Available(item, out var record)) return;
        // AddItem can refuse even with a slot free, for instance when the item's kind is NONE; the
        // player then gets the same full notice.
        if (inventory.freeSlots <= 0 || !record.AddItem())
        {
            Notify(fullNotice);
            return;
        }
        // Must stay after the store, because a refused item has to remain in the level.
        Destroy(item);
        Notify(notice);
        ShowPreview();
        Pause();
    }

    private void Weapon(Func<Items, bool> add, string notice)
    {
        if (!Available(gameObjectToDestroy, out var record)) return;
        // the weapon's own slot is taken: the weapon stays in the level
        if (!add(record))
        {
            Notify(FullNotice);
            return;
        }
        Destroy(gameObjectToDestroy);
        Notify(notice);
        ShowPreview();
        // Counts only weapons that were really stored; a player without a WeaponInventory simply
        // has no count to raise.
        if (Player?.GetComponent<WeaponInventory>() is { } weapons) weapons.currentGuns++;
        Pause();
    }

    // an item already consumed this frame (two presses in one frame) is not stored twice
    private static bool Available(GameObject? item, out Items record)
    {
        // Only satisfies the out parameter; callers may read record solely when the result is
        // true.
        record = null!;
        if (!item.IsAlive() || item.IsMarkedForDestroy || item.GetComponent<Items>() is not { } r) return false;
        record = r;
        return true;
    }

    private void Notify(string text)
    {
        // The receiving method is found by name on the player, and without a living player the
        // notice is dropped.
        if (Player.IsAlive()) Player.SendMessage("ShowTextInfo", text);
    }

    private void ShowPreview() => slots?.ItemImage?.SetActive(true);

    private void Pause()
    {
        foreach (var b in gameplaybuttons)
            if (b.IsAlive()) b.SetActive(false);
        // Time stays stopped until something sets the scale again: TimeRecover here, or the
        // Manager's CloseInventory when no panel holds time.
        Time.TimeScale = 0f;
    }
}
