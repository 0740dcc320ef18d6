/*
 * Keeps picked-up items in slot objects and runs the panel around them. Pickups come in through
 * AddItem, which takes the first empty general slot, or through a weapon variant bound to one
 * dedicated slot; both end in UpdateSlots on the chosen slot. SlotSelection sets the slot that
 * UseItem and DestroyItem act on, so a selection has to come first. The open flag lives in the
 * world's session, and closing the panel sets time running again unless a panel in
 * TimeHoldingPanels is showing.
 */
using System.Collections;
using Kalvost.Engine;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scheduling;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Player;

/// <summary>
/// The level's inventory panel: general slots filled by pickups, dedicated weapon and key slots,
/// and the Use and Drop buttons. The free-slot count is always read from the general slots, so
/// nothing that empties or fills a slot can make it drift.
/// </summary>
public class Manager : Behaviour
{
    public const string EmptySlotError = "EMPTY SLOT";
    public const string NoSelectionError = "YOU MUST SELECT AN ITEM";
    public const string DropEmptyError = "EMPTY SLOT lol 3";
    public const string NoFreeSlotsError = "THERE AREN'T FREE SLOTS";
    /// <summary>
    /// UseItem passes this amount to ChangeHealth; the health value given to AddItem plays no part
    /// there.
    /// </summary>
    public const float MedikitHealth = 100f;

    /// <summary>
    /// List order is fill order. Entries that are null, destroyed or without a slots component are
    /// passed over and never count as free.
    /// </summary>
    public List<GameObject?> inventorySlots = new();
    /// <summary>
    /// Length of the list when Start ran; it does not follow later changes to the list.
    /// </summary>
    public int totalSlots;
    /// <summary>
    /// A slot held only in these fields is outside inventorySlots, so it neither counts in
    /// freeSlots nor receives anything from AddItem.
    /// </summary>
    public GameObject? meleeSlot, HandGunSlot, RifleSlot, ShotGunSlot, RPG, firegunSlot, keySlot;
    public GameObject? selectedSlot;
    public ItemClass selectedSlotType;
    public bool emptySlot;
    public GameObject? Inventory;
    public GameObject[] ToDisableGUI = Array.Empty<GameObject>();
    public Text? errorLine;
    public GameObject? Player;
    public AudioClip? empty, pick, openCloseSound, itemDestorySound, mouseHover, mouseClick;
    public float mouseVolume = 1f;
    public AudioSource? sourceAudio;
    public AmmoManager? ammoManager;

    /// <summary>Full-screen panels (pause, game over…) that keep time frozen when the inventory closes.</summary>
    public GameObject?[] TimeHoldingPanels = Array.Empty<GameObject?>();

    /// <summary>
    /// Created once and reused, so showing an error allocates no new wait object.
    /// </summary>
    private readonly WaitForSeconds _errorWait = new(2f);

    /// <summary>The panel is open; one value for the whole class, kept in the world's session.</summary>
    public static bool inventoryOpen
    {
        // With no current world the getter answers closed and the setter does nothing.
        get => World.Current?.Session<InventorySession>().inventoryOpen ?? false;
        set
        {
            if (World.Current is { } w) w.Session<InventorySession>().inventoryOpen = value;
        }
    }

    /// <summary>Empty general slots, counted from the slots themselves.</summary>
    public int freeSlots
    {
        get
        {
            // Counted afresh on each read: ten entries of which one is null and six are full give
            // 3.
            int free = 0;
            for (int i = 0; i < inventorySlots.Count; i++)
                if (SlotOf(inventorySlots[i]) is { Empty: true }) free++;
            return free;
        }
    }

    protected override void Awake()
    {
        // the flag outlives scene loads: a new level starts with its panel closed
        World.Session<InventorySession>().inventoryOpen = false;
    }

    protected override void Start()
    {
        Player = World.FindWithTag(GameTags.Player);
        totalSlots = inventorySlots.Count;
        // The source must sit on this same object; without one, every sound method here does
        // nothing.
        sourceAudio = GetComponent<AudioSource>();
        ammoManager = World.FindObjectOfType<AmmoManager>();
    }

    protected override void Update()
    {
        // Catches a selected slot that was emptied after it was selected, for example by UseItem.
        // This only ever sets the flag; SlotSelection is what can clear it.
        if (selectedSlot.IsAlive() && SlotOf(selectedSlot) is { Empty: true }) emptySlot = true;
        var input = World.GetOrAddSystem<InputState>();
        if (!input.GetButtonDown(InputActions.Inventary)) return;
        bool open = World.Session<InventorySession>().inventoryOpen;
        // A time-holding panel blocks opening but not closing, so an inventory that is already
        // open can still be dismissed.
        if (!open && !TimeHeld()) OpenInventory();
        else if (open) CloseInventory(); // the same key closes it again
    }

