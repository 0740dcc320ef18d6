using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Ads;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Game.Tests.Shop;

/// <summary>
/// The economy's road on the real scenes, ads on, saved to a real file: cash earned in level 1 buys
/// a weapon, two weapons are chosen, level 2 starts with the latest in hand, a refill video adds a
/// health charge and the health power-up keeps health full under hits.
/// </summary>
public sealed class EconomyRoadTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-economy-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static void Click(HeadlessHost host, string text) => Assert.True(UITesting.ClickText(host, text), $"no button '{text}'");

    [Fact]
    public void Earn_buy_choose_two_start_level_two_armed_refill_and_stay_whole_under_hits()
    {
        var log = new EngineLog();
        var host = new HeadlessHost(new World(FilePreferenceStore.Open(_dir, log), log: log));
        var w = host.World;
        KalvostGame.Configure(w);
        var ads = w.GetOrAddSystem<HouseAdService>();
        w.Scenes.LoadScene(0);
        host.Step();
        Click(host, "Medium");
        Assert.True(ads.IsInitialized); // the menu's ad object started the service

        // level 1, cleared: 500 cash
        Click(host, "Play");
        Click(host, "Level 1");
        Click(host, "Start");
        Click(host, "Fight");
        Assert.True(host.StepUntil(() => w.FindObjectOfType<gamecontroller>() is { } g && g.Player is not null, 400));
        host.Step(90);
        var c = w.FindObjectOfType<gamecontroller>()!;
        var counter = w.FindObjectOfType<EnemyCounter>()!;
        for (int left = counter.count; left > 0; left--) counter.OnDeath();
        Assert.True(host.StepUntil(() => w.Find("Exit") is { ActiveSelf: true }, 300));
        c.Player!.Transform.Position = w.Find("Exit")!.Transform.Position - new Vector3(0, 0.9f, 0);
        Assert.True(host.StepUntil(() => c.LevelClearPanel!.ActiveSelf, 400));
        Assert.Equal(500, w.Prefs.GetInt(PrefKeys.Cash));
        host.Step(2);
        Assert.NotNull(ads.Current); // the level-clear ad over the panel
        host.StepSeconds(HouseAdService.InterstitialLength + 0.5);
        Assert.Equal(0f, w.Time.TimeScale); // the panel still holds the game
        c.LevelClearButton(2);
        Assert.True(host.StepUntil(() => w.Scenes.ActiveScene.Name == "MainMenu", 400));
        host.Step();

        // the store: buy the axe, choose the sword and then the axe
        Click(host, MenuStorePanels.StoreLabel);
        Click(host, "Axe");
        Click(host, "Buy with cash");
        Assert.Equal(100, w.Prefs.GetInt(PrefKeys.Cash));
        Click(host, "Sword");
        Click(host, "Axe");
        Assert.Equal(1, w.Prefs.GetInt(PrefKeys.SelectedOpenMeleeWeaponKey(1)));
        Assert.Equal(1, w.Prefs.GetInt(PrefKeys.SelectedOpenMeleeWeaponKey(2)));
        Assert.Equal(2, w.Prefs.GetInt(PrefKeys.WeaponIndex));
        Click(host, MenuStorePanels.FightLabel); // no level chosen yet: to the level list
        Click(host, "Level 2");
        Click(host, "Start");
        Click(host, MenuStorePanels.FightLabel);
        Assert.True(host.StepUntil(() => w.Scenes.ActiveScene.Name is "Level2" or "ENV 2", 400));
        host.Step(120);
        var c2 = w.FindObjectOfType<gamecontroller>()!;
        var inventory = c2.Player!.GetComponentInChildren<WeaponInventory>()!;
        Assert.Equal(2, inventory.MeleeManager!.RightWeapon!.WeaponId); // the latest choice in hand
        Assert.Equal(new[] { 1, 2 }, inventory.openMeleeWeaponList.Order());

        // no health charge yet: the refill offer, a video watched to the end, one charge
        c2.HealthCheat();
        Assert.True(c2.AdPanelhealth!.ActiveSelf);
        Click(host, "Watch");
        host.Step(2);
        Assert.True(ads.Current is { Rewarded: true });
        host.StepSeconds(HouseAdService.RewardedLength + 0.5);
        host.Step(2);
        Assert.Equal(1, w.Prefs.GetInt(PrefKeys.InfiniteHealth));
        Assert.Equal(0, w.Prefs.GetInt(PrefKeys.WatchAd)); // a refill pays no cash
        Assert.Equal(100, w.Prefs.GetInt(PrefKeys.Cash));
        Assert.False(c2.AdPanelhealth.ActiveSelf);
        Assert.Equal(1f, w.Time.TimeScale);

        // the health power-up: full health under hits for the run
        c2.HealthCheat();
        var health = c2.playerController!;
        for (int i = 0; i < 10; i++)
        {
            health.TakeDamage(new DamageRecord(50f) { IgnoreDefense = true });
            host.Step(30);
        }
        Assert.Equal(health.MaxHealth, health.CurrentHealth);
        Assert.True(c2.HealthCheatOnce);
        w.NotifyQuit();
    }
}
