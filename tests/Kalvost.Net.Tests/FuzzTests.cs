using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

public sealed class FuzzTests
{
    private static List<byte[]> Templates()
    {
        var list = new List<byte[]>();
        void Add(Action<WireWriter> write)
        {
            var w = new WireWriter();
            write(w);
            list.Add(w.WrittenSpan.ToArray());
        }
        Add(w => w.WriteByte((byte)ClientOp.JoinLobby));
        Add(w => { w.WriteByte((byte)ClientOp.CreateRoom); w.WriteString("fz"); new RoomOptions { MaxPlayers = 3, Properties = new NetProperties { ["a"] = 1 } }.Write(w); });
        Add(w => { w.WriteByte((byte)ClientOp.JoinRoom); w.WriteString("arena"); });
        Add(w => { w.WriteByte((byte)ClientOp.JoinRandomRoom); w.WriteByte(0); w.WriteByte(0); });
        Add(w => { w.WriteByte((byte)ClientOp.Rpc); w.WriteInt(7); w.WriteByte((byte)CallTarget.AllBuffered); w.WriteString("SendMyTeam"); w.WriteByte(2); WireValues.Write(w, 1); WireValues.Write(w, new object?[] { "x", new[] { 1, 2 } }); });
        Add(w => { w.WriteByte((byte)ClientOp.Instantiate); w.WriteString("Player"); w.WriteVector3(Vector3.One); w.WriteQuaternion(Quaternion.Identity); w.WriteByte(0); w.WriteByte(1); w.WriteInt(2001); w.WriteByte(1); WireValues.Write(w, "d"); });
        Add(w => { w.WriteByte((byte)ClientOp.Stream); w.WriteDouble(1); w.WriteInt(2001); w.WriteUShort(5); w.WriteByte((byte)NetValueType.Int); w.WriteInt(3); });
        Add(w => { w.WriteByte((byte)ClientOp.SetPlayerProperties); WireValues.WriteProperties(w, new NetProperties { ["Name"] = "z", ["v"] = new Vector3(1, 2, 3) }); });
        Add(w => { w.WriteByte((byte)ClientOp.LoadScene); w.WriteByte(2); w.WriteString("Arena"); });
        Add(w => { w.WriteByte((byte)ClientOp.Destroy); w.WriteInt(1001); });
        Add(w => { w.WriteByte((byte)ClientOp.LeaveRoom); w.WriteBool(true); });
        return list;
    }

    private static byte[] Mutate(Random rng, List<byte[]> templates)
    {
        int kind = rng.Next(5);
        if (kind == 0)
        {
            var junk = new byte[rng.Next(1, 300)];
            rng.NextBytes(junk);
            return junk;
        }
        var p = (byte[])templates[rng.Next(templates.Count)].Clone();
        switch (kind)
        {
            case 1:
                for (int i = rng.Next(1, 4); i > 0; i--) p[rng.Next(p.Length)] = (byte)rng.Next(256);
                return p;
            case 2:
                return p[..rng.Next(1, p.Length)];
            case 3:
                var longer = new byte[p.Length + rng.Next(1, 40)];
                p.CopyTo(longer, 0);
                rng.NextBytes(longer.AsSpan(p.Length));
                return longer;
            default:
                return p; // valid packets in odd states
        }
    }

    [Fact]
    public void Server_survives_random_and_mutated_packets_and_keeps_serving_a_well_behaved_client()
    {
        using var h = new NetHarness(s => s.MaxMessagesPerSecond = 100_000);
        var (host, _) = h.InNewRoom("arena", new RoomOptions { MaxPlayers = 16 });
        var (guest, _) = h.Joined("arena", "guest");
        var hostLog = new CallLog();
        var guestLog = new CallLog();
        host.RegisterView(7, 0, hostLog);
        guest.RegisterView(7, 0, guestLog);

        var rng = new Random(20261223);
        var templates = Templates();
        var attackers = Enumerable.Range(0, 12).Select(i => h.NewClient($"fuzz{i}")).ToList();
        foreach (var a in attackers) a.Connect();
        using var udp = new UdpClient(AddressFamily.InterNetwork);
        var target = new IPEndPoint(IPAddress.Loopback, h.Server.Port);
        int sent = 0, reconnects = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (sent < 2500 && clock.ElapsedMilliseconds < 20_000)
        {
            foreach (var a in attackers)
            {
                if (a.State == ClientState.Disconnected && reconnects < 5000)
                {
                    reconnects++;
                    a.Connect();
                }
                if (!a.IsConnected) continue;
                for (int k = 0; k < 4; k++)
                {
                    a.SendRawForTests(Mutate(rng, templates), rng.Next(3) > 0);
                    sent++;
                }
            }
            var junk = new byte[rng.Next(1, 200)];
            rng.NextBytes(junk);
            udp.Send(junk, junk.Length, target);
            h.PumpFor(1);
        }

        Assert.True(sent >= 2500, $"only {sent} packets sent");
        Assert.True(h.Server.IsRunning);
        Assert.True(host.InRoom && guest.InRoom, "well-behaved clients stay in their room; host " + host.State + ", guest " + guest.State + "\n"
            + string.Join("\n", h.ClientLines.Where(l => l.StartsWith("[host]", StringComparison.Ordinal) || l.StartsWith("[guest]", StringComparison.Ordinal)))
            + "\nserver:\n" + string.Join("\n", h.ServerLines.TakeLast(30)));
        Assert.DoesNotContain(h.ServerLines, l => l.Contains("server error on packet"));

        host.Rpc(7, "SendMyTeam", CallTarget.AllViaServer, 1, 1);
        h.PumpUntil(() => guestLog.Calls.Contains("1:SendMyTeam:1,1") && hostLog.Calls.Contains("1:SendMyTeam:1,1"), "call after the storm");
        var (fresh, freshEvents) = h.Connected("fresh");
        fresh.JoinRoom("arena");
        h.PumpUntil(() => fresh.InRoom || freshEvents.LastFailure is not null, "a new client gets an answer");
        Assert.True(fresh.InRoom, $"join failed: {freshEvents.LastFailure}; players {h.Server.PlayersIn("arena")}");
        Assert.True(h.Server.Stats.Kicks > 0);
        // no seat outlives its connection
        foreach (var a in attackers) a.Dispose();
        // a lost goodbye is only noticed by the server's disconnect timeout (5 s), so wait past it
        h.PumpUntil(() => h.Server.PlayersIn("arena") == 3 && h.Server.ConnectionCount == 3, "attackers' seats and connections released", timeoutMs: 15_000);
    }