    public bool AddItem(string? name, string? info, string? icon, ItemClass type, int ammo, float health, GameObject? door, GameObject? weapon)
    {
        // Both refusals come before any slot is touched, so a false result leaves the inventory
        // unchanged and the caller can keep its pickup.
        if (!IsKnownKind(type) || freeSlots <= 0) return false;
        for (int i = 0; i < inventorySlots.Count; i++)
        {
            if (SlotOf(inventorySlots[i]) is not { Empty: true } slot) continue;
            slot.UpdateSlots(name, info, icon, type, ammo, health, door, weapon);
            return true;
        }
        return false;
    }

    /// <summary>
    /// This and the following variants have a single possible slot: when it is full or missing they
    /// return false and do not fall back to a general slot.
    /// </summary>
    public bool AddItemMelee(string? name, string? info, string? icon, ItemClass type, int ammo, float health, GameObject? door, GameObject? weapon)
        => AddToDedicated(meleeSlot, name, info, icon, type, ammo, health, door, weapon);

    public bool AddItemHandGun(string? name, string? info, string? icon, ItemClass type, int ammo, float health, GameObject? door, GameObject? weapon)
        => AddToDedicated(HandGunSlot, name, info, icon, type, ammo, health, door, weapon);

    public bool AddItemRifle(string? name, string? info, string? icon, ItemClass type, int ammo, float health, GameObject? door, GameObject? weapon)
        => AddToDedicated(RifleSlot, name, info, icon, type, ammo, health, door, weapon);

    public bool AddItemShotGun(string? name, string? info, string? icon, ItemClass type, int ammo, float health, GameObject? door, GameObject? weapon)
        => AddToDedicated(ShotGunSlot, name, info, icon, type, ammo, health, door, weapon);

    public bool AddItemRPG(string? name, string? info, string? icon, ItemClass type, int ammo, float health, GameObject? door, GameObject? weapon)
        => AddToDedicated(RPG, name, info, icon, type, ammo, health, door, weapon);

    public void UseItem()
    {
        if (!selectedSlot.IsAlive() || SlotOf(selectedSlot) is not { } slot) return;
        // The stored kind alone chooses the action. A kind without a case leaves both the slot and
        // the panel as they are.
        switch (slot.itemType)
        {
            case ItemClass.NONE:
                ShowError(EmptySlotError);
                Play(empty);
                break;
            // Weapons are not used up: the panel closes and the slot keeps its record.
            case ItemClass.Melee or ItemClass.HandGun or ItemClass.Rifle or ItemClass.shotGun or ItemClass.RPG:
                CloseInventory();
                break;
            case ItemClass.MainDoorKey or ItemClass.UpperRoomKey or ItemClass.GarageKey or ItemClass.BackDoorKey:
                UseKey(slot);
                break;
            case ItemClass.Medikit:
                Player?.GetComponent<HealthController>()?.ChangeHealth(MedikitHealth);
                slot.ResetSlot();
                CloseInventory();
                break;
            case ItemClass.HandGunAmmo:
                ammoManager?.UpdateTotalAmmo();
                slot.ResetSlot();
                Play(pick);
                CloseInventory();
                break;
        }
    }

    public void DestroyItem()
    {
        if (!selectedSlot.IsAlive() || SlotOf(selectedSlot) is not { } slot)
        {
            ShowError(NoSelectionError);
            return;
        }
        // Checked before the slot kinds are told apart, so an empty dedicated slot also gives the
        // error instead of moving a blank record.
        if (slot.Empty)
        {
            ShowError(DropEmptyError);
            Play(empty);
            return;
        }
        // Items in these three slots are moved to a general slot rather than dropped. The selected
        // slot is alive at this point, so a slot field left unassigned cannot match it.
        if (selectedSlot == meleeSlot || selectedSlot == firegunSlot || selectedSlot == keySlot)
        {
            if (freeSlots <= 0)
            {
                ShowError(NoFreeSlotsError);
                return;
            }
            bool key = selectedSlot == keySlot;
            // Ammunition and health go over as 0; a key takes its door along and the other two
            // take their weapon. The source slot is cleared only after AddItem reports success, so
            // a refused move loses nothing.
            if (AddItem(slot.itemName, slot.itemInfo, slot.CurrentIcon, slot.itemType, 0, 0f,
                    key ? slot.TargetObject : null, key ? null : slot.WeaponTarget))
                slot.ResetSlot();
            return;
        }
        slot.ResetSlot();
        Play(itemDestorySound);
    }

