/*
 * Runs two console measurements and prints one line per configuration. FlagServers builds a world,
 * lets it settle, then times each frame and counts the bytes allocated on the calling thread.
 * PurchaseBurst buys a hundred weapons against a real preference file in a temporary folder and
 * compares readings of SaveCount. Each call makes its own world, so the four runs started by Run
 * share no game objects.
 */
using System.Diagnostics;
using Kalvost.Engine;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Prefs;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Menu;
using Kalvost.Game.Shop;
using Kalvost.Toolkit.Ads;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Bench.Game;

/// <summary>
/// Economy figures (`economy [frames]`): the per-frame cost and allocation of every flag-serving
/// component together (ad manager, refill videos, a level controller's power-ups, the menu's reward
/// payout), idle and with both power-ups counting down; and how often the preference file reaches
/// the disk during a burst of 100 purchases, all in one frame and one a frame.
/// </summary>
public static class EconomyFigures
{
    public static int Run(string[] args)
    {
        // A missing, unreadable or non-positive argument falls back to 6000 frames.
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 6000;
        FlagServers(frames, running: false);
        FlagServers(frames, running: true);
        PurchaseBurst(perFrame: false);
        PurchaseBurst(perFrame: true);
        return 0;
    }

    private static void FlagServers(int frames, bool running)
    {
        var w = new World();
        var ads = w.GetOrAddSystem<HouseAdService>();
        ads.Configure(HousePromos.Settings);
        ads.Initialize(KalvostGame.AdsGameId);
        var player = w.CreateObject("Player");
        player.Tag = GameTags.Player;
        player.AddComponent<HealthController>(h => h.MaxHealth = 1000f);
        var gun = w.CreateObject("Gun", player.Transform).AddComponent<ShooterWeapon>();
        player.AddComponent<ShooterManager>(m => m.RightWeapon = gun);
        w.Prefs.SetInt(PrefKeys.InfiniteBullets, 5);
        w.Prefs.SetInt(PrefKeys.InfiniteHealth, 5);
        var c = w.CreateObject("GameController").AddComponent<gamecontroller>(g =>
        {
            g.Cheattext = w.CreateObject("t1").AddComponent<Kalvost.Engine.UI.Text>();
            g.HealthCheattext = w.CreateObject("t2").AddComponent<Kalvost.Engine.UI.Text>();
        });
        w.CreateObject("Ads").AddComponent<AdsManager>();
        RefillVideoAds.InstanceIn(w);
        w.CreateObject("Menu").AddComponent<MainMenuScript>();
        for (int i = 0; i < 120; i++) w.RunFrame(1 / 60.0);
        if (running)
        {
            c.BulletCheat();
            c.HealthCheat();
            // 3000 frames are 50 s, and the 60 settling frames below add 1 s, so the window ends
            // at 51 s.
            frames = Math.Min(frames, 3000); // a run lasts 59.1 s: stay inside it
        }
        for (int i = 0; i < 60; i++) w.RunFrame(1 / 60.0);
        // Allocated before the byte counter is read, so the array does not show up in the B/frame
        // figure.
        var ticks = new long[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            w.RunFrame(1 / 60.0);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting turns positions into percentiles: with 6000 frames the median is entry 3000 and
        // p99 is entry 5940.
        Array.Sort(ticks);
        double Us(long t) => t * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"flag servers ({(running ? "both power-ups running" : "idle")}): {frames} frames, median {Us(ticks[frames / 2]):0.00} µs, " +
                          $"p99 {Us(ticks[(int)(frames * 0.99)]):0.00} µs, {(double)bytes / frames:0.00} B/frame");
    }

    private static void PurchaseBurst(bool perFrame)
    {
        // A fresh folder per call keeps one run's saved preferences out of the next.
        string dir = Path.Combine(Path.GetTempPath(), "kalvost-economy-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var prefs = new FilePreferenceStore(dir, new EngineLog());
            var w = new World(prefs);
            prefs.SetInt(PrefKeys.Cash, 1_000_000);
            // Writes the starting cash out now, so that this save is not counted as part of the
            // store's start.
            prefs.Flush();
            int before = prefs.SaveCount;
            var store = w.CreateObject("Store").AddComponent<StoreMenu>(s =>
            {
                // At 10 each, a hundred purchases cost 1,000, so the printed cash is 999,000 if
                // each one goes through at its listed price.
                for (int id = 1; id <= 100; id++) s.weaponsToBuy.Add(new WeaponsToBuy { weaponID = id, weaponCashPrice = 10, weaponName = "W" + id });
            });
            w.RunFrame(1 / 60.0);
            int atStart = prefs.SaveCount;
            for (int i = 0; i < 100; i++)
            {
                store.SelectGun(i);
                store.BuyGunByMoney();
                if (perFrame) w.RunFrame(1 / 60.0);
            }
            // Read before the settling frames, so writes still held back by the delay appear only
            // in the second figure, which includes these saves too.
            int inBurst = prefs.SaveCount - atStart;
            for (int i = 0; i < 60; i++) w.RunFrame(1 / 60.0); // past the write delay
            Console.WriteLine($"100 purchases {(perFrame ? "one a frame (1.7 s)" : "in one frame")}: {inBurst} saves during the burst, " +
                              $"{prefs.SaveCount - atStart} once settled (store start: {atStart - before}); cash left {prefs.GetInt(PrefKeys.Cash)}");
        }
        finally
        {
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException, so clean-up stays quiet in that case as well.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
