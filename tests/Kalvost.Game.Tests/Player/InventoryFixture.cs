/*
 * Builds a headless world with a player, an inventory canvas, a pickup handler and a notice text,
 * so that a test can drive them directly and read the outcome. The constructor wires them in a
 * fixed order: the player's components, the manager, the slots under the panel, the pickup
 * handler, one host step, and last the hiding of the panel. A test then puts items in with Fill or
 * FillGeneral, picks a slot with Select and calls Manager or Pick. All of them share the one World
 * that Host owns.
 */
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Character;

namespace Kalvost.Game.Tests.Player;

/// <summary>A bare world with a player, an inventory of general and dedicated slots, a pickup handler and a notice line.</summary>
public sealed class InventoryFixture
{
    public InventoryFixture(int generalSlots = 4)
    {
        GameTags.Register(World);
        PlayerObject = World.CreateObject("Player");
        PlayerObject.Tag = GameTags.Player;
        Health = PlayerObject.AddComponent<HealthController>(h => h.MaxHealth = 1000f);
        Notice = World.CreateObject("Notice").AddComponent<Text>();
        PlayerObject.AddComponent<UI_Manager>().mainText = Notice;
        Weapons = PlayerObject.AddComponent<WeaponInventory>();
        Gameplay = World.CreateObject("HUD");
        Pause = World.CreateObject("PausePanel");
        // Starts inactive and is listed in the manager's TimeHoldingPanels, so a test can activate
        // it to see whether closing the inventory leaves time stopped.
        Pause.SetActive(false);
        var canvas = World.CreateObject("Inventory Canvas");
        Preview = World.CreateObject("Preview", canvas.Transform);
        PreviewImage = World.CreateObject("ItemImage", Preview.Transform);
        PreviewImage.AddComponent<Image>();
        Preview.SetActive(false);
        Panel = World.CreateObject("Panel", canvas.Transform);
        Manager = canvas.AddComponent<Manager>(m =>
        {
            m.Inventory = Panel;
            m.ToDisableGUI = new[] { Gameplay };
            m.TimeHoldingPanels = new GameObject?[] { Pause };
            m.errorLine = World.CreateObject("Error", Panel.Transform).AddComponent<Text>();
        });
        // List order gives the index that Slot(i) uses: Slot(2) is the object named "Slot2".
        for (int i = 0; i < generalSlots; i++) Manager.inventorySlots.Add(NewSlot("Slot" + i).GameObject);
        Manager.meleeSlot = NewSlot("Melee").GameObject;
        Manager.HandGunSlot = NewSlot("HandGun").GameObject;
        Manager.RifleSlot = NewSlot("Rifle").GameObject;
        Manager.ShotGunSlot = NewSlot("ShotGun").GameObject;
        Manager.RPG = NewSlot("RPG").GameObject;
        Manager.firegunSlot = NewSlot("Firegun").GameObject;
        Manager.keySlot = NewSlot("Key").GameObject;
        Pick = canvas.AddComponent<Pick_Item>(p =>
        {
            p.slots = Slot(0);
            p.gameplaybuttons = new[] { Gameplay };
        });
        Host.Step(); // the slots find their manager as they start
        // Hidden only after the step, so the slots were active while they started. Tests therefore
        // begin with the inventory closed.
        Panel.SetActive(false);
    }

    /// <summary>
    /// Field initializers run before the constructor body, so World is already usable on its first
    /// line.
    /// </summary>
    public HeadlessHost Host { get; } = new();
    public World World => Host.World;
    public GameObject PlayerObject { get; }
    public HealthController Health { get; }
    public WeaponInventory Weapons { get; }
    public Text Notice { get; }
    public GameObject Gameplay { get; }
    public GameObject Pause { get; }
    public GameObject Preview { get; }
    public GameObject PreviewImage { get; }
    public GameObject Panel { get; }
    public Manager Manager { get; }
    public Pick_Item Pick { get; }

    public slots Slot(int i) => Manager.inventorySlots[i]!.GetComponent<slots>()!;

    public slots Dedicated(GameObject? slot) => slot!.GetComponent<slots>()!;

    /// <summary>
    /// Writes straight into the slot and bypasses the manager's AddItem, so a test can put any kind
    /// into any slot, a dedicated one included.
    /// </summary>
    public void Fill(slots slot, ItemClass kind, string name = "item", GameObject? door = null) =>
        slot.UpdateSlots2(name, "info", "icon", kind, 0, 0f, door, null);

    /// <summary>
    /// Fills from index 0 upward, so FillGeneral(3) leaves only Slot(3) free by default. A count
    /// above the number of general slots throws at the list index.
    /// </summary>
    public void FillGeneral(int count)
    {
        for (int i = 0; i < count; i++) Fill(Slot(i), ItemClass.Eatable, "filler" + i);
    }

    /// <summary>A pickable object in the level with its item record.</summary>
    public GameObject Item(string name, ItemClass kind)
    {
        var go = World.CreateObject(name);
        go.AddComponent<Items>(i => { i.itemName = name; i.itemType = kind; i.itemIcon = "icon-" + name; });
        return go;
    }

    public void Select(slots slot)
    {
        slot.CheckSlot();
    }

    /// <summary>
    /// The parent is the panel, which lets tests find a slot by name through Panel.Transform. The
    /// slots share one PreviewImage.
    /// </summary>
    private slots NewSlot(string name)
    {
        var go = World.CreateObject(name, Panel.Transform);
        go.AddComponent<Image>();
        return go.AddComponent<slots>(s => s.ItemImage = PreviewImage);
    }
}
