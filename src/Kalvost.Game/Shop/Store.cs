using Kalvost.Engine.Audio;
using Kalvost.Engine.Input;
using Kalvost.Game.Core;
using Kalvost.Game.Player;

namespace Kalvost.Game.Shop;

/// <summary>
/// A store inside a level: buying only, and a weapon bought is handed to the player's weapon
/// inventory and equipped at once. A weapon already owned costs nothing, and one the player already
/// carries is equipped again rather than listed twice.
/// </summary>
public class Store : StoreBase
{
    public AudioSource? audioSource;
    public AudioClip? next, back;

    /// <summary>The player's weapon inventory; found by the "Player" tag when not set.</summary>
    public WeaponInventory? weaponInventory;

    protected override void Start()
    {
        InitializeEntries();
        setCashText();
        setGoldText();
        SelectGun(0);
    }

    /// <summary>Shows the record at <paramref name="index"/>; outside the list nothing happens.</summary>
    public void SelectGun(int index)
    {
        if (At(index) is not { } w) return;
        currentWeaponToBuy = w;
        HideRefusals();
        bool owned = w.isWeaponBought(World.Prefs);
        SetAll(hideOnBuy, !owned);
        ShowRecord(w, withPrices: !owned);
        Play(next);
    }

    public void BuyGunByMoney()
    {
        if (currentWeaponToBuy is not { } w) return;
        if (!w.BuyWeaponByCash(World.Prefs, offerCoins: false))
        {
            BoughtMoneyMsg?.SetActive(true);
            return;
        }
        Bought(w);
        setCashText();
        Play(next);
    }

    public void BuyGunByGold()
    {
        if (currentWeaponToBuy is not { } w) return;
        if (!w.BuyWeaponByGold(World.Prefs))
        {
            BoughtGoldMsg?.SetActive(true);
            return;
        }
        Bought(w);
        setGoldText();
        Play(next);
    }

    private void Bought(WeaponsToBuy w)
    {
        SetAll(hideOnBuy, false);
        World.Log.Write("you bought this weapon");
        var inventory = Inventory();
        if (inventory is null || w.mw is null) return;
        if (inventory.openMeleeWeaponList.Contains(w.weaponID)) inventory.PickWeapon(w.mw);
        else inventory.AddBuyWeapon(w.mw);
    }

    private WeaponInventory? Inventory()
    {
        if (weaponInventory is { IsDestroyed: false }) return weaponInventory;
        weaponInventory = World.FindWithTag(GameTags.Player)?.GetComponentInChildren<WeaponInventory>();
        return weaponInventory;
    }

    public override void setStore(int index)
    {
        if (index is < 0 or > 2) return;
        base.setStore(index);
        Play(index == 0 ? back : next);
    }

    /// <summary>Releases the held attack first, so the player's input stops while the store is open.</summary>
    public override void ShowStore()
    {
        var input = World.GetOrAddSystem<InputState>();
        input.SetButtonUp(InputActions.RT);
        input.SetAxisNegative(InputActions.RT);
        base.ShowStore();
    }

    public void HideStore()
    {
        Play(back);
        Panel.SetActive(false);
    }

    private void Play(AudioClip? clip)
    {
        if (audioSource is not null && clip is not null) audioSource.PlayOneShot(clip);
    }
}
