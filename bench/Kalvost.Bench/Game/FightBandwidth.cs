using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Objects;
using Kalvost.Game.Net;
using Kalvost.Server;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Items;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Bench.Game;

/// <summary>
/// The fight half of `net-fight`: eight players in one room on a loopback server, each in its own
/// world at 60 frames a second, first standing idle, then every player with a pistol drawn shooting
/// at the next one at the pistol's rate and reloading when the clip is empty. Prints the bytes one
/// player sends per second in each phase, the calls behind them, and the room's buffer.
/// </summary>
public static class FightBandwidth
{
    private const int Players = 8;

    public static void Run(int seconds)
    {
        using var server = new RoomServer(new ServerSettings { LogSink = _ => { } });
        server.Start(0);
        // a ring, everyone facing the middle
        var (worlds, avatars) = OnlineReplication.Room(server, Players, "Fight", i =>
        {
            float a = i * MathF.Tau / Players;
            return new Vector3(MathF.Sin(a) * 6f, 0, MathF.Cos(a) * 6f);
        });
        OnlineReplication.Pace(worlds, 120, null);

        int frames = seconds * 60;
        double idle = Measure(worlds, frames, null);
        long buffered0 = server.BufferedBytes;
        foreach (var p in avatars) Draw(p);
        OnlineReplication.Pace(worlds, 60, null);
        var shots = new int[1];
        double fight = Measure(worlds, frames, () => Shoot(avatars, shots));
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"net-fight worlds: {Players} players in one room, {frames} frames at 60/s a phase");
        Console.WriteLine(string.Create(inv, $"  idle:  {idle:F0} B/s sent per player"));
        Console.WriteLine(string.Create(inv, $"  fight: {fight:F0} B/s sent per player ({shots[0] / (double)Players / (frames / 60.0):F1} shots/s each: shot effect to the others, shot trigger, hit to the victim's owner, reload every 12), x{fight / idle:F2} the idle figure"));
        Console.WriteLine(string.Create(inv, $"  room buffer: {buffered0} B before the weapons were drawn, {server.BufferedBytes} B after the fight"));
        foreach (var (w, _) in worlds) w.GetSystem<NetSession>()?.Dispose();
    }

    private static void Draw(GameObject p)
    {
        var gun = EquipmentHandlers.FindByName(EquipmentHandlers.Find(p.Transform, HandSide.Right, ItemKind.ShooterWeapon)!, "Pistol")!.GameObject;
        gun.SetActive(true);
        p.GetComponent<ShooterManager>()!.SetRightWeapon(gun);
        p.GetComponent<WeaponHolderManager>()!.Draw(gun.GetComponent<ShooterWeapon>()!.WeaponId);
        // the fight is what is measured, not the deaths
        p.GetComponent<ThirdPersonController>()!.MaxHealth = 1e9f;
        p.GetComponent<ThirdPersonController>()!.CurrentHealth = 1e9f;
    }

    private static void Shoot(List<GameObject> avatars, int[] shots)
    {
        for (int i = 0; i < avatars.Count; i++)
        {
            var s = avatars[i].GetComponent<ShooterManager>()!;
            if (s.CurrentWeapon is { Ammo: 0 }) { s.ReloadWeapon(); continue; }
            var target = avatars[(i + 1) % avatars.Count].Transform.Position + new Vector3(0, 1f, 0);
            if (s.Shoot(target)) shots[0]++;
        }
    }

    /// <summary>Bytes per second one player sends, averaged over the players, over <paramref name="frames"/> paced frames.</summary>
    private static double Measure(List<(World W, NET_NetworkManager Nm)> worlds, int frames, Action? each)
    {
        var clients = worlds.Select(x => x.W.GetSystem<NetSession>()!.Client).ToList();
        var sent0 = clients.Select(c => c.TrafficTotals.BytesSent).ToArray();
        var sw = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            each?.Invoke();
            foreach (var (w, _) in worlds) w.RunFrame(1 / 60.0);
            OnlineReplication.Wait(sw, f + 1);
        }
        double t = sw.Elapsed.TotalSeconds;
        long sent = 0;
        for (int i = 0; i < clients.Count; i++) sent += clients[i].TrafficTotals.BytesSent - sent0[i];
        return sent / (double)clients.Count / t;
    }
}
