/*
 * Plays the merchant's store inside a running level: opening, buying, being refused, switching
 * tabs and leaving, with the effects read from preferences, time scale, input, sounds and the
 * player's inventory. Start prepares the level with a given amount of cash and hands back the
 * merchant, its store and the weapon inventory. The merchant opens and closes the store, while the
 * store itself selects and sells. xUnit creates the class anew for each test case, so each has its
 * own host and preferences.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Player;
using Kalvost.Game.Shop;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Game.Tests.Shop;

/// <summary>The merchant's store in level 4, on the real scene.</summary>
public class LevelStoreTests
{
    private readonly HeadlessHost _host = new();

    private (Merchant Merchant, Store Store, WeaponInventory Inventory) Start(int cash)
    {
        var w = _host.World;
        KalvostGame.Configure(w);
        // Cash is saved before the scene loads, so whatever reads it at start already sees the
        // test's balance.
        w.Prefs.SetInt(PrefKeys.Cash, cash);
        w.Scenes.LoadScene(SceneIndex.LevelBuildIndex(4));
        _host.Step(150); // past the start weapon's equip
        var merchant = w.FindObjectOfType<Merchant>()!;
        var inventory = w.FindWithTag(GameTags.Player)!.GetComponentInChildren<WeaponInventory>()!;
        return (merchant, merchant.store!, inventory);
    }

    [Fact]
    public void Trading_pauses_frees_the_pointer_and_releases_the_held_attack()
    {
        var (merchant, store, _) = Start(0);
        var input = _host.World.GetOrAddSystem<InputState>();
        // The attack is held down and the test does not lift it, so its release below has to come
        // from opening the store.
        input.SetButtonDown(InputActions.RT);
        merchant.OpenStore();
        Assert.Equal(0f, _host.World.Time.TimeScale);
        Assert.True(store.storePanel!.ActiveSelf);
        Assert.False(merchant.hud[0].ActiveSelf);
        _host.Step();
        Assert.False(input.GetButton(InputActions.RT));
        Assert.False(input.CursorCaptureRequested);
        merchant.CloseStore();
        Assert.Equal(1f, _host.World.Time.TimeScale);
        Assert.True(merchant.hud[0].ActiveSelf);
        Assert.False(store.storePanel.ActiveSelf);
    }

    [Fact]
    public void A_purchase_hands_the_weapon_over_and_it_is_in_hand_after_leaving_and_a_second_buy_is_free()
    {
        var (merchant, store, inventory) = Start(1000);
        merchant.OpenStore();
        _host.Step();
        // SelectGun takes a position in the list, not an id: position 1 is the weapon with id 2.
        store.SelectGun(1);
        store.BuyGunByMoney();
        store.BuyGunByMoney(); // double click
        // One charge of 400 from 1000 leaves 600; a second charge would have left 200.
        Assert.Equal(600, _host.World.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, _host.World.Prefs.GetInt(PrefKeys.OpenMeleeWeaponKey(2)));
        // Passes only if id 2 is in the list exactly once, so the repeated buy must not add it
        // again.
        Assert.Single(inventory.openMeleeWeaponList, 2);
        Assert.True(_host.World.Log.Count("you bought this weapon") >= 1);
        merchant.CloseStore();
        // Time stands still while the store is open, so the weapon change gets its frames after
        // closing.
        _host.Step(40);
        Assert.Equal(2, inventory.MeleeManager!.RightWeapon!.WeaponId);
        Assert.False(store.hideOnBuy[0].ActiveSelf);
    }

    [Theory]
    [InlineData("cash")]
    [InlineData("gold")]
    public void A_refused_purchase_shows_its_message_only(string currency)
    {
        var (merchant, store, inventory) = Start(100);
        merchant.OpenStore();
        // Position 3 is the weapon with id 4, which 100 cash does not buy.
        store.SelectGun(3);
        if (currency == "cash") store.BuyGunByMoney();
        else store.BuyGunByGold();
        // Each message is compared with the currency used, so the pair also proves that the other
        // message stays hidden.
        Assert.Equal(currency == "cash", store.BoughtMoneyMsg!.ActiveSelf);
        Assert.Equal(currency == "gold", store.BoughtGoldMsg!.ActiveSelf);
        Assert.Equal(100, _host.World.Prefs.GetInt(PrefKeys.Cash));
        Assert.DoesNotContain(4, inventory.openMeleeWeaponList);
        Assert.True(store.hideOnBuy[0].ActiveSelf);
    }

    [Fact]
    public void Every_record_hands_over_the_players_weapon_with_its_id()
    {
        var (_, store, _) = Start(0);
        Assert.All(store.weaponsToBuy, r => Assert.Equal(r.weaponID, Assert.IsAssignableFrom<MeleeWeapon>(r.mw).WeaponId));
    }

    [Fact]
    public void Selecting_and_the_tabs_play_next_and_leaving_or_tab_zero_play_back()
    {
        var (merchant, store, _) = Start(0);
        merchant.OpenStore();
        int Played(Kalvost.Engine.Audio.AudioClip clip) => store.audioSource!.Voices.Count(v => v.Clip == clip);
        // Counted after opening, so sounds played by the opening itself do not enter the
        // differences below.
        int next0 = Played(store.next!), back0 = Played(store.back!);
        store.SelectGun(2);
        store.setStore(1);
        store.setStore(7); // not a tab: silent
        // One sound from SelectGun(2) and one from setStore(1) make two; setStore(7) adds none.
        Assert.Equal(next0 + 2, Played(store.next!));
        store.setStore(0);
        merchant.CloseStore();
        Assert.Equal(back0 + 2, Played(store.back!));
    }
}
