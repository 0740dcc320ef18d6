/*
 * Holds one inventory item's data for a slot and reports the slot to the Manager above it on
 * selection. UpdateSlots, UpdateSlots2 and ResetSlot all go through Write, which sets the record,
 * the icon and Empty together. CheckSlot and Deselected do nothing until Start has found a manager
 * among the parents.
 */
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Player;

/// <summary>One inventory slot: the item record it holds and the image that shows its icon.</summary>
public class slots : Behaviour
{
    public GameObject? ItemImage;
    public string itemName = "";
    public string itemInfo = "";
    public ItemClass itemType = ItemClass.NONE;
    public string? defaultIcon;
    public int AmmosQuantity;
    public GameObject? WeaponTarget;
    public float HealthValue;
    public GameObject? TargetObject;
    public bool Empty = true;
    public Manager? inventoryManager;

    /// <summary>The slot's own image (on the slot object); null when the object has none.</summary>
    public Image? SlotImage => GetComponent<Image>();

    /// <summary>The sprite the slot's image shows now.</summary>
    public string? CurrentIcon => SlotImage?.Sprite;

    protected override void Start() => inventoryManager = GetComponentInParent<Manager>();

    public void UpdateSlots(string? name, string? info, string? icon, ItemClass type, int ammos, float health, GameObject? door, GameObject? weapon)
    {
        if (ItemImage is not null)
        {
            if (ItemImage.GetComponent<Image>() is { } preview) preview.Sprite = icon;
            // Activates the preview's parent object, not the preview itself; a preview without a
            // parent is skipped.
            ItemImage.Transform.Parent?.GameObject.SetActive(true);
        }
        Write(name, info, icon, type, ammos, health, door, weapon);
    }

    /// <summary>
    /// Leaves the active state of the preview's parent alone, so ResetSlot can clear a slot without
    /// bringing up a hidden panel.
    /// </summary>
    public void UpdateSlots2(string? name, string? info, string? icon, ItemClass type, int ammos, float health, GameObject? door, GameObject? weapon)
    {
        if (ItemImage?.GetComponent<Image>() is { } preview) preview.Sprite = icon;
        Write(name, info, icon, type, ammos, health, door, weapon);
    }

    /// <summary>Empties the slot (writing <see cref="ItemClass.NONE"/> also restores its default icon).</summary>
    public void ResetSlot() => UpdateSlots2(null, null, null, ItemClass.NONE, 0, 0f, null, null);

    public void CheckSlot()
    {
        if (inventoryManager is null) return;
        inventoryManager.SlotSelection(Empty, GameObject);
        // Written after SlotSelection returns, so that call runs before this slot's type reaches
        // the manager.
        inventoryManager.selectedSlotType = itemType;
    }

    public void Deselected() => inventoryManager?.SlotSelection(Empty, null);

    private void Write(string? name, string? info, string? icon, ItemClass type, int ammos, float health, GameObject? door, GameObject? weapon)
    {
        if (SlotImage is { } image) image.Sprite = icon;
        // Null becomes "", so SlotCaption can put the name on its label as it is.
        itemName = name ?? "";
        itemInfo = info ?? "";
        itemType = type;
        AmmosQuantity = ammos;
        HealthValue = health;
        TargetObject = door;
        WeaponTarget = weapon;
        // The type alone decides emptiness: NONE with a name still counts as empty, and
        // defaultIcon replaces the icon set above.
        if (type == ItemClass.NONE)
        {
            Empty = true;
            if (SlotImage is { } i) i.Sprite = defaultIcon;
        }
        else Empty = false;
    }
}
