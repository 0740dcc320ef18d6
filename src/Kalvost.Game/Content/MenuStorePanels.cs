/*
 * Builds the menu's armoury and the coins panel and ties them to StoreMenu, mainmenu and
 * MainMenuScript, whose methods the buttons call. Build makes the StoreMenu and its records first;
 * WeaponList, Detail, Tabs and Slots then create the widgets and leave references to them in its
 * fields. The records must exist before WeaponList and Slots run, and Slots needs the weapons tab
 * that Tabs returns. The two fromMain delegates share one flag with the caller, which Back and
 * Fight read to choose where to go. SpecBar, PriceLine and Refusal also serve LevelStorePanel.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Menu;
using Kalvost.Game.Shop;

namespace Kalvost.Game.Content;

/// <summary>
/// The menu's sword selection (the store: weapon list with lock icons, the detail with four spec bars,
/// weapons, cash and gold tabs, the two selection slots) and the coins panel offering a rewarded video.
/// </summary>
public static class MenuStorePanels
{
    public const string FightLabel = "Fight";
    public const string StoreLabel = "Store";
    public const string CoinsLabel = "Coins";
    public const string WatchLabel = "Watch a video: +1000 cash";

    /// <summary>What the rest of the menu wires to.</summary>
    public sealed record Built(GameObject SwordSelection, GameObject Coins, StoreMenu Store);

    /// <summary>Builds both panels; <c>fromMain</c> tells whether the store was opened from the main panel (no level chosen yet).</summary>
    public static Built Build(SceneBuildContext ctx, Transform root, MainMenuScript menu, mainmenu panels, LevelController levels, Func<bool> fromMain, Action<bool> setFromMain)
    {
        var w = ctx.World;
        var sword = Ui.Panel(w, root, "SwordSelection", new Color(0.07f, 0.06f, 0.09f, 1f)).GameObject;
        Ui.Label(w, sword.Transform, "Heading", "ARMOURY", new Vector2(60, 20), new Vector2(500, 60), 46, Ui.Gold);
        // right of the ad banner's strip at the top centre
        menu.coinssword = Balance(w, sword.Transform, "CashBalance", "CASH", new Vector2(990, 8));
        var goldText = Balance(w, sword.Transform, "GoldBalance", "GOLD", new Vector2(990, 50));

        var store = ctx.CreateObject("StoreMenu").AddComponent<StoreMenu>();
        store.storePanel = sword;
        store.mainmenuu = panels;
        store.weaponsToBuy = StoreWeapons.Records();
        store.txtCash = new[] { menu.coinssword };
        // Tabs later replaces this array with one that adds the gold tab's own read-out, which is
        // why goldText is passed to it.
        store.txtGold = new[] { goldText };

        var moreCoins = MoreCoinsPopup(w, root, menu);
        panels.panelofgetmorecoins = moreCoins;
        // A single popup is shared by mainmenu and all the records. It is created under root after
        // the sword panel, so it is drawn over the store.
        foreach (var r in store.weaponsToBuy) r.panelofgetmorecoins = moreCoins;

        WeaponList(w, sword.Transform, store, panels);
        Detail(w, sword.Transform, store);
        var tabs = Tabs(w, sword.Transform, store, menu, goldText);
        Slots(w, tabs.Weapons.Transform, store);

        Ui.Button(w, sword.Transform, "Back", "Back", new Vector2(60, 640), new Vector2(180, 60), () =>
        {
            // Back has two targets: with the flag set, the store was entered straight from the
            // main panel, so that panel is shown again; otherwise backofswords handles the return.
            // The flag is cleared after it has been read, so the next visit starts from false.
            if (fromMain())
            {
                sword.SetActive(false);
                panels.mainpanel?.SetActive(true);
            }
            else panels.backofswords();
            setFromMain(false);
        }, Ui.ButtonAltColor);
        Ui.Button(w, sword.Transform, "Coins", CoinsLabel, new Vector2(260, 640), new Vector2(180, 60), panels.Getmorecoins, Ui.ButtonAltColor);
        var fight = Ui.Button(w, sword.Transform, "Fight", FightLabel, new Vector2(1060, 640), new Vector2(180, 60), () =>
        {
            // from the main panel no level is chosen yet: the level list comes first
            if (fromMain() || levels.temp <= 0)
            {
                // Sends the player to the level list and drops the flag. If it stayed true, Fight
                // would lead back to the list even after a level had been chosen and would not
                // reach LoadLevel.
                setFromMain(false);
                panels.play();
                return;
            }
            levels.LoadLevel();
        });
        store.nextbu = fight.GameObject;
        panels.swordselection = sword;
        sword.SetActive(false);

        var coins = CoinsPanel(w, root, menu, panels);
        panels.coins = coins;
        return new Built(sword, coins, store);
    }

    private static Text Balance(World w, Transform parent, string name, string caption, Vector2 at)
    {
        // room for the longest translation of the caption ("DINHEIRO")
        Ui.Label(w, parent, name + "Caption", caption, at, new Vector2(115, 40), 22, Ui.Gold);
        return Ui.Label(w, parent, name, "0", at + new Vector2(115, 0), new Vector2(160, 40), 28, Color.White);
    }

    /// <summary>One entry per weapon: picture, name, highlight pair and (from weapon 2 on) a lock icon.</summary>
    private static void WeaponList(World w, Transform panel, StoreMenu store, mainmenu panels)
    {
        var list = w.CreateObject("WeaponList", panel);
        var locks = new List<GameObject>();
        // Both arrays have five places, to match the five sword methods below. With fewer weapons
        // the last places stay null: three weapons leave indexes 3 and 4 empty. Weapons past the
        // fifth get neither highlight nor bar.
        var h = new GameObject[5];
        var d = new GameObject[5];
        Action[] highlight = { panels.sword0, panels.sword1, panels.sword2, panels.sword3, panels.sword4 };
        for (int i = 0; i < store.weaponsToBuy.Count; i++)
        {
            int index = i;
            var record = store.weaponsToBuy[i];
            var pos = new Vector2(60, 100 + i * 104);
            var entry = Ui.Button(w, list.Transform, "Weapon" + record.weaponID, "", pos, new Vector2(340, 92), () =>
            {
                store.SelectGun(index);
                // An entry past the fifth still selects its weapon but has no highlight method to
                // call, so the index is checked first.
                if (index < highlight.Length) highlight[index]();
            }, Ui.ButtonAltColor);
            if (i < 5)
            {
                h[i] = Overlay(w, entry.Transform, "Highlight", new Color(1f, 0.82f, 0.3f, 0.22f), Vector2.Zero, new Vector2(340, 92));
                d[i] = Overlay(w, entry.Transform, "Bar", Ui.Gold, Vector2.Zero, new Vector2(8, 92));
            }
            var icon = w.CreateObject("Picture", entry.Transform).AddComponent<Image>();
            icon.SetTopLeft(new Vector2(14, 10), new Vector2(72, 72));
            icon.Color = Ui.LabelLight;
            icon.RaycastTarget = false;
            var name = Ui.Label(w, entry.Transform, "Name", "", new Vector2(100, 0), new Vector2(150, 92), 24, Color.White);
            name.RaycastTarget = false;
            // The record takes hold of the blank picture and name, so code that has the record can
            // fill them in.
            record.package = new Package { imgWeapon = icon, name = name };
            // Goes by id and not by position. Icons are collected in list order, so with ids 1 to
            // 5 lockkk[0] belongs to weapon 2 and lockkk[3] to weapon 5. They are left showing
            // here, and weapon 1 has none.
            if (record.weaponID >= 2)
            {
                var lockIcon = Overlay(w, entry.Transform, "Lock", new Color(0f, 0f, 0f, 0.55f), new Vector2(252, 24), new Vector2(80, 44));
                Ui.Label(w, lockIcon.Transform, "LockText", "LOCKED", Vector2.Zero, new Vector2(80, 44), 16, Color.Gray, TextAnchor.MiddleCenter).RaycastTarget = false;
                locks.Add(lockIcon);
            }
        }
        panels.lockkk = locks.ToArray();
        panels.hbrownbar = h;
        panels.dbrownbar = d;
    }

    private static GameObject Overlay(World w, Transform parent, string name, Color color, Vector2 at, Vector2 size)
    {
        var p = Ui.Panel(w, parent, name, color, at, size);
        // An overlay lies on top of its entry button, so it must let presses through or that part
        // of the entry would stop responding.
        p.RaycastTarget = false;
        return p.GameObject;
    }

    /// <summary>Name, picture, description and the four spec bars of the weapon on show.</summary>
    private static void Detail(World w, Transform panel, StoreBase store)
    {
        var detail = Ui.Panel(w, panel, "Detail", new Color(0.12f, 0.1f, 0.14f, 0.95f), new Vector2(430, 100), new Vector2(440, 520)).GameObject;
        var t = detail.Transform;
        store.txtWeaponName = Ui.Label(w, t, "WeaponName", "", new Vector2(20, 10), new Vector2(400, 50), 36, Ui.Gold);
        var picture = w.CreateObject("WeaponPicture", t).AddComponent<Image>();
        picture.SetTopLeft(new Vector2(140, 64), new Vector2(160, 160));
        picture.Color = Ui.LabelLight;
        picture.PreserveAspect = true;
        store.imgWeapon = picture;
        store.DisciptionText = Ui.Label(w, t, "Description", "", new Vector2(20, 230), new Vector2(400, 60), 22, Ui.LabelLight, TextAnchor.UpperLeft);
        store.imgDamage = SpecBar(w, t, "Damage", 0);
        store.imgFireRate = SpecBar(w, t, "Fire rate", 1);
        store.imgHandling = SpecBar(w, t, "Handling", 2);
        store.imgClipSize = SpecBar(w, t, "Clip size", 3);
    }

    internal static Image SpecBar(World w, Transform parent, string caption, int row)
    {
        // Rows are 50 apart: row 0 is at 310 and row 3 at 460, ending at 496 inside the 520 high
        // detail panel. The track sits 8 lower and is 20 high, which centres it on the 36 high
        // caption.
        float y = 310 + row * 50;
        // Spaces are taken out of the caption for the object names, so "Fire rate" gives
        // FirerateCaption and FirerateBack, while the text on screen keeps its space.
        Ui.Label(w, parent, caption.Replace(" ", "") + "Caption", caption, new Vector2(20, y), new Vector2(148, 36), 22, Ui.LabelLight);
        var back = Ui.Panel(w, parent, caption.Replace(" ", "") + "Back", new Color(0.25f, 0.25f, 0.3f), new Vector2(170, y + 8), new Vector2(240, 20));
        back.RaycastTarget = false;
        var fill = w.CreateObject("Fill", back.Transform).AddComponent<Image>();
        fill.Stretch();
        fill.Color = Ui.Gold;
        // A horizontally filled image draws a share of its full width, so at one half the 240 wide
        // track shows 120. The returned image is what the store keeps as the bar.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        return fill;
    }

    private sealed record TabPanels(GameObject Weapons, GameObject Cash, GameObject Gold);

    /// <summary>Weapons (prices, buy buttons, refusals, selection slots), cash (a rewarded video) and gold tabs.</summary>
    private static TabPanels Tabs(World w, Transform panel, StoreMenu store, MainMenuScript menu, Text goldText)
    {
        // The three tabs share one rectangle, so one is to be shown at a time. The tab buttons end
        // at y = 156, above this area, and match its width: three of 112 with gaps of 7 run from
        // 890 to 1240.
        var area = new Vector2(890, 170);
        var weapons = Ui.Panel(w, panel, "WeaponsTab", new Color(0.12f, 0.1f, 0.14f, 0.95f), area, new Vector2(350, 450)).GameObject;
        var cash = Ui.Panel(w, panel, "CashTab", new Color(0.12f, 0.1f, 0.14f, 0.95f), area, new Vector2(350, 450)).GameObject;
        var gold = Ui.Panel(w, panel, "GoldTab", new Color(0.12f, 0.1f, 0.14f, 0.95f), area, new Vector2(350, 450)).GameObject;
        store.Weapons = weapons;
        store.Cash = cash;
        store.Gold = gold;
        Ui.Button(w, panel, "WeaponsTabButton", "Weapons", new Vector2(890, 100), new Vector2(112, 56), () => store.setStore(1), Ui.ButtonAltColor, 22);
        Ui.Button(w, panel, "CashTabButton", "Cash", new Vector2(1009, 100), new Vector2(112, 56), () => store.ShowCurrencyTab(gold: false), Ui.ButtonAltColor, 22);
        Ui.Button(w, panel, "GoldTabButton", "Gold", new Vector2(1128, 100), new Vector2(112, 56), () => store.ShowCurrencyTab(gold: true), Ui.ButtonAltColor, 22);

        var buy = w.CreateObject("BuyButtons", weapons.Transform);
        store.txtWeaponCashPrice = PriceLine(w, buy.Transform, "CashPrice", "Cash", 20);
        store.txtWeaponGoldPrice = PriceLine(w, buy.Transform, "GoldPrice", "Gold", 64);
        Ui.Button(w, buy.Transform, "BuyCash", "Buy with cash", new Vector2(20, 112), new Vector2(310, 52), store.BuyGunByMoney, null, 24);
        Ui.Button(w, buy.Transform, "BuyGold", "Buy with gold", new Vector2(20, 172), new Vector2(310, 52), store.BuyGunByGold, Ui.ButtonAltColor, 24);
        // Holding the shared parent lets prices and buttons go in one step, while the refusals and
        // the selection slots, which hang under the tab, stay. MainMenuScene reads element 0, so
        // the array must not be empty.
        store.hideOnBuy = new[] { buy };
        store.BoughtMoneyMsg = Refusal(w, weapons.Transform, "NotEnoughCash", "NOT ENOUGH CASH");
        store.BoughtGoldMsg = Refusal(w, weapons.Transform, "NotEnoughGold", "NOT ENOUGH GOLD");

        Ui.Label(w, cash.Transform, "Caption", "Cash buys weapons.\nLevels pay cash when cleared.", new Vector2(20, 20), new Vector2(310, 90), 22, Ui.LabelLight, TextAnchor.UpperLeft);
        Ui.Button(w, cash.Transform, "Watch", WatchLabel, new Vector2(20, 130), new Vector2(310, 60), menu.watchaRewAds, null, 20);
        Ui.Label(w, gold.Transform, "Caption", "Gold buys weapons too;\nit is kept apart from cash.", new Vector2(20, 20), new Vector2(310, 90), 22, Ui.LabelLight, TextAnchor.UpperLeft);
        var goldInTab = Ui.Label(w, gold.Transform, "Balance", "0", new Vector2(20, 130), new Vector2(310, 50), 34, Ui.Gold);
        // Gold is shown in two places, the heading and this tab, and both texts must be in the
        // array to be updated together. Cash needs no second entry here because its tab has no
        // balance.
        store.txtGold = new[] { goldText, goldInTab };
        // The weapons tab is left active, so it is the one on show when the store is first opened.
        cash.SetActive(false);
        gold.SetActive(false);
        return new TabPanels(weapons, cash, gold);
    }

    internal static Text PriceLine(World w, Transform parent, string name, string caption, float y)
    {
        Ui.Label(w, parent, name + "Caption", caption, new Vector2(20, y), new Vector2(120, 40), 24, Ui.Gold);
        // The amount starts at 140, where the caption's 120 width from x = 20 ends. The callers
        // pick y, 20 for cash and 64 for gold, which leaves 4 between the 40 high lines.
        return Ui.Label(w, parent, name, "", new Vector2(140, y), new Vector2(190, 40), 28, Color.White);
    }

    internal static GameObject Refusal(World w, Transform parent, string name, string text)
    {
        // Both refusals use this same spot, between the lower buy button, which ends at 224, and
        // the slots caption at 290. The object is returned rather than the text, since showing a
        // refusal means activating it.
        var t = Ui.Label(w, parent, name, text, new Vector2(20, 232), new Vector2(310, 40), 24, new Color(1f, 0.4f, 0.3f), TextAnchor.MiddleCenter);
        t.RaycastTarget = false;
        t.GameObject.SetActive(false);
        return t.GameObject;
    }

    /// <summary>The two weapons taken into the next level.</summary>
    private static void Slots(World w, Transform tab, StoreMenu store)
    {
        Ui.Label(w, tab, "SlotsCaption", "Taken into the level", new Vector2(20, 290), new Vector2(310, 36), 22, Ui.Gold);
        store.WeaponSlot1 = Slot(w, tab, "WeaponSlot1", new Vector2(40, 330));
        store.WeaponSlot2 = Slot(w, tab, "WeaponSlot2", new Vector2(200, 330));
        // the slots open on the weapons saved as chosen (a fresh install: the sword)
        var chosen = store.weaponsToBuy.Where(r => r.weaponID == 1 || w.Prefs.GetInt(Core.PrefKeys.SelectedOpenMeleeWeaponKey(r.weaponID)) > 0)
            .OrderByDescending(r => w.Prefs.GetInt(Core.PrefKeys.SelectedOpenMeleeWeaponKey(r.weaponID))).Take(2).ToArray();
        // Weapon 1 passes the filter whatever is saved, the others need a saved value above 0. The
        // highest values come first, equal ones keep list order, and two are taken. With 0 for
        // weapon 1, 2 for weapon 3 and 1 for weapon 4, the slots show 3 and 4. When weapon 1 is
        // alone, the second slot shows the cross.
        store.WeaponSlot1.Sprite = chosen.Length > 0 ? chosen[0].weaponImage : Kalvost.Engine.Rendering.SpriteNames.Cross;
        store.WeaponSlot2.Sprite = chosen.Length > 1 ? chosen[1].weaponImage : Kalvost.Engine.Rendering.SpriteNames.Cross;
    }

    private static Image Slot(World w, Transform parent, string name, Vector2 at)
    {
        var frame = Ui.Panel(w, parent, name + "Frame", new Color(0.2f, 0.2f, 0.25f), at, new Vector2(100, 100));
        frame.RaycastTarget = false;
        var image = w.CreateObject(name, frame.Transform).AddComponent<Image>();
        // The picture is 80 wide inside a frame of 100, which leaves a border of 10 on each side.
        image.SetTopLeft(new Vector2(10, 10), new Vector2(80, 80));
        image.Color = Ui.LabelLight;
        image.RaycastTarget = false;
        return image;
    }

    private static GameObject MoreCoinsPopup(World w, Transform root, MainMenuScript menu)
    {
        var popup = Ui.Panel(w, root, "GetMoreCoins", new Color(0f, 0f, 0f, 0.8f)).GameObject;
        Ui.Panel(w, popup.Transform, "Frame", Ui.PanelColor.WithAlpha(1f), new Vector2(340, 230), new Vector2(600, 260));
        Ui.Label(w, popup.Transform, "Question", "Not enough cash.\nWatch a video for 1000 cash?", new Vector2(340, 250), new Vector2(600, 100), 30, Ui.Gold, TextAnchor.MiddleCenter);
        Ui.Button(w, popup.Transform, "Watch", "Watch", new Vector2(400, 390), new Vector2(220, 60), () =>
        {
            // The popup closes before the video is asked for, so it is not left open over the
            // store afterwards.
            popup.SetActive(false);
            menu.watchaRewAds();
        });
        Ui.Button(w, popup.Transform, "Close", "Close", new Vector2(660, 390), new Vector2(220, 60), () => popup.SetActive(false), Ui.ButtonAltColor);
        popup.SetActive(false);
        return popup;
    }

    private static GameObject CoinsPanel(World w, Transform root, MainMenuScript menu, mainmenu panels)
    {
        var coins = Ui.Panel(w, root, "CoinsPanel", new Color(0.07f, 0.06f, 0.09f, 1f)).GameObject;
        Ui.Label(w, coins.Transform, "Heading", "COINS", new Vector2(0, 120), new Vector2(1280, 80), 60, Ui.Gold, TextAnchor.MiddleCenter);
        Ui.Label(w, coins.Transform, "CashCaption", "CASH", new Vector2(440, 240), new Vector2(160, 50), 30, Ui.Gold);
        // The third cash label that the menu script holds, beside coinss on the main menu and
        // coinssword in the armoury; each panel has its own text.
        menu.coinscoins = Ui.Label(w, coins.Transform, "Cash", "0", new Vector2(600, 240), new Vector2(260, 50), 36, Color.White);
        Ui.Button(w, coins.Transform, "Watch", WatchLabel, new Vector2(390, 330), new Vector2(500, 80), menu.watchaRewAds, null, 30);
        Ui.Button(w, coins.Transform, "BackToSwords", "Back", new Vector2(540, 460), new Vector2(200, 60), panels.backofcoins, Ui.ButtonAltColor);
        // drawn over the sword panel's back button while the panel was opened from the main panel
        var back1 = Ui.Button(w, coins.Transform, "BackToMain", "Back", new Vector2(540, 460), new Vector2(200, 60), panels.backtomainp, Ui.ButtonAltColor).GameObject;
        // Hidden at first, so a press here reaches the Back button underneath and calls
        // backofcoins. Once mainmenu shows this one, it covers the other and calls backtomainp
        // instead. The two rectangles have to stay equal, or both buttons would be seen and
        // pressed.
        back1.SetActive(false);
        panels.back1 = back1;
        coins.SetActive(false);
        return coins;
    }
}
