using Kalvost.Engine.Objects;
using Kalvost.Game.Core;

namespace Kalvost.Game.Menu;

/// <summary>
/// Switches the menu's panels (main, level list, sword selection, coins) and shows a lock icon on each
/// store weapon not yet unlocked: lock icon i belongs to the weapon with id i + 2.
/// </summary>
public class mainmenu : Behaviour
{
    public GameObject[] lockkk = Array.Empty<GameObject>();
    public GameObject? forwardb, image, cross, levelpanel, background, mainpanel, backwrdb, swordselection;
    public GameObject? buybutton, p1, nextb, coins, back1, panelofgetmorecoins, panecross;

    /// <summary>The five highlight pairs of the sword list.</summary>
    public GameObject[] hbrownbar = Array.Empty<GameObject>();
    public GameObject[] dbrownbar = Array.Empty<GameObject>();

    protected override void Start() => lockset();

    public void lockset()
    {
        for (int i = 0; i < lockkk.Length; i++)
            if (World.Prefs.GetInt(PrefKeys.Lock(i)) == 1) lockkk[i]?.SetActive(false);
    }

    /// <summary>Unlocks weapon <paramref name="id"/> + 2: writes the key, and hides the icon when there is one.</summary>
    public void lockk(int id)
    {
        World.Prefs.SetInt(PrefKeys.Lock(id), 1);
        if (id >= 0 && id < lockkk.Length) lockkk[id]?.SetActive(false);
    }

    public void play()
    {
        On(forwardb, image, cross, levelpanel, background);
        Off(mainpanel, backwrdb, swordselection);
    }

    public void next()
    {
        On(swordselection);
        Highlight(0);
        Off(buybutton, p1, nextb, forwardb, backwrdb, image, cross, levelpanel);
        World.Session<LevelHolder.Page>().i = 0;
    }

    public void backoflevels()
    {
        On(mainpanel);
        Off(nextb, forwardb, backwrdb, image, cross, levelpanel, background, swordselection);
        World.Session<LevelHolder.Page>().i = 0;
    }

    public void backofswords()
    {
        On(nextb, forwardb, image, cross, levelpanel);
        Off(mainpanel, backwrdb, swordselection);
    }

    public void Getmorecoins() => ToCoinsFromSword();

    public void tocoinfromsword() => ToCoinsFromSword();

    private void ToCoinsFromSword()
    {
        On(coins);
        Off(swordselection);
    }

    public void tocoinfrommain()
    {
        On(coins, back1);
        Off(mainpanel);
    }

    public void backtomainp()
    {
        On(mainpanel);
        Off(coins, back1);
    }

    public void backtosword()
    {
        On(swordselection);
        Off(coins);
    }

    public void backofcoins()
    {
        On(swordselection);
        Highlight(0);
        Off(coins, panelofgetmorecoins);
    }

    public void buyswords() => On(panelofgetmorecoins);

    public void pcross() => Off(panecross);

    public void sword0()
    {
        Highlight(0);
        Off(buybutton, p1);
    }

    public void sword1() => Highlight(1);

    public void sword2() => Highlight(2);

    public void sword3() => Highlight(3);

    public void sword4() => Highlight(4);

    /// <summary>Shows highlight pair <paramref name="n"/> and hides the other four.</summary>
    private void Highlight(int n)
    {
        for (int i = 0; i < 5; i++)
        {
            if (i < hbrownbar.Length) hbrownbar[i]?.SetActive(i == n);
            if (i < dbrownbar.Length) dbrownbar[i]?.SetActive(i == n);
        }
    }

    private static void On(params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }

    private static void Off(params GameObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }
}
