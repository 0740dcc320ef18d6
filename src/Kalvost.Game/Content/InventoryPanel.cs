/*
 * Builds the inventory interface in code and wires it to one Manager, which sits on the canvas
 * rather than on the panel, so hiding the panel leaves the Manager's object active. Construction
 * order matters: the preview's icon comes first because each slot receives it, the Manager comes
 * before the slots that register with it, and the pickup component comes after them because it
 * takes the first slot. The panel, the preview and the hint all start hidden. The level
 * controller's panels and the tagged player must exist before the call.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Level;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Menus;

namespace Kalvost.Game.Content;

/// <summary>
/// A story level's inventory panel, the pickup preview and the player's notice line. The panel's
/// canvas sorts under the HUD's, so the pause and result panels cover it.
/// </summary>
public static class InventoryPanel
{
    /// <summary>
    /// Fills a grid of four columns by two rows. A ninth slot would land at y 430 and overlap the
    /// dedicated row at 440.
    /// </summary>
    public const int GeneralSlots = 8;
    public const string HintName = "InteractHint";

    /// <summary>
    /// Order is a contract: Build hands these out to the Manager's fields by index, so a reordered
    /// entry would put a weapon in the wrong slot.
    /// </summary>
    private static readonly (string Name, string Caption)[] Dedicated =
    {
        ("MeleeSlot", "Melee"), ("HandGunSlot", "Handgun"), ("RifleSlot", "Rifle"), ("ShotGunSlot", "Shotgun"),
        ("RPGSlot", "RPG"), ("FiregunSlot", "Firegun"), ("KeySlot", "Key"),
    };

    /// <summary>Builds the panel, the preview and the notice; <paramref name="gameplay"/> is hidden while either is up.</summary>
    public static Manager Build(World w, Transform hudCanvas, ILevelController c, GameObject[] gameplay)
    {
        var canvas = Ui.Canvas(w, "Inventory Canvas", 9);
        var root = canvas.Transform;

        var preview = Ui.Panel(w, root, "PickupPreview", new Color(0f, 0f, 0f, 0.6f)).GameObject;
        Ui.Panel(w, preview.Transform, "Frame", Ui.PanelColor, new Vector2(440, 200), new Vector2(400, 320));
        Ui.Label(w, preview.Transform, "Title", "PICKED UP", new Vector2(440, 215), new Vector2(400, 50), 36, Ui.Gold, TextAnchor.MiddleCenter);
        // One image shared by all general and dedicated slots as their ItemImage. It ignores
        // raycasts so it does not intercept the pointer.
        var icon = w.CreateObject("ItemImage", preview.Transform).AddComponent<Image>();
        icon.SetTopLeft(new Vector2(580, 275), new Vector2(120, 120));
        icon.Color = new Color(0.95f, 0.3f, 0.3f);
        icon.RaycastTarget = false;
        // Built without a click action because the component that closes the preview is created
        // further down and attached there.
        var closePreview = Ui.Button(w, preview.Transform, "ClosePreview", "Close", new Vector2(560, 430), new Vector2(160, 56), null);

        var panelGo = w.CreateObject("InventoryPanel", root);
        var panel = panelGo.AddComponent<Panel>();
        panel.Color = new Color(0f, 0f, 0f, 0.55f);
        panel.Stretch();
        panel.FillsScreen = true;
        Ui.Panel(w, panelGo.Transform, "Frame", Ui.PanelColor, new Vector2(190, 90), new Vector2(900, 540));
        Ui.Label(w, panelGo.Transform, "Title", "INVENTORY", new Vector2(190, 100), new Vector2(900, 50), 38, Ui.Gold, TextAnchor.MiddleCenter);

        var manager = canvas.GameObject.AddComponent<Manager>(m =>
        {
            m.Inventory = panelGo;
            m.ToDisableGUI = gameplay;
            m.openCloseSound = SoundPresets.Click();
            m.pick = SoundPresets.Click();
            m.empty = SoundPresets.Click();
            m.itemDestorySound = SoundPresets.Click();
            m.mouseHover = SoundPresets.Click();
            m.mouseClick = SoundPresets.Click();
            m.mouseVolume = 0.4f;
            // The array copies the references held now, so a panel the controller is given later
            // would not be in it.
            m.TimeHoldingPanels = new[] { c.pauseMenuPanel, c.SettingsPanel, c.controllsPanel, c.gameoverPanel, c.LevelClearPanel, c.LoadingScreen, c.noAdsPanel, c.AdPanel, c.AdPanelhealth };
        });
        canvas.GameObject.AddComponent<AudioSource>(a => a.PlayOnAwake = false);

        for (int i = 0; i < GeneralSlots; i++)
        {
            // Column is i % 4 and row is i / 4: slot 5 is column 1, row 1, at (450, 300).
            var pos = new Vector2(250 + (i % 4) * 200, 170 + (i / 4) * 130);
            manager.inventorySlots.Add(Slot(w, panelGo.Transform, "Slot" + i, "empty", pos, new Vector2(180, 110), icon.GameObject, manager));
        }
        var dedicated = new GameObject[Dedicated.Length];
        for (int i = 0; i < Dedicated.Length; i++)
            dedicated[i] = Slot(w, panelGo.Transform, Dedicated[i].Name, Dedicated[i].Caption, new Vector2(230 + i * 120, 440), new Vector2(110, 70), icon.GameObject, manager);
        // Indices follow the order of Dedicated above.
        manager.meleeSlot = dedicated[0];
        manager.HandGunSlot = dedicated[1];
        manager.RifleSlot = dedicated[2];
        manager.ShotGunSlot = dedicated[3];
        manager.RPG = dedicated[4];
        manager.firegunSlot = dedicated[5];
        manager.keySlot = dedicated[6];

        manager.errorLine = Ui.Label(w, panelGo.Transform, "ErrorLine", "", new Vector2(190, 520), new Vector2(900, 36), 24, new Color(1f, 0.4f, 0.3f), TextAnchor.MiddleCenter);
        (string Label, Action Click)[] buttons = { ("Use", manager.UseItem), ("Drop", manager.DestroyItem), ("Deselect", manager.DeselectItem), ("Close", manager.CloseInventory) };
        for (int i = 0; i < buttons.Length; i++)
        {
            // The label doubles as the object's name. Each button gets its action here and the
            // click sound as a further listener.
            var b = Ui.Button(w, panelGo.Transform, buttons[i].Label, buttons[i].Label, new Vector2(290 + i * 180, 565), new Vector2(160, 52), buttons[i].Click, Ui.ButtonAltColor, 24);
            b.OnClick.AddListener(manager.PlayClick);
        }
        // keys and the pad move between slots and buttons while the panel is open and time runs
        panelGo.AddComponent<KeyboardMenuNavigation>().OnlyWhileRunning = true;
        // Hidden only once its contents are in place.
        panelGo.SetActive(false);

        var pick = canvas.GameObject.AddComponent<Pick_Item>(p =>
        {
            // Needs the slot loop to have run; with GeneralSlots at 0 this index would throw.
            p.slots = manager.inventorySlots[0]!.GetComponent<slots>();
            p.gameplaybuttons = gameplay;
        });
        closePreview.OnClick.AddListener(pick.ClosePreview);
        preview.SetActive(false);

        var hint = Ui.Label(w, root, HintName, "E  Pick up", new Vector2(540, 470), new Vector2(200, 40), 26, Color.White, TextAnchor.MiddleCenter).GameObject;
        hint.SetActive(false);

        // The cast yields null when the controller does not implement the interface, and the
        // component is still added.
        canvas.GameObject.AddComponent<InteractKey>().Forwards = c as ILevelButtonForwards;

        // Parented to the HUD canvas, not the inventory's, so it does not depend on the panel
        // being open. If no player is tagged yet, the line exists but nothing is attached to write
        // to it.
        var notice = Ui.Label(w, hudCanvas, "NoticeLine", "", new Vector2(240, 150), new Vector2(800, 44), 30, Color.White, TextAnchor.MiddleCenter);
        if (w.FindWithTag(Core.GameTags.Player) is { } player) player.AddComponent<UI_Manager>().mainText = notice;
        return manager;
    }

    /// <summary>
    /// Makes one slot for either row. The button has no click action: choosing a slot goes through
    /// the Select event to CheckSlot, and hovering plays the Manager's sound. The caption goes to
    /// SlotCaption as the text for an empty slot, so the button itself starts blank.
    /// </summary>
    private static GameObject Slot(World w, Transform parent, string name, string caption, Vector2 topLeft, Vector2 size, GameObject preview, Manager manager)
    {
        var b = Ui.Button(w, parent, name, "", topLeft, size, null, new Color(0.3f, 0.32f, 0.38f), 20);
        var slot = b.GameObject.AddComponent<slots>(s => s.ItemImage = preview);
        var events = b.GameObject.AddComponent<PointerEvents>();
        events.Select.AddListener(slot.CheckSlot);
        events.PointerEnter.AddListener(manager.PlayHover);
        var label = b.GetComponentInChildren<Text>()!;
        label.Alignment = TextAnchor.LowerCenter;
        b.GameObject.AddComponent<SlotCaption>(k => { k.Slot = slot; k.Label = label; k.EmptyCaption = caption; });
        return b.GameObject;
    }
}
