using System.Globalization;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

public partial class gamecontroller
{
    public const string BulletsInUseMessage = "YOU ARE ALREADY USING INFINITE BULLETS";
    public const string HealthInUseMessage = "YOU ARE ALREADY USING INFINITE HEALTH";

    public float CheatTime = 60f, HealthCheatTime = 60f;
    public Text? Cheattext, HealthCheattext;
    public bool BulletCheatOnce, HealthCheatOnce;
    public int BulletCheatCounter, HealthCheatCounter;
    public Text? BulletCheatCounterText, HealthCheatCounterText;
    public bool CanUseBulletCheat, CanUseHealthCheat;
    public GameObject? AdPanel, AdPanelhealth;
    public GameObject? BulletCheatActvated, HealthCheatActvated;
    public GameObject? IconCheatHealth, IconCheatBullet;

    private void LoadPowerUpCounters()
    {
        BulletCheatCounter = World.Prefs.GetInt(PrefKeys.InfiniteBullets);
        HealthCheatCounter = World.Prefs.GetInt(PrefKeys.InfiniteHealth);
    }

    public void BulletCheat()
    {
        if (!CanUseBulletCheat) { Show(AdPanel); return; }
        if (BulletCheatOnce)
        {
            Show(errorLinee);
            StartCoroutine(ErrorText(BulletsInUseMessage));
            return;
        }
        InvokeRepeating(nameof(cheattime), 0.1f, 1f);
        BulletCheatOnce = true;
        BulletCheatCounter = Spend(PrefKeys.InfiniteBullets, -1, BulletCheatCounterText);
        Show(BulletCheatActvated);
    }

    public void HealthCheat()
    {
        if (!CanUseHealthCheat) { Show(AdPanelhealth); return; }
        if (HealthCheatOnce)
        {
            Show(errorLinee);
            StartCoroutine(ErrorText(HealthInUseMessage));
            return;
        }
        InvokeRepeating(nameof(healthcheattime), 0.1f, 1f);
        HealthCheatOnce = true;
        HealthCheatCounter = Spend(PrefKeys.InfiniteHealth, -1, HealthCheatCounterText);
        Show(HealthCheatActvated);
    }

    private int Spend(string key, int delta, Text? label)
    {
        World.Prefs.SetInt(key, World.Prefs.GetInt(key) + delta);
        int n = World.Prefs.GetInt(key);
        if (label is not null) label.Content = n.ToString("00", CultureInfo.InvariantCulture);
        return n;
    }

    public void cheattime()
    {
        CheatTime -= 1f;
        CheatTimeUpdate(CheatTime);
        if (CheatTime < 1f)
        {
            CancelInvoke(nameof(cheattime));
            CheatTime = 60f;
            if (Cheattext is not null) Cheattext.Content = "";
            BulletCheatOnce = false;
            Hide(IconCheatBullet);
        }
    }

    public void healthcheattime()
    {
        HealthCheatTime -= 1f;
        HealthCheatTimeUpdate(HealthCheatTime);
        if (HealthCheatTime < 1f)
        {
            CancelInvoke(nameof(healthcheattime));
            HealthCheatTime = 60f;
            if (HealthCheattext is not null) HealthCheattext.Content = "";
            HealthCheatOnce = false;
            Hide(IconCheatHealth);
        }
    }

    public void CheatTimeUpdate(float CheatSec)
    {
        Show(IconCheatBullet);
        if (Cheattext is not null) Cheattext.Content = "time " + FormatClock(CheatSec);
    }

    public void HealthCheatTimeUpdate(float CheatSec)
    {
        Show(IconCheatHealth);
        if (HealthCheattext is not null) HealthCheattext.Content = "time " + FormatClock(CheatSec);
    }

    public void BulletCountRewardAd() => World.Prefs.SetInt(PrefKeys.BulletAd, 1);

    public void healthCountRewardAd() => World.Prefs.SetInt(PrefKeys.HealthAd, 1);

    public void BulletCountPlus()
    {
        Hide(bulletAdsPanel);
        BulletCheatCounter = Spend(PrefKeys.InfiniteBullets, +1, BulletCheatCounterText);
    }

    public void HealthCountPlus()
    {
        Hide(healthAdsPanel);
        HealthCheatCounter = Spend(PrefKeys.InfiniteHealth, +1, HealthCheatCounterText);
    }
}