    [Fact]
    public void Client_survives_garbage_from_the_server_side()
    {
        using var h = new NetHarness();
        var (host, _) = h.InNewRoom("arena");
        var (guest, _) = h.Joined("arena", "guest");
        var log = new CallLog();
        guest.RegisterView(7, 0, log);
        guest.RegisterView(2001, 0, log).Observers.Add(new Sink());
        var rng = new Random(7);
        // garbage in the messages that carry other players' data (control messages from the server are trusted)
        byte[] ops = [(byte)ServerOp.Rpc, (byte)ServerOp.Instantiate, (byte)ServerOp.Stream, (byte)ServerOp.PlayerEntered,
            (byte)ServerOp.PlayerPropertiesChanged, (byte)ServerOp.RoomPropertiesChanged, (byte)ServerOp.RoomList, 250];
        var valid = new List<byte[]>();
        void Add(Action<WireWriter> write) { var w = new WireWriter(); write(w); valid.Add(w.WrittenSpan.ToArray()); }
        Add(w => { w.WriteByte((byte)ServerOp.Rpc); w.WriteInt(1); w.WriteDouble(1); w.WriteInt(7); w.WriteByte(0); w.WriteString("X"); w.WriteByte(1); WireValues.Write(w, new[] { 1, 2 }); });
        Add(w => { w.WriteByte((byte)ServerOp.Stream); w.WriteInt(1); w.WriteDouble(1); w.WriteInt(2001); w.WriteUShort(5); w.WriteByte((byte)NetValueType.Int); w.WriteInt(3); });
        Add(w => { w.WriteByte((byte)ServerOp.PlayerEntered); new PlayerRecord(9, "n", "", false, null).Write(w); });
        Add(w => { w.WriteByte((byte)ServerOp.RoomList); w.WriteBool(false); w.WriteUShort(1); new RoomInfo("r", 1, 2, true, true, false).Write(w); });
        Add(w => { w.WriteByte((byte)ServerOp.Instantiate); w.WriteInt(1); w.WriteDouble(0); w.WriteString("P"); w.WriteVector3(default); w.WriteQuaternion(Quaternion.Identity); w.WriteByte(0); w.WriteByte(1); w.WriteInt(1005); w.WriteByte(0); });
        for (int i = 0; i < 5000; i++)
        {
            byte[] p;
            if (rng.Next(3) == 0) { p = new byte[rng.Next(1, 64)]; rng.NextBytes(p); p[0] = ops[rng.Next(ops.Length)]; }
            else
            {
                p = (byte[])valid[rng.Next(valid.Count)].Clone();
                if (rng.Next(2) == 0) p = p[..rng.Next(1, p.Length)];
                else p[rng.Next(1, p.Length)] = (byte)rng.Next(256);
            }
            guest.ReceiveForTests(p);
        }
        Assert.True(guest.InRoom);
        int before = log.Calls.Count;
        host.Rpc(7, "StillThere", CallTarget.Others);
        h.PumpUntil(() => log.Calls.Count > before && log.Calls[^1] == "1:StillThere:", "a real call after the garbage");
    }

    private sealed class Sink : IStreamObserver
    {
        public void OnSerialize(StreamBuffer stream, in StreamInfo info)
        {
            while (stream.HasMore) stream.ReceiveNext();
        }
    }
}