    /// <summary>
    /// Inside this method the parameter hides the sound clip field that is also called empty.
    /// </summary>
    public void SlotSelection(bool empty, GameObject? slot)
    {
        selectedSlot = slot;
        emptySlot = empty;
    }

    /// <summary>
    /// Afterwards UseItem returns silently and DestroyItem shows NoSelectionError until a slot is
    /// selected again.
    /// </summary>
    public void DeselectItem()
    {
        selectedSlot = null;
        emptySlot = true;
    }

    /// <summary>
    /// Opening leaves the time scale alone; only closing writes it.
    /// </summary>
    public void OpenInventory()
    {
        Inventory?.SetActive(true);
        World.Session<InventorySession>().inventoryOpen = true;
        Play(openCloseSound);
        SetAll(ToDisableGUI, false);
    }

    public void CloseInventory()
    {
        Inventory?.SetActive(false);
        World.Session<InventorySession>().inventoryOpen = false;
        Play(openCloseSound);
        // also ends a pickup's pause, but never the pause or game-over panel's
        if (!TimeHeld()) Time.TimeScale = 1f;
        SetAll(ToDisableGUI, true);
    }

    public void PlayHover() => sourceAudio?.PlayOneShot(mouseHover, mouseVolume);

    public void PlayClick() => sourceAudio?.PlayOneShot(mouseClick, mouseVolume);

    public IEnumerator ErrorText(string error)
    {
        if (errorLine is not null) errorLine.Content = error;
        yield return _errorWait;
    }

    /// <summary>The kinds an item may be stored as: a named kind other than the empty mark.</summary>
    public static bool IsKnownKind(ItemClass type) => type != ItemClass.NONE && Enum.IsDefined(type);

    /// <summary>A full-screen panel is open that froze time on its own.</summary>
    public bool TimeHeld()
    {
        // The hierarchy state is tested, so a panel that is active itself but sits under a hidden
        // parent does not hold time.
        foreach (var panel in TimeHoldingPanels)
            if (panel.IsAlive() && panel.ActiveInHierarchy) return true;
        return false;
    }

    private void UseKey(slots slot)
    {
        // a key with no door stays where it is
        if (!slot.TargetObject.IsAlive()) return;
        // The door's method is reached by name, so renaming it there means changing this string
        // too.
        slot.TargetObject.SendMessage("UnlockDoor");
        // Copied before the reset, so the sound choices below do not depend on what ResetSlot
        // leaves in the slot.
        var type = slot.itemType;
        slot.ResetSlot();
        if (type is ItemClass.GarageKey or ItemClass.BackDoorKey) Play(pick);
        CloseInventory();
        // Played after closing, so the pick sound is the last clip given to the shared source. For
        // the garage and back door keys the closing sound comes last instead.
        if (type == ItemClass.UpperRoomKey) Play(pick);
    }

    private bool AddToDedicated(GameObject? slotObject, string? name, string? info, string? icon, ItemClass type, int ammo, float health, GameObject? door, GameObject? weapon)
    {
        // One pattern covers a missing slot object, a missing component and a full slot; each
        // gives false with nothing written.
        if (!IsKnownKind(type) || SlotOf(slotObject) is not { Empty: true } slot) return false;
        slot.UpdateSlots(name, info, icon, type, ammo, health, door, weapon);
        return true;
    }

    private void ShowError(string error) => StartCoroutine(ErrorText(error));

    /// <summary>
    /// Replaces the clip on the one shared source, so of two calls in a row the second decides what
    /// it holds. PlayHover and PlayClick use PlayOneShot and do not assign the clip.
    /// </summary>
    private void Play(AudioClip? clip)
    {
        if (sourceAudio is null) return;
        sourceAudio.Clip = clip;
        sourceAudio.Play();
    }

    /// <summary>
    /// Gives null for a null or destroyed object as well as for one without the component, so
    /// callers need only one test.
    /// </summary>
    private static slots? SlotOf(GameObject? go) => go.IsAlive() ? go.GetComponent<slots>() : null;

    private static void SetAll(GameObject[] objects, bool active)
    {
        foreach (var o in objects)
            if (o.IsAlive()) o.SetActive(active);
    }
}
