using System.Globalization;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Shop;

/// <summary>
/// What the menu's store and the level's store share: the weapon records, the detail view (name,
/// picture, description, four spec bars, prices), the balance texts, the refusal messages and the tabs.
/// </summary>
public abstract class StoreBase : Behaviour
{
    public List<WeaponsToBuy> weaponsToBuy = new();
    public WeaponsToBuy? currentWeaponToBuy;

    /// <summary>Shown only while the weapon on show is not owned (the buy buttons are among them).</summary>
    public GameObject[] hideOnBuy = Array.Empty<GameObject>();

    public Text? txtWeaponName, DisciptionText, txtWeaponCashPrice, txtWeaponGoldPrice;
    public Image? imgWeapon, imgDamage, imgFireRate, imgHandling, imgClipSize;
    public Text[] txtCash = Array.Empty<Text>();
    public Text[] txtGold = Array.Empty<Text>();
    public GameObject? BoughtMoneyMsg, BoughtGoldMsg;
    public GameObject? Weapons, Bullets, Gold, Cash;

    /// <summary>The store's own panel; its object when not set.</summary>
    public GameObject? storePanel;

    protected GameObject Panel => storePanel ?? GameObject;

    /// <summary>The record at a list position; none outside the list.</summary>
    protected WeaponsToBuy? At(int index) => index >= 0 && index < weaponsToBuy.Count ? weaponsToBuy[index] : null;

    /// <summary>A refusal belongs to the purchase that failed: showing another record clears it.</summary>
    protected void HideRefusals()
    {
        BoughtMoneyMsg?.SetActive(false);
        BoughtGoldMsg?.SetActive(false);
    }

    protected void InitializeEntries()
    {
        foreach (var w in weaponsToBuy) w?.initialize();
    }

    /// <summary>Name, spec bars, picture and description; the prices too for a weapon not owned.</summary>
    protected void ShowRecord(WeaponsToBuy w, bool withPrices)
    {
        if (txtWeaponName is not null) txtWeaponName.Content = w.weaponName;
        Fill(imgDamage, w.gunSpec.Damage);
        Fill(imgFireRate, w.gunSpec.FireRate);
        Fill(imgHandling, w.gunSpec.Handling);
        Fill(imgClipSize, w.gunSpec.ClipSize);
        if (imgWeapon is not null) imgWeapon.Sprite = w.weaponImage;
        if (DisciptionText is not null) DisciptionText.Content = w.Discription;
        if (!withPrices) return;
        if (txtWeaponCashPrice is not null) txtWeaponCashPrice.Content = Decimal(w.weaponCashPrice);
        if (txtWeaponGoldPrice is not null) txtWeaponGoldPrice.Content = Decimal(w.weaponGoldPrice);
    }

    public void setCashText() => SetAll(txtCash, Decimal(Wallet.Balance(World.Prefs, PrefKeys.Cash)));

    public void setGoldText() => SetAll(txtGold, Decimal(Wallet.Balance(World.Prefs, PrefKeys.Gold)));

    /// <summary>Tabs: 1 weapons, 2 bullets, 0 none; any other code does nothing.</summary>
    public virtual void setStore(int index)
    {
        if (index is < 0 or > 2) return;
        Weapons?.SetActive(index == 1);
        Bullets?.SetActive(index == 2);
        Gold?.SetActive(false);
        Cash?.SetActive(false);
    }

    /// <summary>The cash and gold tabs (the tab codes name only weapons and bullets).</summary>
    public void ShowCurrencyTab(bool gold)
    {
        Weapons?.SetActive(false);
        Bullets?.SetActive(false);
        Gold?.SetActive(gold);
        Cash?.SetActive(!gold);
    }

    public virtual void ShowStore() => Panel.SetActive(true);

    protected static void SetAll(GameObject[] objects, bool on)
    {
        foreach (var o in objects) o?.SetActive(on);
    }

    private static void SetAll(Text[] texts, string value)
    {
        foreach (var t in texts)
            if (t is not null) t.Content = value;
    }

    private static void Fill(Image? bar, float value)
    {
        if (bar is not null) bar.FillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    protected static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
