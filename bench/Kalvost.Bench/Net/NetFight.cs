/*
 * Measures what combat traffic costs the server by running the same bots through two phases, first
 * streaming state alone, then adding shots, hits and weapon switches. Bots sets the clients up on
 * the calling thread, hands them to driver threads and calls Phase before and after raising the
 * Fighting flags. Spawning hooks a Bot into streaming as the views' observer, while its Tick
 * issues the combat calls. A client is worked from one thread at a time, so drivers start after
 * set-up and are joined before the clients are disposed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kalvost.Engine.Serialization;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Bench.Net;

/// <summary>
/// `net-fight`: first eight game worlds on a loopback server, idle and then shooting at each other
/// (bytes one player sends per second, each phase); then rooms × players of headless bots against a
/// server in its own process, streaming plain state and then also sending what a shooting player
/// sends (shot effects, triggers, reloads, hits, weapon switches with the buffer rewrite): server CPU
/// and the rooms' buffer, plain against fight, in the same run.
/// `dotnet run -c Release --project bench/Kalvost.Bench -- net-fight [--rooms 100] [--players 8] [--seconds 8] [--skip-worlds]`
/// </summary>
public static class NetFight
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static double Now() => Clock.Elapsed.TotalSeconds;

    public static int Run(string[] args)
    {
        int rooms = NetLoad.Arg(args, "--rooms", 100), players = NetLoad.Arg(args, "--players", 8), seconds = NetLoad.Arg(args, "--seconds", 8);
        if (!args.Contains("--skip-worlds")) Game.FightBandwidth.Run(seconds);
        Bots(rooms, players, seconds);
        return 0;
    }

    /// <summary>One headless player: its view, and when it next shoots and switches weapons.</summary>
    private sealed class Bot(NetClient client, int index) : INetClientListener, IStreamObserver
    {
        public readonly NetClient Client = client;
        /// <summary>
        /// Zero until the local player has spawned; Tick does nothing before then.
        /// </summary>
        public int ViewId;
        public int Remote;
        public readonly List<(int View, int Actor)> Others = new();
        public bool Fighting;
        /// <summary>
        /// Due times in seconds on the shared clock; zero in _nextShot means the bot is not
        /// scheduled yet.
        /// </summary>
        private double _nextShot, _nextSwitch;
        private int _shots, _switches, _bufferedSinceRewrite;
        /// <summary>
        /// Serialised once per bot, which keeps the JSON work out of the shooting loop.
        /// </summary>
        private readonly string _record = EngineJson.ToJson(new DamageRecord(20f) { AttackerName = "NetPlayer(Clone)", ReceiverName = "NetPlayer(Clone)", HitPosition = new Vector3(1.5f, 1.2f, 7.25f) });

        /// <summary>
        /// Observes local and remote views alike, so OnSerialize writes for the bot's own player
        /// and reads for the others. Bots waits on Remote to learn that the room is complete.
        /// </summary>
        public void OnInstantiate(InstantiateEvent e)
        {
            Client.GetView(e.RootViewId)!.Observers.Add(this);
            if (e.IsLocal) ViewId = e.RootViewId;
            else { Remote++; Others.Add((e.RootViewId, e.OwnerActor)); }
        }

        /// <summary>
        /// Reads must mirror the writes in type, order and number. By the sizes NetLoad counts
        /// with, the state is 13 + 17 + 8 × 5 = 70 bytes.
        /// </summary>
        public void OnSerialize(StreamBuffer stream, in StreamInfo info)
        {
            // about the player's state: position, rotation and eight animator values
            if (stream.IsWriting)
            {
                stream.SendNext(new Vector3(index, 0, 1));
                stream.SendNext(Quaternion.Identity);
                for (int i = 0; i < 8; i++) stream.SendNext(0.5f);
                return;
            }
            stream.ReceiveVector3();
            stream.ReceiveQuaternion();
            for (int i = 0; i < 8; i++) stream.ReceiveFloat();
        }

        /// <summary>
        /// Sends at most one shot and one switch per call. Due times advance by a fixed step rather
        /// than from now, so a late tick is caught up on later ones and the average rate holds.
        /// </summary>
        public void Tick(double now)
        {
            if (!Fighting || ViewId == 0) return;
            // Spreads the bots so that they don't act in step: shots start 0 to 0.18 s and
            // switches 0 to 0.98 s after the first tick. Bot 57 gets 7 × 0.02 = 0.14 s for both.
            if (_nextShot == 0) { _nextShot = now + index % 10 * 0.02; _nextSwitch = now + index % 50 * 0.02; }
            if (now >= _nextShot)
            {
                _nextShot += 0.25; // the pistol's rate
                _shots++;
                Client.BeginRpc(ViewId, "SendShootEffect", CallTarget.Others).Add("{\"x\":1.5,\"y\":1.2,\"z\":7.25}").Add("defaultHandler").Add("Pistol").Send();
                Client.BeginRpc(ViewId, "SetTrigger", CallTarget.All).Add("Shoot").Send();
                // Every second shot hits, and the victim rotates: with seven others, shot 2 takes
                // index 1, shot 12 index 6 and shot 14 index 0. The count check avoids a modulo by
                // zero in a one-player room.
                if (_shots % 2 == 0 && Others.Count > 0)
                {
                    var (view, actor) = Others[_shots / 2 % Others.Count];
                    Client.BeginRpc(view, "ApplyDamage", CallTarget.Player, actor).Add(_record).Send();
                }
                if (_shots % 12 == 0)
                {
                    Client.BeginRpc(ViewId, "SetTrigger", CallTarget.All).Add("Reload").Send();
                    Client.BeginRpc(ViewId, "SendReloadEffect", CallTarget.Others).Add("defaultHandler").Add("Pistol").Send();
                }
            }
            if (now >= _nextSwitch)
            {
                _nextSwitch += 1; // a switch a second, more than any player: the buffer's bound shows within a phase
                _switches++;
                string weapon = _switches % 2 == 0 ? "Pistol" : "Rifle";
                Client.BeginRpc(ViewId, "SetLayerWeight", CallTarget.All).Add(1).Add(1f).Send();
                Buffered("SetRightWeapon", weapon, 0);
                Buffered("WeaponHolderSetActiveWeapon", null, _switches % 2 == 0 ? 1 : 2);
                Buffered("WeaponHolderSetActiveWeapon", null, _switches % 2 == 0 ? 2 : 1);
                // A switch adds three buffered calls, so the eighth switch brings the count to 24
                // and triggers the rewrite. The five calls sent afterwards count too, so the next
                // rewrite comes six switches later, at 23.
                if (_bufferedSinceRewrite > 16 + 5)
                {
                    // as the owner's loadout does: drop the superseded calls, send the latest again
                    Client.RemoveBufferedCalls(ViewId);
                    _bufferedSinceRewrite = 0;
                    Buffered("SetRightWeapon", weapon, 0);
                    Buffered("WeaponHolderSetActiveWeapon", null, 1);
                    Buffered("WeaponHolderSetActiveWeapon", null, 2);
                    Buffered("WeaponHolderSetActiveHolder", null, 1);
                    Buffered("WeaponHolderSetActiveHolder", null, 2);
                }
            }
        }

        /// <summary>
        /// Sends one buffered call and counts it towards the rewrite. With a weapon name, id is
        /// ignored; with null, the arguments are a flag, true for even ids, and the id.
        /// </summary>
        private void Buffered(string method, string? weapon, int id)
        {
            var b = Client.BeginRpc(ViewId, method, CallTarget.OthersBuffered);
            if (weapon is not null) b.Add(weapon).Send();
            else b.Add(id % 2 == 0).Add(id).Send();
            _bufferedSinceRewrite++;
        }
    }

    private static void Bots(int rooms, int players, int seconds)
    {
        int threads = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        Console.WriteLine($"net-fight bots: {rooms} rooms x {players} players, state 20/s, {seconds} s a phase, {threads} client threads, server in its own process");
        using var server = new ServerProcess();
        int total = rooms * players;
        var bots = new Bot[total];
        for (int i = 0; i < total; i++)
        {
            var c = new NetClient(new NetClientSettings { Port = server.Port, ManualMode = true, SendRate = 20, Clock = Now, Nickname = $"b{i}" });
            bots[i] = new Bot(c, i);
            c.AddListener(bots[i]);
        }
        // Services all bots in turn until the condition holds; a stage that passes 60 s throws
        // instead of hanging the run.
        void Pump(Func<bool> done, string what)
        {
            var sw = Stopwatch.StartNew();
            while (!done())
            {
                foreach (var b in bots) b.Client.Service();
                if (sw.ElapsedMilliseconds > 60_000) throw new TimeoutException("bot setup timed out: " + what);
            }
        }
        foreach (var b in bots) b.Client.Connect();
        Pump(() => bots.All(b => b.Client.IsConnected), "connect");
        // The first bot of each block creates the room: with 8 players, bot 16 creates fight-2 and
        // bots 17 to 23 join it once the pump has seen the creators inside.
        for (int r = 0; r < rooms; r++) bots[r * players].Client.CreateRoom($"fight-{r}", new RoomOptions { MaxPlayers = (byte)players });
        Pump(() => Enumerable.Range(0, rooms).All(r => bots[r * players].Client.InRoom), "rooms");
        for (int i = 0; i < total; i++) if (i % players != 0) bots[i].Client.JoinRoom($"fight-{i / players}");
        Pump(() => bots.All(b => b.Client.InRoom), "join");
        foreach (var b in bots) b.Client.Instantiate("Player", Vector3.Zero, Quaternion.Identity);
        Pump(() => bots.All(b => b.Remote == players - 1), "players everywhere");

        using var stop = new CancellationTokenSource();
        var drivers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                double now = Now();
                // Strides by the thread count, so a bot belongs to one driver and its shot
                // counters need no lock: with 4 threads, driver 1 takes bots 1, 5, 9 and so on.
                for (int i = t; i < total; i += threads)
                {
                    bots[i].Tick(now);
                    bots[i].Client.Service();
                }
                Thread.Sleep(1);
            }
        }) { IsBackground = true, Name = $"bots-{t}" }).ToArray();
        foreach (var d in drivers) d.Start();
        Thread.Sleep(2000);
        var plain = Phase(server, bots, seconds);
        foreach (var b in bots) b.Fighting = true;
        // First switches are spread over up to 0.98 s, so this second lets the bots get going
        // before the fight baseline is read.
        Thread.Sleep(1000);
        var fight = Phase(server, bots, seconds);
        stop.Cancel();
        foreach (var d in drivers) d.Join();
        foreach (var b in bots) b.Client.Dispose();
        var inv = CultureInfo.InvariantCulture;
        foreach (var (name, p) in new[] { ("plain state", plain), ("fight", fight) })
            Console.WriteLine(string.Create(inv, $"  {name,-12} server CPU {p.Cpu:F1} % of one core, {p.InPerS:F0} msgs/s in, {p.OutPerS:F0} msgs/s out, {p.BytesPerPlayer:F0} B per player per second at the server (in+out), buffered {p.BufferedStart / 1024.0:F1} -> {p.BufferedEnd / 1024.0:F1} KiB ({p.BufferedEnd / (double)rooms:F0} B a room); KiB each second: {p.BufferedBySecond}"));
        // The floors keep a plain phase with no measured CPU or bytes from dividing by zero.
        Console.WriteLine(string.Create(inv, $"  fight / plain: CPU x{fight.Cpu / Math.Max(0.01, plain.Cpu):F2}, bytes x{fight.BytesPerPlayer / Math.Max(1, plain.BytesPerPlayer):F2}"));
    }

    private readonly record struct PhaseFigures(double Cpu, double InPerS, double OutPerS, double BytesPerPlayer, double BufferedStart, double BufferedEnd, string BufferedBySecond);

    /// <summary>
    /// Differences two server snapshots over the measured wall time; buffered is a level, so it is
    /// reported as it stood at both ends. 4000 ms of CPU in 8 s come out as 50 % of one core.
    /// </summary>
    private static PhaseFigures Phase(ServerProcess server, Bot[] bots, int seconds)
    {
        var s0 = server.Stats();
        var wall = Stopwatch.StartNew();
        var series = new List<string>();
        for (int i = 1; i <= seconds; i++)
        {
            while (wall.Elapsed.TotalSeconds < i) Thread.Sleep(20);
            // The last second is left to s1, so the series ends on the same figure as BufferedEnd.
            if (i < seconds) series.Add((server.Stats()["buffered"] / 1024.0).ToString("F0", CultureInfo.InvariantCulture));
        }
        var s1 = server.Stats();
        series.Add((s1["buffered"] / 1024.0).ToString("F0", CultureInfo.InvariantCulture));
        double t = wall.Elapsed.TotalSeconds;
        double D(string k) => s1[k] - s0[k];
        return new PhaseFigures(D("cpu_ms") / (t * 1000) * 100, D("packets_in") / t, D("packets_out") / t,
            (D("bytes_in") + D("bytes_out")) / bots.Length / t, s0["buffered"], s1["buffered"], string.Join(" ", series));
    }
}
