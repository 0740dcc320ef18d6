/*
 * Puts a merchant's stall into a level and wires up the store it opens. Build makes the stall, the
 * hidden store panel with its Store, and the Merchant, then calls BuildPanel for the widgets and
 * HandOverWeapons to link the records to the player's melee weapons. The records in
 * store.weaponsToBuy are the shared state: they must be assigned before those two calls, since
 * both write into them. In play, a trigger in front of the counter leads to Merchant.OpenStore and
 * the Leave button to Merchant.CloseStore.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Level;
using Kalvost.Game.Player;
using Kalvost.Game.Shop;

namespace Kalvost.Game.Content;

/// <summary>
/// A merchant's stall in a level and the store it opens: the weapon list, the detail with four spec
/// bars, prices and buy buttons, refusals, cash and gold. A weapon bought is equipped at once.
/// </summary>
public static class LevelStorePanel
{
    public const string TradeHint = "E  Trade with the merchant";
    public const string CloseLabel = "Leave";

    /// <summary>A stall whose counter faces +x (the street) at <paramref name="at"/>, with its store.</summary>
    public static Merchant Build(SceneBuildContext ctx, ILevelController c, Vector3 at)
    {
        var w = ctx.World;
        var stall = ctx.CreateObject("Merchant");
        stall.Transform.Position = at;
        Props.Block(ctx, "Counter", at + new Vector3(0, 0.5f, 0), new Vector3(0.8f, 1f, 2.2f), Surfaces.Wood, stall.Transform);
        Props.Block(ctx, "Awning", at + new Vector3(-0.3f, 2.6f, 0), new Vector3(1.6f, 0.12f, 2.6f), Props.Tinted(Surfaces.Cloth, "Awning", new Color(0.2f, 0.45f, 0.35f)), stall.Transform);
        Props.Pillar(ctx, "Trader", at + new Vector3(-0.9f, 0, 0), 1.7f, 0.3f, Props.Tinted(Surfaces.Cloth, "Trader", new Color(0.55f, 0.4f, 0.7f))).Transform.SetParent(stall.Transform);

        // a canvas of its own above the HUD's, so nothing of the level draws over the store
        var canvas = Ui.Canvas(w, "Store Canvas", 20).Transform;
        var panel = Ui.Panel(w, canvas, "LevelStore", new Color(0.07f, 0.06f, 0.09f, 0.97f)).GameObject;
        var store = ctx.CreateObject("Store").AddComponent<Store>();
        store.storePanel = panel;
        // These record objects are completed further down: BuildPanel sets each one's package and
        // HandOverWeapons its mw, so the list has to be in place before either runs.
        store.weaponsToBuy = StoreWeapons.Records();
        store.audioSource = stall.AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        store.next = SoundPresets.Click("store next");
        store.back = SoundPresets.Swing("store back");
        var merchant = stall.AddComponent<Merchant>(m =>
        {
            m.store = store;
            // The same array supplies the parent of the trade hint below, where element 0 is read
            // without a check, so it needs at least one element.
            m.hud = c.ObjectsToOff;
        });
        BuildPanel(w, panel.Transform, store, merchant);
        HandOverWeapons(w, store);
        panel.SetActive(false);

        // the reach: while the player stands at the counter the interact key trades
        var reach = ctx.CreateObject("Reach", stall.Transform);
        // The sphere's centre lies 1.4 in front of the stall and its radius is 2.2, so along x it
        // reaches from 0.8 behind the stall's origin to 3.6 in front. For a stall at x = 10 that
        // is 9.2 to 13.6.
        reach.Transform.Position = at + new Vector3(1.4f, 1f, 0);
        reach.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = 2.2f;
        });
        reach.AddComponent<TouchButton>().OnButtonPress.AddListener(merchant.OpenStore);
        var hint = Ui.Label(w, c.ObjectsToOff[0].Transform, "TradeHint", TradeHint, new Vector2(440, 600), new Vector2(400, 44), 26, Ui.Gold, TextAnchor.MiddleCenter);
        // Starts hidden and is then given to the pickup zone. As a child of ObjectsToOff[0] it
        // also goes out of sight whenever that object is switched off.
        hint.GameObject.SetActive(false);
        reach.AddComponent<PickupZone>().Hint = hint.GameObject;
        return merchant;
    }

    /// <summary>Each record hands over the player's melee weapon with its id.</summary>
    private static void HandOverWeapons(World w, Store store)
    {
        // The lookup happens once, during the build, so the player has to be in the world by then.
        // Without a tagged player or a WeaponInventory on it the result is null, and the null is
        // stored as it is.
        var inventory = w.FindWithTag(Core.GameTags.Player)?.GetComponentInChildren<WeaponInventory>();
        store.weaponInventory = inventory;
        var holder = inventory?.allMeleeWeaponParent?.Transform;
        if (holder is null) return;
        // Looks at the holder's direct children and matches WeaponId to weaponID. There is no
        // early exit, so of two children with the same id the later one wins, and a record without
        // a match keeps the mw it had.
        foreach (var r in store.weaponsToBuy)
            for (int i = 0; i < holder.ChildCount; i++)
                if (holder.GetChild(i).GameObject.GetComponent<Kalvost.Toolkit.Character.Melee.MeleeWeapon>() is { } mw && mw.WeaponId == r.weaponID) r.mw = mw;
    }

    private static void BuildPanel(World w, Transform panel, Store store, Merchant merchant)
    {
        Ui.Label(w, panel, "Heading", "MERCHANT", new Vector2(60, 20), new Vector2(500, 60), 46, Ui.Gold);
        var cash = Balance(w, panel, "Cash", "CASH", new Vector2(990, 8));
        var gold = Balance(w, panel, "Gold", "GOLD", new Vector2(990, 50));
        store.txtCash = new[] { cash };
        store.txtGold = new[] { gold };
        for (int i = 0; i < store.weaponsToBuy.Count; i++)
        {
            // A copy for this pass: the click handler runs after the loop has ended, when a
            // captured i would hold the end value. With three weapons every entry would then call
            // SelectGun(3).
            int index = i;
            var r = store.weaponsToBuy[i];
            var entry = Ui.Button(w, panel, "Weapon" + r.weaponID, "", new Vector2(60, 100 + i * 104), new Vector2(340, 92), () => store.SelectGun(index), Ui.ButtonAltColor);
            var icon = w.CreateObject("Picture", entry.Transform).AddComponent<Image>();
            icon.SetTopLeft(new Vector2(14, 10), new Vector2(72, 72));
            icon.Color = Ui.LabelLight;
            icon.RaycastTarget = false;
            var name = Ui.Label(w, entry.Transform, "Name", "", new Vector2(100, 0), new Vector2(230, 92), 24, Color.White);
            name.RaycastTarget = false;
            // Icon and name are created blank; the record keeps both, so code that holds the
            // record can fill them in.
            r.package = new Package { imgWeapon = icon, name = name };
        }
        var detail = Ui.Panel(w, panel, "Detail", new Color(0.12f, 0.1f, 0.14f, 0.95f), new Vector2(430, 100), new Vector2(440, 520)).GameObject.Transform;
        store.txtWeaponName = Ui.Label(w, detail, "WeaponName", "", new Vector2(20, 10), new Vector2(400, 50), 36, Ui.Gold);
        var picture = w.CreateObject("WeaponPicture", detail).AddComponent<Image>();
        picture.SetTopLeft(new Vector2(140, 64), new Vector2(160, 160));
        picture.Color = Ui.LabelLight;
        store.imgWeapon = picture;
        store.DisciptionText = Ui.Label(w, detail, "Description", "", new Vector2(20, 230), new Vector2(400, 60), 22, Ui.LabelLight, TextAnchor.UpperLeft);
        store.imgDamage = MenuStorePanels.SpecBar(w, detail, "Damage", 0);
        store.imgFireRate = MenuStorePanels.SpecBar(w, detail, "Fire rate", 1);
        store.imgHandling = MenuStorePanels.SpecBar(w, detail, "Handling", 2);
        store.imgClipSize = MenuStorePanels.SpecBar(w, detail, "Clip size", 3);

        var weapons = Ui.Panel(w, panel, "WeaponsTab", new Color(0.12f, 0.1f, 0.14f, 0.95f), new Vector2(890, 100), new Vector2(350, 520)).GameObject;
        store.Weapons = weapons;
        var buy = w.CreateObject("BuyButtons", weapons.Transform);
        store.txtWeaponCashPrice = MenuStorePanels.PriceLine(w, buy.Transform, "CashPrice", "Cash", 20);
        store.txtWeaponGoldPrice = MenuStorePanels.PriceLine(w, buy.Transform, "GoldPrice", "Gold", 64);
        Ui.Button(w, buy.Transform, "BuyCash", "Buy with cash", new Vector2(20, 112), new Vector2(310, 52), store.BuyGunByMoney, null, 24);
        Ui.Button(w, buy.Transform, "BuyGold", "Buy with gold", new Vector2(20, 172), new Vector2(310, 52), store.BuyGunByGold, Ui.ButtonAltColor, 24);
        // The prices and both buy buttons share this one parent, so hiding it removes them
        // together. The refusals hang under the tab itself and can still be shown.
        store.hideOnBuy = new[] { buy };
        store.BoughtMoneyMsg = MenuStorePanels.Refusal(w, weapons.Transform, "NotEnoughCash", "NOT ENOUGH CASH");
        store.BoughtGoldMsg = MenuStorePanels.Refusal(w, weapons.Transform, "NotEnoughGold", "NOT ENOUGH GOLD");
        Ui.Button(w, panel, "Leave", CloseLabel, new Vector2(1060, 640), new Vector2(180, 60), merchant.CloseStore, Ui.ButtonAltColor);
    }

    private static Text Balance(World w, Transform parent, string name, string caption, Vector2 at)
    {
        // room for the longest translation of the caption ("DINHEIRO")
        Ui.Label(w, parent, name + "Caption", caption, at, new Vector2(115, 40), 22, Ui.Gold);
        // The value starts where the 115 wide caption ends: for x = 990 it runs from 1105 to 1265,
        // inside the 1280 wide layout.
        return Ui.Label(w, parent, name, "0", at + new Vector2(115, 0), new Vector2(160, 40), 28, Color.White);
    }
}
