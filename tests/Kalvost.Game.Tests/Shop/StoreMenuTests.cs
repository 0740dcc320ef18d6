/*
 * Exercises the menu store on hand-made objects instead of a real scene: choosing weapons, paying
 * in cash or gold, lock icons, tabs and damaged balances. The constructor makes the buttons,
 * messages and locks; Open then wires them into a mainmenu and a StoreMenu and steps once so that
 * both start. Saved state that start-up should see must be written before Open, later changes
 * after it. Purchases go through SelectGun and then one of the buy methods, and results are read
 * back from preferences and from which objects are active.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;
using Kalvost.Game.Shop;

namespace Kalvost.Game.Tests.Shop;

/// <summary>The menu store on five weapons (ids 1 to 5, cash price 100 × id, gold price 10 × id) with four lock icons.</summary>
public class StoreMenuTests
{
    private readonly HeadlessHost _host = new();
    private StoreMenu _store = null!;
    private mainmenu _menu = null!;
    private readonly GameObject _buy, _nextbu, _moneyMsg, _goldMsg, _moreCoins;
    /// <summary>
    /// Weapon 1 has no lock, so weapon id n belongs to icon n - 2: id 3 to _locks[1], id 5 to
    /// _locks[3].
    /// </summary>
    private readonly GameObject[] _locks = new GameObject[4];

    private Kalvost.Engine.Prefs.IPreferenceStore Prefs => _host.World.Prefs;

    public StoreMenuTests()
    {
        var w = _host.World;
        GameObject Obj(string n) => w.CreateObject(n);
        _buy = Obj("buy");
        _nextbu = Obj("nextbu");
        _moneyMsg = Obj("money");
        _goldMsg = Obj("gold");
        _moreCoins = Obj("more coins");
        // Messages start hidden so that a visible one proves a refusal; the buy and next buttons
        // are left active.
        _moneyMsg.SetActive(false);
        _goldMsg.SetActive(false);
        _moreCoins.SetActive(false);
        for (int i = 0; i < 4; i++) _locks[i] = Obj("lock" + i);
    }

    /// <summary>
    /// Builds the menu first, because the store keeps a reference to it for unlocking. The fields
    /// are filled in the AddComponent callbacks, before the step that starts the components.
    /// </summary>
    private void Open()
    {
        var w = _host.World;
        _menu = w.CreateObject("menu").AddComponent<mainmenu>(m => m.lockkk = _locks);
        _store = w.CreateObject("store").AddComponent<StoreMenu>(s =>
        {
            // Position i holds weapon id i + 1, a shift the tests rely on: SelectGun(2) means
            // weapon 3 at 300 cash or 30 gold.
            for (int id = 1; id <= 5; id++)
                s.weaponsToBuy.Add(new WeaponsToBuy
                {
                    weaponName = "W" + id, weaponID = id, weaponCashPrice = 100 * id, weaponGoldPrice = 10 * id, weaponImage = "img" + id,
                    gunSpec = new GunSpec { Damage = id / 5f }, panelofgetmorecoins = _moreCoins,
                });
            s.hideOnBuy = new[] { _buy };
            s.nextbu = _nextbu;
            s.WeaponSlot1 = w.CreateObject("slot1").AddComponent<Image>();
            s.WeaponSlot2 = w.CreateObject("slot2").AddComponent<Image>();
            s.txtWeaponName = w.CreateObject("name").AddComponent<Text>();
            s.txtWeaponCashPrice = w.CreateObject("cashprice").AddComponent<Text>();
            s.imgDamage = w.CreateObject("damage").AddComponent<Image>();
            s.txtCash = new[] { w.CreateObject("cash").AddComponent<Text>() };
            s.txtGold = new[] { w.CreateObject("goldtext").AddComponent<Text>() };
            s.BoughtMoneyMsg = _moneyMsg;
            s.BoughtGoldMsg = _goldMsg;
            s.Weapons = w.CreateObject("tab weapons");
            s.Bullets = w.CreateObject("tab bullets");
            s.mainmenuu = _menu;
        });
        _host.Step();
    }

    private void Own(params int[] ids)
    {
        foreach (var id in ids) Prefs.SetInt(PrefKeys.OpenMeleeWeaponKey(id), 1);
    }

    /// <summary>
    /// Listed by rising id, so the result says which weapons are chosen but not in what order;
    /// WeaponIndex and the slots show that.
    /// </summary>
    private int[] Selected() => Enumerable.Range(1, 5).Where(id => Prefs.GetInt(PrefKeys.SelectedOpenMeleeWeaponKey(id)) > 0).ToArray();

    [Fact]
    public void A_fresh_install_owns_and_has_chosen_weapon_one_shown_as_owned()
    {
        Open();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.OpenMeleeWeaponKey(1)));
        Assert.Equal(new[] { 1 }, Selected());
        _store.SelectGun(0);
        Assert.False(_buy.ActiveSelf);
        Assert.True(_nextbu.ActiveSelf);
        Assert.Equal("0", _store.txtCash[0].Content);
    }

    [Fact]
    public void Selecting_three_owned_weapons_keeps_the_last_two_alternating_the_slots()
    {
        Own(2, 3);
        Open();
        _store.SelectGun(1);
        // Weapon 1 was marked at start-up, yet it is dropped here and does not count as an earlier
        // choice.
        Assert.Equal(new[] { 2 }, Selected()); // the first choice marks only itself
        _store.SelectGun(0);
        _store.SelectGun(2);
        // Weapon 2 took slot 1 and weapon 1 slot 2, so weapon 3 goes back to slot 1 and pushes out
        // weapon 2.
        Assert.Equal(new[] { 1, 3 }, Selected());
        Assert.Equal(3, Prefs.GetInt(PrefKeys.WeaponIndex));
        Assert.Equal("img3", _store.WeaponSlot1!.Sprite);
        Assert.Equal("img1", _store.WeaponSlot2!.Sprite);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void An_unowned_record_shows_the_buy_buttons_and_next_only_at_position_zero(int position, bool nextShown)
    {
        Prefs.SetInt(PrefKeys.OpenMeleeWeaponKey(1), 0);
        Open();
        // Start-up grants weapon 1 again, so ownership has to be taken away once more after Open.
        Prefs.SetInt(PrefKeys.OpenMeleeWeaponKey(1), 0); // a list whose first record is not owned
        _store.SelectGun(position);
        Assert.True(_buy.ActiveSelf);
        Assert.Equal(nextShown, _nextbu.ActiveSelf);
        Assert.Equal((100 * (position + 1)).ToString(), _store.txtWeaponCashPrice!.Content);
        Assert.Equal(new[] { 1 }, Selected()); // not chosen
    }

    /// <summary>
    /// The first column is the preference key itself as well as the switch between the two buy
    /// methods. Weapon 3 costs 300 cash or 30 gold, so two of the cases end at exactly zero and the
    /// third at 1000 - 300 = 700.
    /// </summary>
    [Theory]
    [InlineData("cash", 300, 0)]
    [InlineData("cash", 1000, 700)]
    [InlineData("gold", 30, 0)]
    public void The_exact_price_buys_and_leaves_the_rest(string currency, int balance, int left)
    {
        Prefs.SetInt(currency, balance);
        Open();
        _store.SelectGun(2);
        if (currency == "cash") _store.BuyGunByMoney();
        else _store.BuyGunByGold();
        Assert.Equal(left, Prefs.GetInt(currency));
        Assert.True(_store.weaponsToBuy[2].isWeaponBought(Prefs));
        Assert.False(_buy.ActiveSelf);
    }

    [Fact]
    public void Cash_buys_choose_and_unlock_gold_buys_keep_the_weapon_in_hand_and_the_lock()
    {
        Prefs.SetInt(PrefKeys.Cash, 1000);
        Prefs.SetInt(PrefKeys.Gold, 1000);
        Open();
        _store.SelectGun(0);
        // Weapon 3 is not owned yet, so this only shows its record; buying is what chooses it.
        _store.SelectGun(2);
        _store.BuyGunByMoney();
        Assert.Equal(3, Prefs.GetInt(PrefKeys.WeaponIndex));
        // Weapon 3 maps to lock 1, and both the icon and the saved key have to change, since the
        // key is what hides the icon on the next start.
        Assert.False(_locks[1].ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Lock(1)));
        _store.SelectGun(3);
        _store.BuyGunByGold();
        Assert.Equal(3, Prefs.GetInt(PrefKeys.WeaponIndex));
        Assert.True(_locks[2].ActiveSelf);
        // The gold purchase does join the chosen pair, in place of weapon 1, although WeaponIndex
        // still names weapon 3.
        Assert.Equal(new[] { 3, 4 }, Selected());
    }

    [Theory]
    [InlineData("cash")]
    [InlineData("gold")]
    public void A_repeated_buy_charges_once(string currency)
    {
        Prefs.SetInt(currency, 1000);
        Open();
        _store.SelectGun(1);
        for (int i = 0; i < 3; i++) // a double click, and once more
            if (currency == "cash") _store.BuyGunByMoney();
            else _store.BuyGunByGold();
        // Weapon 2 costs 200 cash or 20 gold, so one charge leaves 800 or 980 however often the
        // button is pressed.
        Assert.Equal(currency == "cash" ? 800 : 980, Prefs.GetInt(currency));
    }

    /// <summary>
    /// Each balance is one short of weapon 2's price of 200 cash or 20 gold.
    /// </summary>
    [Theory]
    [InlineData("cash", 199)]
    [InlineData("gold", 19)]
    public void Short_of_money_shows_the_refusal_and_writes_nothing(string currency, int balance)
    {
        Prefs.SetInt(currency, balance);
        Open();
        _store.SelectGun(1);
        if (currency == "cash") _store.BuyGunByMoney();
        else _store.BuyGunByGold();
        Assert.Equal(balance, Prefs.GetInt(currency));
        Assert.False(_store.weaponsToBuy[1].isWeaponBought(Prefs));
        Assert.Equal(currency == "cash", _moneyMsg.ActiveSelf);
        // The offer to get more coins goes with a cash refusal; a gold refusal leaves it hidden.
        Assert.Equal(currency == "cash", _moreCoins.ActiveSelf);
        Assert.Equal(currency == "gold", _goldMsg.ActiveSelf);
    }

    /// <summary>
    /// The lowest int is the edge case: taking 200 from it wraps round to 2147483448, so a test on
    /// the remainder would let the purchase through.
    /// </summary>
    [Theory]
    [InlineData(-500)]
    [InlineData(int.MinValue)]
    public void A_negative_saved_balance_is_no_money(int saved)
    {
        Prefs.SetInt(PrefKeys.Cash, saved);
        Open();
        Assert.Equal("0", _store.txtCash[0].Content);
        _store.SelectGun(1);
        _store.BuyGunByMoney();
        Assert.False(_store.weaponsToBuy[1].isWeaponBought(Prefs));
        Assert.True(_moneyMsg.ActiveSelf);
    }

    [Fact]
    public void Cash_saved_as_text_is_no_money()
    {
        // The key holds a value of the wrong type, which has to count as a balance of zero and not
        // throw.
        Prefs.SetString(PrefKeys.Cash, "a lot");
        Open();
        _store.SelectGun(1);
        _store.BuyGunByMoney();
        Assert.False(_store.weaponsToBuy[1].isWeaponBought(Prefs));
        Assert.Equal("0", _store.txtCash[0].Content);
    }

    [Fact]
    public void A_reward_grant_owns_the_weapon_without_choosing_or_unlocking_it()
    {
        Open();
        // Takes the weapon's id, unlike SelectGun: id 4 is the record at position 3, with lock 2.
        _store.GetByRewardWeapon(4);
        Assert.True(_store.weaponsToBuy[3].isWeaponBought(Prefs));
        Assert.Equal(new[] { 1 }, Selected());
        Assert.True(_locks[2].ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Cash));
    }

    /// <summary>
    /// With four icons, 4 is the first index past the end; the key is still saved for each of these
    /// values.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MaxValue)]
    public void lockk_outside_the_icons_writes_the_key_and_skips_the_icon(int id)
    {
        Open();
        _menu.lockk(id);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Lock(id)));
        Assert.All(_locks, l => Assert.True(l.ActiveSelf));
    }

    [Fact]
    public void Buying_the_always_owned_weapon_asks_for_lock_minus_one_without_failing()
    {
        Open();
        _store.SelectGun(0);
        _store.BuyGunByMoney();
        // Weapon 1 gives 1 - 2 = -1 as its lock. The price of 100 could not be paid from an empty
        // balance, so reaching the lock shows that owned weapons skip the payment.
        Assert.Equal(1, Prefs.GetInt("Lock-1"));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Cash));
    }

    [Fact]
    public void Saved_locks_hide_their_icons_at_start()
    {
        // Written before Open because the icons are hidden from the saved keys at start-up.
        Prefs.SetInt(PrefKeys.Lock(2), 1);
        Open();
        Assert.False(_locks[2].ActiveSelf);
        Assert.True(_locks[1].ActiveSelf);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void SelectGun_outside_the_list_does_nothing(int index)
    {
        Own(2);
        Open();
        // A valid choice first, so that an ignored index can be told from one that clears or moves
        // the selection.
        _store.SelectGun(1);
        _store.SelectGun(index);
        Assert.Same(_store.weaponsToBuy[1], _store.currentWeaponToBuy);
        Assert.Equal(new[] { 2 }, Selected());
    }

    /// <summary>
    /// Both tab objects start active, which is why an index that is not a tab leaves true and true,
    /// while 0 hides both.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    [InlineData(0, false, false)]
    [InlineData(3, true, true)]   // not a tab: nothing changes
    [InlineData(-1, true, true)]
    public void Tabs(int index, bool weapons, bool bullets)
    {
        Open();
        _store.setStore(index);
        Assert.Equal(weapons, _store.Weapons!.ActiveSelf);
        Assert.Equal(bullets, _store.Bullets!.ActiveSelf);
    }

    [Fact]
    public void WeaponReset_shows_the_first_record_and_HideStore_restarts_time()
    {
        Own(2);
        Open();
        _store.SelectGun(1);
        _store.WeaponReset();
        Assert.Same(_store.weaponsToBuy[0], _store.currentWeaponToBuy);
        Assert.Equal("W1", _store.txtWeaponName!.Content);
        // Weapon 1's damage is 1 / 5 = 0.2, compared to three decimals.
        Assert.Equal(0.2f, _store.imgDamage!.FillAmount, 3);
        // Stopped by hand, so the 1 below can only come from HideStore.
        _host.World.Time.TimeScale = 0f;
        _store.HideStore();
        Assert.Equal(1f, _host.World.Time.TimeScale);
        Assert.False(_store.GameObject.ActiveSelf);
    }
}
