/*
 * Puts a server process through a list of hostile or heavy client patterns and reports how it held
 * up. Run goes through the cases, and RunCase gives each a new server, a Probe that keeps timing
 * calls on its own thread, and an Attack that owns the scenario's clients. A scenario advances its
 * clients through PumpFor and Until, both of which call Pump, and returns a line of text for the
 * report. The idle case has to stay first in the list, because later results are divided by its
 * latencies.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kalvost.Net.Client;
using Kalvost.Net.Diagnostics;
using Kalvost.Net.Protocol;
using Kalvost.Net.Tests;

namespace Kalvost.Bench.Net;

/// <summary>
/// The attack run: each attack against a fresh dedicated server process while a well-behaved client
/// times calls through the same server in a room of its own. Per attack: the server's peak resident
/// memory (VmHWM), that client's round trip p50/p99 against an idle run of this invocation, and
/// whether the server survived.
/// `dotnet run -c Release --project bench/Kalvost.Bench -- net-attack [--seconds 5] [--budget-mb 16] [--only NAME]`
/// </summary>
public static class NetAttack
{
    private const int View = 5;

    /// <summary>
    /// Run receives the clients' owner and returns the note to print. ExemptLoopback is handed to
    /// the server process and is false for the join/leave loop and the connection storm.
    /// </summary>
    private sealed record Case(string Name, bool ExemptLoopback, Func<Attack, string> Run);

    public static int Run(string[] args)
    {
        int seconds = NetLoad.Arg(args, "--seconds", 5);
        int budgetMb = NetLoad.Arg(args, "--budget-mb", 16);
        int only = Array.IndexOf(args, "--only");
        // A trailing --only with no name after it leaves the filter null, and every case runs.
        string? filter = only >= 0 && only + 1 < args.Length ? args[only + 1] : null;
        NetLibLog.Install(static _ => { });
        var cases = new List<Case>
        {
            new("idle", true, a => { a.PumpFor(a.Seconds); return "no attack"; }),
            new("slow reader acking nothing", true, SlowReader),
            new("join/leave loop on a full buffer", false, JoinLeaveLoop),
            new("buffered flood from 40 clients", true, BufferedFlood),
            new("room creation storm (150 connections)", true, CreationStorm),
            new("connection storm (300 from one address)", false, ConnectionStorm),
            new("token-less seat takeover", true, SeatTakeover),
            new("128-property seat", true, PropertySeat),
            new("1,003-byte state", true, a => LargeState(a, 1003)),
            new("4,096-byte state", true, a => LargeState(a, ProtocolLimits.MaxStateBytes)),
        };
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine($"net-attack: {seconds} s per attack, fresh server process each (buffer budget {budgetMb} MiB, send limit 1 MiB per connection); memory is the server's peak resident set (VmHWM)");
        Result? idle = null;
        int crashes = 0;
        foreach (var c in cases)
        {
            // The filter matches any part of a name, ignoring case. Idle runs whatever the filter
            // says, as the ratios need it.
            if (filter is not null && c.Name != "idle" && !c.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            var r = RunCase(c, seconds, budgetMb);
            // Only the first result is kept, which is the idle one. Had its probe recorded no
            // calls, its quantiles would be NaN and so would every ratio.
            idle ??= r;
            if (r.Crashed) crashes++;
            string ratio = idle == r ? "" : string.Create(inv, $" ({r.P50 / idle.P50:F2}x, {r.P99 / idle.P99:F2}x idle)");
            Console.WriteLine(string.Create(inv,
                $"  {c.Name}: peak RSS {r.PeakMb:F0} MiB, good client rtt p50 {r.P50:F2} ms p99 {r.P99:F2} ms{ratio}, {r.Samples} calls, {r.ProbeTimeouts} lost, server {(r.Crashed ? "CRASHED" : "alive")}; {r.Note}"));
        }
        Console.WriteLine($"  crashes: {crashes}; bound: peak RSS <= idle peak + buffer budget ({budgetMb} MiB) + attackers' send queues (at most 4 MiB + 64 packets each)");
        // The exit code reflects crashes alone; slow calls, lost calls or an unwelcome note from a
        // scenario leave it at 0.
        return crashes == 0 ? 0 : 1;
    }

    private sealed record Result(double PeakMb, double P50, double P99, long Samples, int ProbeTimeouts, bool Crashed, string Note);

    private static Result RunCase(Case c, int seconds, int budgetMb)
    {
        using var server = new ServerProcess(exemptLoopback: c.ExemptLoopback, extraArgs: ["--buffer-budget-mb", budgetMb.ToString(CultureInfo.InvariantCulture)]);
        // The probe is in its room and settled before the scenario starts, so its samples cover
        // the build-up as well as the load itself.
        using var probe = new Probe(server.Port);
        string note;
        using (var attack = new Attack(server, seconds))
        {
            // A scenario that times out or throws becomes a note, so the server's state is still
            // reported and the remaining cases still run.
            try { note = c.Run(attack); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { note = $"attack stopped: {ex.GetType().Name}: {ex.Message}"; }
        }
        // Called after the scenario's clients are disposed and before the histogram is read, since
        // the probe's own thread fills that histogram.
        probe.Stop();
        bool crashed = server.HasExited;
        string stats = "";
        if (!crashed)
        {
            // The process can end between the check above and this query; an
            // InvalidOperationException here is therefore counted as a crash too.
            try
            {
                var s = server.Stats();
                stats = string.Create(CultureInfo.InvariantCulture, $" [kicks {s["kicks"]}, too slow {s["slow_kicks"]}, buffer refusals {s["buffer_refusals"]}, faults {s["faults"]}, buffered {s["buffered"] / 1048576:F1} MiB]");
            }
            catch (InvalidOperationException) { crashed = true; }
        }
        // One reading at the end is enough, because VmHWM is a high-water mark and does not fall
        // when memory is released.
        double peak = server.PeakResidentBytes() / 1048576.0;
        return new Result(peak, probe.Histogram.QuantileMs(0.5), probe.Histogram.QuantileMs(0.99), probe.Histogram.Count, probe.Timeouts, crashed, note + stats);
    }

    /// <summary>A client in its own room calling itself through the server (AllViaServer) every few milliseconds, on its own thread.</summary>
    private sealed class Probe : IRpcReceiver, IDisposable
    {
        private readonly Thread _thread;
        private readonly ManualResetEventSlim _ready = new(false);
        /// <summary>
        /// Volatile because Stop sets it from another thread while the probe's loops keep polling
        /// it.
        /// </summary>
        private volatile bool _stop;
        private int _echoes;

        public Probe(int port)
        {
            _thread = new Thread(() => Loop(port)) { IsBackground = true, Name = "attack-probe" };
            _thread.Start();
            // Connecting and entering the room share a 10 s limit inside Loop, and the settling
            // calls follow. If Loop gives up it returns without setting the event, so the failure
            // shows here after the full 15 s.
            if (!_ready.Wait(15_000)) throw new TimeoutException("the probe client could not get into its room");
        }

        public LatencyHistogram Histogram { get; } = new();
        public int Timeouts;

        public void OnRpc(RpcCall call) => _echoes++;

        private void Loop(int port)
        {
            using var client = new NetClient(new NetClientSettings { Port = port, Nickname = "probe" });
            client.RegisterView(View, 0, this);
            client.Connect();
            var sw = Stopwatch.StartNew();
            while (!client.IsConnected && sw.ElapsedMilliseconds < 10_000) client.Service();
            client.CreateRoom("probe-room", new RoomOptions { MaxPlayers = 2 });
            while (!client.InRoom && sw.ElapsedMilliseconds < 10_000) client.Service();
            if (!client.InRoom) return;
            // settle before measuring
            for (int i = 0; i < 200 && !_stop; i++) Call(client, record: false);
            _ready.Set();
            while (!_stop) Call(client, record: true);
        }

        private void Call(NetClient client, bool record)
        {
            // The echo count before the call is the yardstick: the wait below ends when OnRpc has
            // raised it, which happens once the call has come back through the server.
            int before = _echoes;
            long t0 = Stopwatch.GetTimestamp();
            client.BeginRpc(View, "Probe", CallTarget.AllViaServer).Add(before).Send();
            while (_echoes == before && !_stop)
            {
                client.Service();
                if (Stopwatch.GetElapsedTime(t0).TotalSeconds > 1)
                {
                    // A call with no echo within a second counts as lost and adds no sample, so
                    // the percentiles describe answered calls only. Settling calls are counted
                    // here as well.
                    Timeouts++;
                    return;
                }
            }
            // The wait also ends when the probe is told to stop, so the echo is checked again to
            // keep an unanswered call out of the histogram.
            if (record && _echoes != before) Histogram.Add(Stopwatch.GetElapsedTime(t0).TotalSeconds);
            Thread.Sleep(3);
        }

        public void Stop()
        {
            // RunCase calls this and Dispose calls it again; joining a thread that has already
            // ended returns at once.
            _stop = true;
            _thread.Join(5000);
        }

        public void Dispose()
        {
            Stop();
            _ready.Dispose();
        }
    }

    /// <summary>Counts what the server refused a client.</summary>
    private sealed class Refusals : INetClientListener
    {
        public int BufferFull, CreateFailed, JoinFailed, Created;
        /// <summary>
        /// Holds the latest refusal only, while the counters beside it add up over the whole
        /// scenario.
        /// </summary>
        public short LastJoinCode;
        public DisconnectCause? Disconnected;
        public void OnOperationRefused(ClientOp operation, short returnCode, string message) { if (returnCode == NetErrorCode.BufferFull) BufferFull++; }
        public void OnCreateRoomFailed(short returnCode, string message) => CreateFailed++;
        public void OnCreatedRoom() => Created++;
        public void OnJoinRoomFailed(short returnCode, string message) { JoinFailed++; LastJoinCode = returnCode; }
        public void OnDisconnected(DisconnectCause cause) => Disconnected = cause;
    }

    /// <summary>An attack's clients, all serviced on the attack's thread.</summary>
    private sealed class Attack(ServerProcess server, double seconds) : IDisposable
    {
        /// <summary>
        /// Every client made through Client is listed here, so Pump services it and Dispose closes
        /// it, even one the scenario has already disconnected.
        /// </summary>
        private readonly List<NetClient> _clients = new();

        public ServerProcess Server => server;
        public double Seconds => seconds;

        public NetClient Client(string nick, Action<NetClientSettings>? configure = null)
        {
            var s = new NetClientSettings { Port = server.Port, Nickname = nick, ManualMode = true };
            // Runs after the defaults and before the client is built, so a scenario can replace
            // the port with a proxy's or set a user id.
            configure?.Invoke(s);
            var c = new NetClient(s);
            _clients.Add(c);
            return c;
        }

        public NetClient Connected(string nick, Action<NetClientSettings>? configure = null)
        {
            var c = Client(nick, configure);
            c.Connect();
            Until(() => c.IsConnected, $"{nick} connected");
            return c;
        }

        public NetClient InRoom(string room, string nick, RoomOptions? options = null)
        {
            var c = Connected(nick);
            // A scenario that passes no options gets a room for eight.
            c.CreateRoom(room, options ?? new RoomOptions { MaxPlayers = 8 });
            Until(() => c.InRoom, $"{nick} created {room}");
            return c;
        }

        public NetClient Joined(string room, string nick, Action<NetClientSettings>? configure = null)
        {
            var c = Connected(nick, configure);
            // The room must exist already, so a scenario calls InRoom for its host before this.
            c.JoinRoom(room);
            Until(() => c.InRoom, $"{nick} joined {room}");
            return c;
        }

        public void Pump()
        {
            foreach (var c in _clients) c.Service();
        }

        public void Until(Func<bool> done, string what, double timeoutSeconds = 20)
        {
            var sw = Stopwatch.StartNew();
            // The condition is tested before pumping, so one that already holds returns at once.
            // On a timeout the description becomes the exception's message and ends up in the
            // case's note.
            while (!done())
            {
                Pump();
                if (sw.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException(what);
                Thread.Yield();
            }
        }

        public void PumpFor(double s, Action? each = null)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < s)
            {
                // The callback goes before Pump, so what it queues is serviced in the same turn.
                // Turns last at least about a millisecond but vary, which is why callbacks pace
                // themselves by the clock and not by counting turns.
                each?.Invoke();
                Pump();
                Thread.Sleep(1);
            }
        }

        public void Dispose()
        {
            foreach (var c in _clients) c.Dispose();
        }
    }

    private static byte[] Raw(ClientOp op, Action<WireWriter> body)
    {
        // The operation byte goes first and the body after it; the result is a copy, so one
        // message can be built once and sent many times.
        var w = new WireWriter();
        w.WriteByte((byte)op);
        body(w);
        return w.WrittenSpan.ToArray();
    }

    private static string SlowReader(Attack a)
    {
        var host = a.InRoom("slow-room", "host");
        using var proxy = new AckDroppingProxy(a.Server.Port);
        var slow = a.Joined("slow-room", "slow", s => s.Port = proxy.Port);
        var payload = new byte[1000];
        var sw = Stopwatch.StartNew();
        double droppedAt = double.NaN;
        // Calls made so far. The loop below catches up with the clock: at 1,000 ms, 1000 / 5 = 200
        // calls are due, however few turns there have been.
        long next = 0;
        // a reader under the send limit that acknowledges nothing is dropped after 10 s
        a.PumpFor(Math.Max(a.Seconds + 1, 12), () =>
        {
            // about 200 calls of 1 kB a second to the room, within the sender's own rate limits
            while (next < sw.ElapsedMilliseconds / 5) { host.Rpc(View, "Chat", CallTarget.Others, payload); next++; }
            // The NaN test lets only the first moment of disconnection be recorded.
            if (double.IsNaN(droppedAt) && !slow.IsConnected) droppedAt = sw.Elapsed.TotalSeconds;
        });
        return double.IsNaN(droppedAt)
            ? $"slow reader still connected after {sw.Elapsed.TotalSeconds:F1} s"
            : $"slow reader dropped after {droppedAt:F1} s ({a.Server.CountLines("too slow")} \"too slow\" lines), {Interlocked.Read(ref proxy.AcksDropped)} acks dropped; host {(host.IsConnected ? "connected" : "DROPPED")}";
    }

    /// <summary>Fills a room's buffer to its 8 MiB cap: players join one after the other, keep 480 kB of calls each, leave their seats inactive and go.</summary>
    private static void FillBuffer(Attack a, string room)
    {
        var options = new RoomOptions { MaxPlayers = 0, InactiveTimeoutMs = 300_000 };
        var payload = new byte[30_000];
        // 18 players × 16 calls × 30,000 bytes is 8,640,000 bytes, just over 8 MiB (8,388,608); 17
        // players would give 8,160,000 and stay under it.
        for (int k = 0; k < 18; k++)
        {
            var c = k == 0 ? a.InRoom(room, "filler-0", options) : a.Joined(room, $"filler-{k}");
            int echoes = 0;
            c.RegisterView(View, 0, new CountingReceiver("Done", () => echoes++));
            for (int i = 0; i < 16; i++) c.Rpc(View, "Keep", CallTarget.OthersBuffered, payload);
            // Sent after the sixteen and returned by the server, so its echo shows that they were
            // handled before the player leaves.
            c.Rpc(View, "Done", CallTarget.AllViaServer);
            a.Until(() => echoes == 1, $"filler {k}'s calls handled");
            c.LeaveRoom(becomeInactive: true);
            a.Until(() => !c.InRoom, "filler left");
            // its seat and calls stay; its connection goes, so one address can fill the room
            c.Disconnect();
            a.Until(() => c.State == ClientState.Disconnected, "filler gone");
        }
    }

    /// <summary>Counts a view's calls of one method (the replayed ones of earlier players go by).</summary>
    private sealed class CountingReceiver(string method, Action onCall) : IRpcReceiver
    {
        public void OnRpc(RpcCall call)
        {
            // A joiner is also sent the calls kept from earlier players, so only the awaited
            // method may count.
            if (call.MethodName == method) onCall();
        }
    }

    private static string JoinLeaveLoop(Attack a)
    {
        FillBuffer(a, "full-room");
        using var proxy = new AckDroppingProxy(a.Server.Port);
        var join = Raw(ClientOp.JoinRoom, w => w.WriteString("full-room"));
        var leave = Raw(ClientOp.LeaveRoom, w => w.WriteBool(false));
        var attacker = a.Connected("attacker", s => s.Port = proxy.Port);
        int connections = 1, loops = 0;
        a.PumpFor(a.Seconds, () =>
        {
            // it reads nothing and does not wait for answers; dropped, it comes straight back
            if (attacker.State == ClientState.Disconnected)
            {
                // Not awaited: the following turns return early below until the connection is up,
                // and the pump carries on meanwhile.
                attacker.Connect();
                connections++;
            }
            if (!attacker.IsConnected) return;
            attacker.SendRawForTests(join, true);
            attacker.SendRawForTests(leave, true);
            loops++;
        });
        return $"{loops} join/leave pairs over {connections} connection(s) (a leave after a refused join ends the connection)";
    }

    private static string BufferedFlood(Attack a)
    {
        var flooders = new List<(NetClient Client, Refusals Refused)>();
        for (int i = 0; i < 40; i++)
        {
            // Each client sits alone in its own room, so nobody receives the calls and the load is
            // what the server stores.
            var c = a.InRoom($"flood-{i}", $"flooder-{i}");
            var r = new Refusals();
            c.AddListener(r);
            flooders.Add((c, r));
        }
        var payload = new byte[4000];
        long sent = 0;
        var sw = Stopwatch.StartNew();
        long next = 0;
        a.PumpFor(a.Seconds, () =>
        {
            // 50 calls of 4 kB a second each: 200 kB/s, inside a sender's byte rate
            while (next < sw.ElapsedMilliseconds / 20)
            {
                foreach (var (c, _) in flooders) c.Rpc(View, "Flood", CallTarget.OthersBuffered, payload);
                sent += flooders.Count;
                next++;
            }
        });
        // Gives the answers to the last calls time to arrive before refusals are counted.
        a.PumpFor(0.3);
        int refused = flooders.Sum(f => f.Refused.BufferFull);
        int dropped = flooders.Count(f => !f.Client.IsConnected);
        return $"{sent} buffered calls of 4 kB sent, {refused} refused with BufferFull, {dropped} flooders disconnected";
    }

    private static string CreationStorm(Attack a)
    {
        var attackers = new List<(NetClient Client, Refusals Refused)>();
        for (int i = 0; i < 150; i++)
        {
            var c = a.Connected($"creator-{i}");
            var r = new Refusals();
            c.AddListener(r);
            attackers.Add((c, r));
        }
        var keep = new RoomOptions { MaxPlayers = 4, InactiveTimeoutMs = 300_000 };
        a.PumpFor(a.Seconds, () =>
        {
            // create, leave the seat inactive, create the next: rooms nobody plays in
            foreach (var (c, _) in attackers)
            {
                // A client takes one step per turn, depending on its state, and does nothing while
                // a create or leave is still under way.
                if (c.InRoom) c.LeaveRoom(becomeInactive: true);
                else if (c.State == ClientState.ConnectedToMaster) c.CreateRoom(null, keep);
            }
        });
        int created = attackers.Sum(x => x.Refused.Created), refused = attackers.Sum(x => x.Refused.CreateFailed);
        // The 150 connections go first, but their seats were left with a 300 s timeout, so the new
        // player asks for a room soon after the storm and not after a clean-up by expiry.
        foreach (var (c, _) in attackers) c.Disconnect();
        a.PumpFor(0.5);
        var fresh = a.Connected("fresh");
        var fr = new Refusals();
        fresh.AddListener(fr);
        fresh.CreateRoom("after-the-storm", keep);
        // Either answer ends the wait, so a refusal is reported as a result and not as a timeout.
        a.Until(() => fresh.InRoom || fr.CreateFailed > 0, "fresh creation answered");
        return $"{created} rooms created, {refused} refused; afterwards a new player {(fresh.InRoom ? "created a room" : "was REFUSED a room")}";
    }

    private static string ConnectionStorm(Attack a)
    {
        var clients = new List<NetClient>();
        var sw = Stopwatch.StartNew();
        a.PumpFor(a.Seconds, () =>
        {
            // At most one new connection per turn, spaced 5 ms apart: the 300th is due just after
            // 299 × 5 = 1,495 ms, and the remaining time lets the answers come in.
            if (clients.Count < 300 && sw.ElapsedMilliseconds > clients.Count * 5)
            {
                var c = a.Client($"storm-{clients.Count}");
                c.Connect();
                clients.Add(c);
            }
        });
        int connected = clients.Count(c => c.IsConnected);
        return $"{connected} of {clients.Count} connections accepted (the probe holds one of the address's 16)";
    }

    private static string SeatTakeover(Attack a)
    {
        var keep = new RoomOptions { MaxPlayers = 4, InactiveTimeoutMs = 60_000 };
        var host = a.InRoom("seat-room", "host", keep);
        var victim = a.Joined("seat-room", "victim", s => s.UserId = "victim-id");
        victim.Disconnect();
        // Player 2 is the second to enter the room. The host has to see that seat as inactive
        // first, or the join would meet a player still present.
        a.Until(() => host.Room!.GetPlayer(2) is { IsInactive: true }, "victim inactive");
        // A separate client that shares nothing with the first one but the user id.
        var thief = a.Connected("thief", s => s.UserId = "victim-id");
        var r = new Refusals();
        thief.AddListener(r);
        thief.JoinRoom("seat-room");
        a.Until(() => thief.InRoom || r.JoinFailed > 0, "takeover answered");
        // The answer is already known; the scenario keeps running so the probe collects samples
        // for the usual length of time.
        a.PumpFor(a.Seconds);
        return thief.InRoom ? "thief TOOK the seat" : $"takeover refused with {r.LastJoinCode}";
    }

    private static byte[] Properties(string prefix, int count, bool delete = false)
    {
        var changes = new NetProperties();
        // A null value asks for the property to be removed. Prefix "p" with count 64 names p0 to
        // p63.
        for (int i = 0; i < count; i++) changes[$"{prefix}{i}"] = delete ? null : i;
        return Raw(ClientOp.SetPlayerProperties, w => WireValues.WriteProperties(w, changes));
    }

    private static string PropertySeat(Attack a)
    {
        var keep = new RoomOptions { MaxPlayers = 4, InactiveTimeoutMs = 60_000 };
        var host = a.InRoom("prop-room", "host", keep);
        var b = a.Joined("prop-room", "b", s => s.UserId = "b-id");
        b.SendRawForTests(Properties("p", 64), true);
        a.Until(() => host.Room!.GetPlayer(2) is { } p && p.Properties.Count == 64, "64 properties");
        b.LeaveRoom(becomeInactive: true);
        a.Until(() => b.State == ClientState.ConnectedToMaster && host.Room!.GetPlayer(2) is { IsInactive: true }, "b inactive");
        // Sent while the client is outside the room, just before it rejoins. If the seat still
        // holds its 64 "p" properties, the 64 "q" ones sent next bring it to 128.
        b.SendRawForTests(Properties("p", 64, delete: true), true);
        b.JoinRoom("prop-room");
        a.Until(() => b.InRoom, "b rejoined");
        b.SendRawForTests(Properties("q", 64), true);
        a.PumpFor(a.Seconds);
        // A late joiner receives the room as the server holds it, so its member list shows how
        // large the seats really became.
        var c = a.Joined("prop-room", "c");
        int most = c.Room!.Members.Max(p => p.Properties.Count);
        return $"the 128th property {(b.IsConnected ? "was ACCEPTED" : "disconnected its sender")}; a later joiner got in, largest seat holds {most} properties";
    }

    private sealed class Blob(int size) : IStreamObserver
    {
        public int Received;

        public void OnSerialize(StreamBuffer stream, in StreamInfo info)
        {
            // The array is 3 bytes shorter than the nominal size: 1,000 bytes for 1,003, and 4,093
            // for 4,096.
            if (stream.IsWriting) stream.SendNext(new byte[size - 3]);
            else
            {
                // The value is read and discarded; only the number of updates that arrived
                // matters.
                stream.ReceiveNext();
                Received++;
            }
        }
    }

    private static string LargeState(Attack a, int size)
    {
        var owner = a.InRoom($"state-{size}", "owner");
        var copies = new[] { a.Joined($"state-{size}", "copy-1"), a.Joined($"state-{size}", "copy-2") };
        var e = owner.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        owner.GetView(e.RootViewId)!.Observers.Add(new Blob(size));
        a.Until(() => copies.All(c => c.GetView(e.RootViewId) is not null), "copies created");
        // Added only once both copies exist, so updates that arrive before this are not counted.
        var blobs = copies.Select(c => { var b = new Blob(size); c.GetView(e.RootViewId)!.Observers.Add(b); return b; }).ToArray();
        a.PumpFor(a.Seconds);
        bool all = owner.IsConnected && copies.All(c => c.IsConnected);
        // The minimum is reported, so a copy that fell behind is not hidden by the other.
        return $"{owner.StreamPacketsSent} updates sent, {blobs.Min(b => b.Received)} read by each copy, {(all ? "nobody disconnected" : "SOMEONE WAS DISCONNECTED")}";
    }
}
