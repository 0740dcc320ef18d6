/*
 * Measures server CPU, bandwidth, state latency and loss under steady streaming. Run starts the
 * server process, sets the clients up on its own thread, then lets driver threads service them
 * while it sleeps through a timed window between two snapshots of the counters. Room 0 is timed
 * apart on a thread of its own, and the other rooms are shared out among the load threads. A
 * Spawner puts a State on the views that appear, and State stamps outgoing updates and turns
 * arriving stamps into histogram entries.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Bench.Net;

/// <summary>
/// Load figures: rooms × players on loopback, every player streaming a state of about 64 bytes at
/// the send rate to the others of its room, through a server in its own process.
/// `dotnet run -c Release --project bench/Kalvost.Bench -- net-load [--rooms 100] [--players 8] [--rate 20] [--seconds 10] [--sockets 1] [--state-flush-ms 0] [--state-wake-us 500] [--server-cpus 0-3] [--probe-manual] [--idle-drivers]`
/// </summary>
public static class NetLoad
{
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    /// <summary>
    /// Senders and receivers live in this process and read the same clock, so a sent time can be
    /// subtracted from a later Now() without any clock sync.
    /// </summary>
    private static double Now() => Clock.Elapsed.TotalSeconds;

    /// <summary>State of one player: send time, pose and padding floats to reach the state size.</summary>
    private sealed class State(LatencyHistogram histogram, int padding) : IStreamObserver
    {
        /// <summary>
        /// The send time goes first so that latency is taken before the rest is unpacked. Reads
        /// must match the writes in type, order and padding count.
        /// </summary>
        public void OnSerialize(StreamBuffer stream, in StreamInfo info)
        {
            if (stream.IsWriting)
            {
                stream.SendNext(Now());
                stream.SendNext(new Vector3(1, 2, 3));
                stream.SendNext(Quaternion.Identity);
                for (int i = 0; i < padding; i++) stream.SendNext(0.5f);
                return;
            }
            double sent = stream.ReceiveDouble();
            histogram.Add(Now() - sent);
            stream.ReceiveVector3();
            stream.ReceiveQuaternion();
            for (int i = 0; i < padding; i++) stream.ReceiveFloat();
        }
    }

    private sealed class Spawner(NetClient client, LatencyHistogram histogram, int padding) : INetClientListener
    {
        public int Remote;

        /// <summary>
        /// A local view's State writes and a remote one's reads; Remote reaching players - 1 tells
        /// Run that this client sees the whole room.
        /// </summary>
        public void OnInstantiate(InstantiateEvent e)
        {
            client.GetView(e.RootViewId)!.Observers.Add(new State(histogram, padding));
            if (!e.IsLocal) Remote++;
        }
    }

    public static int Run(string[] args)
    {
        int rooms = Arg(args, "--rooms", 100), players = Arg(args, "--players", 8), rate = Arg(args, "--rate", 20);
        int seconds = Arg(args, "--seconds", 10), stateBytes = Arg(args, "--state-bytes", 64);
        int threads = Arg(args, "--threads", Math.Clamp(Environment.ProcessorCount / 2, 2, 8));
        int sockets = Arg(args, "--sockets", 1);
        // Left out, the option gives 0, which the banner prints as at once; when given, Arg
        // demands at least 1.
        int flush = args.Contains("--state-flush-ms") ? Arg(args, "--state-flush-ms", 1) : 0;
        int wake = ArgOrZero(args, "--state-wake-us", 500);
        // --server-cpus 0-3: the server on those cores; --probe-cpus 4-5: the probe room on those;
        // the load generator on the rest, as if each ran on a host of its own
        string? serverCpus = StringArg(args, "--server-cpus"), probeCpus = StringArg(args, "--probe-cpus");
        ulong serverMask = serverCpus is null ? 0 : CoreSets.Parse(serverCpus, "--server-cpus");
        ulong probeMask = probeCpus is null ? 0 : CoreSets.Parse(probeCpus, "--probe-cpus");
        // A mask of 0 means the option was left out. On eight cores, 0-3 for the server and 4-5
        // for the probe leave 6-7 to the load.
        ulong loadMask = CoreSets.All & ~serverMask & ~probeMask;
        if ((serverMask & probeMask) != 0 || loadMask == 0) throw new ArgumentException("--server-cpus and --probe-cpus must not overlap and must leave cores for the load");
        bool pinned = serverMask != 0 || probeMask != 0;
        // Without a set of its own the probe shares the load's cores, which still keeps it off the
        // server's. With neither option, no thread is pinned here.
        void PinProbe() { if (pinned) CoreSets.PinCurrentThread(probeMask != 0 ? probeMask : loadMask); }
        void PinLoad() { if (pinned) CoreSets.PinCurrentThread(loadMask); }
        // --probe-manual: the probe room's clients poll their sockets on the spinning probe thread, with no background threads
        bool probeManual = args.Contains("--probe-manual");
        // --idle-drivers: load threads sleep a millisecond between passes instead of spinning, leaving cores to the server
        bool idleDrivers = args.Contains("--idle-drivers");
        // Time, position and rotation take 9 + 13 + 17 = 39 bytes and a padding float 5, so 64
        // gives 5 floats and exactly 64 bytes, while 50 gives 2 floats and 49. Requests below 39
        // still send 39.
        int padding = Math.Max(0, (stateBytes - 9 - 13 - 17) / 5);
        Console.WriteLine($"net-load: {rooms} rooms x {players} players, {rate} Hz, state {9 + 13 + 17 + padding * 5} bytes, {seconds} s, {threads} client threads, server with {sockets} socket(s), state flush {(flush == 0 ? $"at once (wake-ups {wake} µs apart)" : $"every {flush} ms")}, server cores {serverCpus ?? "shared"}, probe cores {probeCpus ?? "shared"}, probe {(probeManual ? "manual" : "background threads")}, load threads {(idleDrivers ? "idle 1 ms per pass" : "spinning")}");

        using var server = new ServerProcess(sockets, flush, wake, serverCpus);
        int total = rooms * players;
        var clients = new NetClient[total];
        var spawners = new Spawner[total];
        var histograms = Enumerable.Range(0, threads).Select(_ => new LatencyHistogram()).ToArray();
        // Room 0 is a probe: clients on their own thread with background network threads, so its
        // latency is the server's and the transport's rather than the load generator's polling.
        var probe = new LatencyHistogram();
        for (int i = 0; i < total; i++)
        {
            bool isProbe = i < players;
            clients[i] = new NetClient(new NetClientSettings { Port = server.Port, ManualMode = !isProbe || probeManual, SendRate = rate, Clock = Now, Nickname = $"p{i}" });
            // A load histogram is fed by one driver, because stepping by threads keeps i % threads
            // constant. With 8 players and 3 threads, driver 0 serves 8, 11, 14 and so on, which
            // all map to histogram 2.
            spawners[i] = new Spawner(clients[i], isProbe ? probe : histograms[i % threads], padding);
            clients[i].AddListener(spawners[i]);
        }

        using var stop = new CancellationTokenSource();
        using var go = new ManualResetEventSlim(false); // the probe thread starts early (for its cores) and waits for the set-up
        var drivers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Starts past the probe room, so load and probe threads don't service the same
                // client; with one room these loops are empty.
                for (int i = players + t; i < total; i += threads) clients[i].Service();
                if (idleDrivers) Thread.Sleep(1);
                else Thread.Yield();
            }
        }) { IsBackground = true, Name = $"load-{t}" }).Append(new Thread(() =>
        {
            go.Wait();
            while (!stop.IsCancellationRequested)
            {
                for (int i = 0; i < players; i++) clients[i].Service();
                Thread.SpinWait(20);
            }
        }) { IsBackground = true, Name = "load-probe" }).ToArray();

        // set up on this thread first (connect, rooms, objects), then let the drivers run
        void Pump(Func<bool> done, string what, int timeoutMs = 60_000)
        {
            var sw = Stopwatch.StartNew();
            while (!done())
            {
                foreach (var c in clients) c.Service();
                if (sw.ElapsedMilliseconds > timeoutMs) throw new TimeoutException($"load setup timed out: {what}");
            }
        }
        // network threads of background clients and driver threads take the core set of the thread that starts them
        PinProbe();
        for (int i = 0; i < players; i++) clients[i].Connect();
        // The probe thread was appended last, hence the index. It has to start before PinLoad
        // moves this thread to the load's cores.
        drivers[^1].Start();
        PinLoad();
        for (int i = players; i < total; i++) clients[i].Connect();
        Pump(() => clients.All(c => c.IsConnected), "connect");
        // The first client of each room creates it, and joins wait until the creators are inside:
        // client 9 joins load-1, created by client 8.
        for (int r = 0; r < rooms; r++) clients[r * players].CreateRoom($"load-{r}", new RoomOptions { MaxPlayers = (byte)players });
        Pump(() => Enumerable.Range(0, rooms).All(r => clients[r * players].InRoom), "create rooms");
        for (int i = 0; i < total; i++) if (i % players != 0) clients[i].JoinRoom($"load-{i / players}");
        Pump(() => clients.All(c => c.InRoom), "join rooms");
        foreach (var c in clients) c.Instantiate("Player", Vector3.Zero, Quaternion.Identity);
        Pump(() => spawners.All(s => s.Remote == players - 1), "objects everywhere");

        // Started while this thread is on the load's cores; from here the drivers take over the
        // servicing, with the probe released by go.
        foreach (var d in drivers[..^1]) d.Start();
        go.Set();
        Thread.Sleep(2000); // warm-up
        // Drops latencies from set-up and warm-up. The baselines follow at once, so updates read
        // and packets sent cover nearly the same window.
        foreach (var h in histograms) h.Reset();
        probe.Reset();
        long sent0 = clients.Sum(c => c.StreamPacketsSent);
        var traffic0 = clients.Select(c => c.TrafficTotals).ToArray();
        var s0 = server.Stats();
        // GC counts and allocations are process-wide, so they describe the load generator; the
        // server reports its own through Stats.
        int gc0 = GC.CollectionCount(0);
        long alloc0 = GC.GetTotalAllocatedBytes();
        var wall = Stopwatch.StartNew();
        Thread.Sleep(seconds * 1000);
        var s1 = server.Stats();
        int clientGcs = GC.CollectionCount(0) - gc0;
        long clientAlloc = GC.GetTotalAllocatedBytes() - alloc0;
        double elapsed = wall.Elapsed.TotalSeconds;
        long sent = clients.Sum(c => c.StreamPacketsSent) - sent0;
        var all = new LatencyHistogram();
        foreach (var h in histograms) h.AddTo(all);
        // The probe room is merged in because sent counts its clients too; without it the loss
        // would come out too high.
        probe.AddTo(all);
        long clientBytes = 0;
        for (int i = 0; i < total; i++)
        {
            var t = clients[i].TrafficTotals;
            clientBytes += t.BytesSent - traffic0[i].BytesSent + t.BytesReceived - traffic0[i].BytesReceived;
        }
        // Drivers must have left Service before the clients are disposed.
        stop.Cancel();
        foreach (var d in drivers) d.Join();
        foreach (var c in clients) c.Dispose();

        double D(string k) => s1[k] - s0[k];
        double cpuMs = D("cpu_ms");
        double inMsgs = D("packets_in"), outMsgs = D("packets_out");
        // A streamed packet is due at the room's other players: 160,000 sent in rooms of 8 should
        // give 1,120,000 reads.
        long expected = sent * (players - 1);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"  server CPU: {cpuMs / (elapsed * 1000) * 100:F1} % of one core"));
        Console.WriteLine(string.Create(inv, $"  server CPU per message: {cpuMs * 1000 / inMsgs:F2} µs per received message, {cpuMs * 1000 / outMsgs:F2} µs per relayed message"));
        Console.WriteLine(string.Create(inv, $"  server messages: {inMsgs / elapsed:F0}/s in, {outMsgs / elapsed:F0}/s out"));
        Console.WriteLine(string.Create(inv, $"  bytes per player per second: {(D("bytes_in") + D("bytes_out")) / total / elapsed:F0} payload at the server (in+out), {clientBytes / total / elapsed:F0} on the client socket with transport headers"));
        Console.WriteLine(string.Create(inv, $"  state latency, probe room (own thread): median {probe.QuantileMs(0.5):F2} ms, p90 {probe.QuantileMs(0.9):F2} ms, p99 {probe.QuantileMs(0.99):F2} ms, max {probe.QuantileMs(1):F2} ms"));
        Console.WriteLine(string.Create(inv, $"  state latency, all players (includes the load generator's polling): median {all.QuantileMs(0.5):F2} ms, p99 {all.QuantileMs(0.99):F2} ms"));
        // Updates already in flight at the reset can push the count above expected, so the loss is
        // floored at zero.
        Console.WriteLine(string.Create(inv, $"  loss: {Math.Max(0, 1 - (double)all.Count / expected) * 100:F2} % ({all.Count} of {expected} updates read)"));
        Console.WriteLine(string.Create(inv, $"  server GC during the run: gen0 {D("gc0")}, gen1 {D("gc1")}, gen2 {D("gc2")}, {D("allocated") / Math.Max(1, inMsgs):F1} bytes allocated per received message"));
        Console.WriteLine(string.Create(inv, $"  load generator (all clients, this process): {clientGcs} gen0 GCs, {(double)clientAlloc / Math.Max(1, all.Count):F1} bytes allocated per update read"));
        return 0;
    }

    /// <summary>
    /// Like Arg but accepts 0. NumberStyles.None allows digits alone, so a sign, a space or a
    /// missing value throws.
    /// </summary>
    private static int ArgOrZero(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return fallback;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v))
            throw new ArgumentException($"{name} needs a number");
        return v;
    }

    private static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return null;
        if (i + 1 >= args.Length) throw new ArgumentException($"{name} needs a value");
        return args[i + 1];
    }

    /// <summary>
    /// Falls back when the name is absent; a name without a usable value throws rather than running
    /// with a default the user did not ask for. Overflow fails the parse as well, so 3000000000 is
    /// refused.
    /// </summary>
    internal static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return fallback;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) || v < 1)
            throw new ArgumentException($"{name} needs a positive number");
        return v;
    }
}
