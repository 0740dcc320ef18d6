using Kalvost.Engine.Objects;
using Kalvost.Engine.Prefs;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Game.Shop;

/// <summary>
/// One weapon of a store: what it is, its two prices, its picture, spec bars and list entry, and the
/// buying rules. An owned weapon is never charged again: a repeated buy (a double click, the level's
/// store after the menu's) succeeds without taking money.
/// </summary>
public sealed class WeaponsToBuy
{
    public string weaponName = "";
    public int weaponID;
    public int weaponGoldPrice;
    public int weaponCashPrice;
    public string? weaponImage;
    public GunSpec gunSpec = new();
    public Package package = new();
    public string Discription = "";

    /// <summary>Menu store only: shown when the cash is short.</summary>
    public GameObject? panelofgetmorecoins;

    /// <summary>Level store only: the player's weapon the purchase hands over.</summary>
    public MeleeWeapon? mw;

    /// <summary>Fills the list entry with the picture and the name.</summary>
    public void initialize()
    {
        if (package.imgWeapon is not null) package.imgWeapon.Sprite = weaponImage;
        if (package.name is not null) package.name.Content = weaponName;
    }

    public bool isWeaponBought(IPreferenceStore prefs) => prefs.GetInt(PrefKeys.OpenMeleeWeaponKey(weaponID)) > 0;

    /// <summary>Buys with cash; short of cash shows <see cref="panelofgetmorecoins"/> when asked to.</summary>
    public bool BuyWeaponByCash(IPreferenceStore prefs, bool offerCoins = true)
    {
        if (isWeaponBought(prefs)) return true;
        if (!Wallet.TrySpend(prefs, PrefKeys.Cash, weaponCashPrice))
        {
            if (offerCoins) panelofgetmorecoins?.SetActive(true);
            return false;
        }
        prefs.SetInt(PrefKeys.OpenMeleeWeaponKey(weaponID), 1);
        return true;
    }

    public bool BuyWeaponByGold(IPreferenceStore prefs)
    {
        if (isWeaponBought(prefs)) return true;
        if (!Wallet.TrySpend(prefs, PrefKeys.Gold, weaponGoldPrice)) return false;
        prefs.SetInt(PrefKeys.OpenMeleeWeaponKey(weaponID), 1);
        return true;
    }

    /// <summary>A reward: the weapon is owned; no currency changes.</summary>
    public static void GetThroughReward(IPreferenceStore prefs, int index) => prefs.SetInt(PrefKeys.OpenMeleeWeaponKey(index), 1);
}
