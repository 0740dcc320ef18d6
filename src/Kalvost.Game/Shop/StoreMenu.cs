using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;

namespace Kalvost.Game.Shop;

/// <summary>
/// The menu's store: buying with cash or gold, what is owned, and the two weapons taken into the next
/// level (the last two owned choices; the latest is the one in hand at the start).
/// </summary>
public class StoreMenu : StoreBase
{
    public WeaponsToBuy? previousWeapon;

    /// <summary>The next choice goes into the first selection slot.</summary>
    public bool isSelectedNext = true;

    public Image? WeaponSlot1, WeaponSlot2;
    public GameObject? nextbu;
    public Scrollbar? scrollbar;
    public mainmenu? mainmenuu;

    protected override void Start()
    {
        var prefs = World.Prefs;
        prefs.SetInt(PrefKeys.OpenMeleeWeaponKey(1), 1);
        // a fresh install has chosen the weapon it owns, so no level starts empty-handed
        if (!AnySelected()) prefs.SetInt(PrefKeys.SelectedOpenMeleeWeaponKey(1), 1);
        InitializeEntries();
        setCashText();
        setGoldText();
    }

    private bool AnySelected()
    {
        foreach (var w in weaponsToBuy)
            if (w is not null && World.Prefs.GetInt(PrefKeys.SelectedOpenMeleeWeaponKey(w.weaponID)) > 0) return true;
        return false;
    }

    /// <summary>Shows the record at <paramref name="index"/>; an owned one is also chosen for the next level.</summary>
    public void SelectGun(int index)
    {
        if (At(index) is not { } w) return;
        currentWeaponToBuy = w;
        HideRefusals();
        if (w.isWeaponBought(World.Prefs))
        {
            SetAll(hideOnBuy, false);
            nextbu?.SetActive(true);
            ShowRecord(w, withPrices: false);
            Choose(w, writeWeaponIndex: true);
        }
        else
        {
            SetAll(hideOnBuy, true);
            nextbu?.SetActive(index == 0);
            ShowRecord(w, withPrices: true);
        }
    }

    public void BuyGunByMoney()
    {
        if (currentWeaponToBuy is not { } w) return;
        if (!w.BuyWeaponByCash(World.Prefs))
        {
            BoughtMoneyMsg?.SetActive(true);
            return;
        }
        SetAll(hideOnBuy, false);
        nextbu?.SetActive(true);
        setCashText();
        mainmenuu?.lockk(w.weaponID - 2);
        Choose(w, writeWeaponIndex: true);
    }

    /// <summary>As with cash, but the weapon in hand at the start stays the previous choice and its lock icon stays.</summary>
    public void BuyGunByGold()
    {
        if (currentWeaponToBuy is not { } w) return;
        if (!w.BuyWeaponByGold(World.Prefs))
        {
            BoughtGoldMsg?.SetActive(true);
            return;
        }
        SetAll(hideOnBuy, false);
        nextbu?.SetActive(true);
        setGoldText();
        Choose(w, writeWeaponIndex: false);
    }

    /// <summary>The latest choice and the one before it are taken into the level; the slot pictures alternate.</summary>
    private void Choose(WeaponsToBuy w, bool writeWeaponIndex)
    {
        var prefs = World.Prefs;
        foreach (var r in weaponsToBuy)
            if (r is not null) prefs.SetInt(PrefKeys.SelectedOpenMeleeWeaponKey(r.weaponID), 0);
        var slot = isSelectedNext ? WeaponSlot1 : WeaponSlot2;
        if (slot is not null) slot.Sprite = w.weaponImage;
        isSelectedNext = !isSelectedNext;
        prefs.SetInt(PrefKeys.SelectedOpenMeleeWeaponKey(w.weaponID), 1);
        if (previousWeapon is not null) prefs.SetInt(PrefKeys.SelectedOpenMeleeWeaponKey(previousWeapon.weaponID), 1);
        if (writeWeaponIndex) prefs.SetInt(PrefKeys.WeaponIndex, w.weaponID);
        previousWeapon = w;
    }

    public void GetByRewardWeapon(int index) => WeaponsToBuy.GetThroughReward(World.Prefs, index);

    /// <summary>Back to the first record with the list scrolled to its start.</summary>
    public void WeaponReset()
    {
        if (scrollbar is not null) scrollbar.Value = 0f;
        if (At(0) is not { } w) return;
        currentWeaponToBuy = w;
        bool owned = w.isWeaponBought(World.Prefs);
        SetAll(hideOnBuy, !owned);
        nextbu?.SetActive(owned);
        ShowRecord(w, withPrices: true);
    }

    public void HideStore()
    {
        Panel.SetActive(false);
        Time.TimeScale = 1f;
    }
}
