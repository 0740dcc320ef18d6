/*
 * Feeds damaged messages to each end of the protocol and checks that the other traffic goes on. In
 * the first test, attackers send mutated copies of the Templates packets to a real server while a
 * host and guest sit in a room, and the test then checks that the room, new joins and seat counts
 * still work. In the second, a HostileServer sends damaged server messages to one client, which
 * must either hang up with a single log line or keep a consistent room. Random seeds are fixed,
 * though network timing still varies between runs.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;
using Kalvost.Net.Protocol.Messages;

namespace Kalvost.Net.Tests;

public sealed class FuzzTests
{
    /// <summary>
    /// Builds one well-formed packet per entry, an operation byte followed by its body. The layouts
    /// are written by hand, so they must follow the protocol when it changes, or mutations start
    /// from packets that were already malformed.
    /// </summary>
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
        // View 7 is the one the host and guest register, so an intact copy has a real receiver.
        // The second argument nests an array inside an array.
        Add(w => { w.WriteByte((byte)ClientOp.Rpc); w.WriteInt(7); w.WriteByte((byte)CallTarget.AllBuffered); w.WriteString("SendMyTeam"); w.WriteByte(2); WireValues.Write(w, 1); WireValues.Write(w, new object?[] { "x", new[] { 1, 2 } }); });
        Add(w => { w.WriteByte((byte)ClientOp.Instantiate); w.WriteString("Player"); w.WriteVector3(Vector3.One); w.WriteQuaternion(Quaternion.Identity); w.WriteByte(0); w.WriteByte(1); w.WriteInt(2001); w.WriteByte(1); WireValues.Write(w, "d"); });
        // The length 5 covers what follows it: one type byte and a four-byte integer.
        Add(w => { w.WriteByte((byte)ClientOp.Stream); w.WriteDouble(1); w.WriteInt(2001); w.WriteUShort(5); w.WriteByte((byte)NetValueType.Int); w.WriteInt(3); });
        Add(w => { w.WriteByte((byte)ClientOp.SetPlayerProperties); WireValues.WriteProperties(w, new NetProperties { ["Name"] = "z", ["v"] = new Vector3(1, 2, 3) }); });
        Add(w => { w.WriteByte((byte)ClientOp.LoadScene); w.WriteByte(2); w.WriteString("Arena"); });
        Add(w => { w.WriteByte((byte)ClientOp.Destroy); w.WriteInt(1001); });
        Add(w => { w.WriteByte((byte)ClientOp.LeaveRoom); w.WriteBool(true); });
        return list;
    }

    /// <summary>
    /// Picks one of five outcomes with equal chance: pure junk, a few overwritten bytes, a
    /// shortened packet, a lengthened packet or an untouched template.
    /// </summary>
    private static byte[] Mutate(Random rng, List<byte[]> templates)
    {
        int kind = rng.Next(5);
        if (kind == 0)
        {
            var junk = new byte[rng.Next(1, 300)];
            rng.NextBytes(junk);
            return junk;
        }
        // Cloned because case 1 writes in place and the templates are shared by later calls.
        var p = (byte[])templates[rng.Next(templates.Count)].Clone();
        switch (kind)
        {
            case 1:
                // Makes one to three writes. Positions can repeat and a new byte can equal the old
                // one, so fewer bytes may really change.
                for (int i = rng.Next(1, 4); i > 0; i--) p[rng.Next(p.Length)] = (byte)rng.Next(256);
                return p;
            case 2:
                // The upper bound is exclusive, so a packet of several bytes keeps at least one
                // and loses at least one. The one-byte lobby packet comes back whole, as Next(1,
                // 1) gives 1.
                return p[..rng.Next(1, p.Length)];
            case 3:
                var longer = new byte[p.Length + rng.Next(1, 40)];
                p.CopyTo(longer, 0);
                // Only the added tail is random; the template in front of it stays intact.
                rng.NextBytes(longer.AsSpan(p.Length));
                return longer;
            default:
                return p; // valid packets in odd states
        }
    }

    [Fact]
    public void Server_survives_random_and_mutated_packets_and_keeps_serving_a_well_behaved_client()
    {
        // Set high so that packets are judged by their content and not cut off by the rate limit.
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
        // Its datagrams belong to no connection, so they test what the server does with stray
        // traffic on its port.
        using var udp = new UdpClient(AddressFamily.InterNetwork);
        var target = new IPEndPoint(IPAddress.Loopback, h.Server.Port);
        int sent = 0, reconnects = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The limits are checked between passes, and one pass sends up to 48 packets (12
        // attackers, 4 each), so the total can go slightly over 2500. The clock stops a run in
        // which attackers hardly ever get connected.
        while (sent < 2500 && clock.ElapsedMilliseconds < 20_000)
        {
            foreach (var a in attackers)
            {
                // The server may kick an attacker for what it sends, so it connects again to keep
                // the flow going, within a bounded number of retries.
                if (a.State == ClientState.Disconnected && reconnects < 5000)
                {
                    reconnects++;
                    a.Connect();
                }
                if (!a.IsConnected) continue;
                for (int k = 0; k < 4; k++)
                {
                    // The flag is true for about two packets in three, so both ways of sending are
                    // used.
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
        // Kicking a sender is an expected answer to a bad packet, but this log line is not.
        Assert.DoesNotContain(h.ServerLines, l => l.Contains("server error on packet"));

        // The host created the room and is actor 1, so both logs must show its call with that
        // number.
        host.Rpc(7, "SendMyTeam", CallTarget.AllViaServer, 1, 1);
        h.PumpUntil(() => guestLog.Calls.Contains("1:SendMyTeam:1,1") && hostLog.Calls.Contains("1:SendMyTeam:1,1"), "call after the storm");
        // The newcomer takes the third seat, beside the host and guest, which makes up the 3 seats
        // and connections expected at the end.
        var (fresh, freshEvents) = h.Connected("fresh");
        fresh.JoinRoom("arena");
        // Stops on a failure as well, so the assertion below can report the reason instead of a
        // bare timeout.
        h.PumpUntil(() => fresh.InRoom || freshEvents.LastFailure is not null, "a new client gets an answer");
        Assert.True(fresh.InRoom, $"join failed: {freshEvents.LastFailure}; players {h.Server.PlayersIn("arena")}");
        // Without a single kick the packets would not have reached the code that rejects them.
        Assert.True(h.Server.Stats.Kicks > 0);
        // no seat outlives its connection
        foreach (var a in attackers) a.Dispose();
        // a lost goodbye is only noticed by the server's disconnect timeout (5 s), so wait past it
        h.PumpUntil(() => h.Server.PlayersIn("arena") == 3 && h.Server.ConnectionCount == 3, "attackers' seats and connections released", timeoutMs: 15_000);
    }

    [Fact]
    public void A_server_sending_mutated_messages_is_left_with_one_line_or_its_messages_are_sound()
    {
        using var s = new HostileServer();
        // a clock of its own, a second a round, so the log budget of one round does not hide the next one's line
        double now = 0;
        using var guest = s.NewClient(st => { st.BuildScenes = ["Menu", "Arena"]; st.Clock = () => now; });
        var log = new CallLog();
        // Views 7 and 2001 are the ones the valid call and stream messages address, so those
        // messages reach a receiver and an observer when they are accepted.
        guest.RegisterView(7, 0, log);
        guest.RegisterView(2001, 0, log).Observers.Add(new Sink());
        var valid = new List<byte[]>();
        void Add(Action<WireWriter> write) { var w = new WireWriter(); write(w); valid.Add(w.WrittenSpan.ToArray()); }
        Add(w => { RpcMessage.WriteHeader(w, 2, 1); RpcRequest.WriteBodyHeader(w, 7, CallTarget.All, 0, "X", 1); WireValues.Write(w, new[] { 1, 2 }); });
        Add(w => { StreamMessage.WriteHeader(w, 2); w.WriteDouble(1); w.WriteInt(2001); w.WriteUShort(5); w.WriteByte((byte)NetValueType.Int); w.WriteInt(3); });
        Add(w => new PlayerEnteredMessage(new PlayerRecord(9, "n", "", false, null)).Write(w));
        Add(w => new PlayerLeftMessage(2, true).Write(w));
        Add(w => new MasterSwitchedMessage(2).Write(w));
        Add(w => new RoomListMessage(false, [new RoomInfo("r", 1, 2, true, true, false)]).Write(w));
        Add(w => new InstantiateMessage(2, 0, new InstantiateRequest("P", default, Quaternion.Identity, 0, [2005], [])).Write(w));
        Add(w => new PlayerPropertiesChangedMessage(2, new NetProperties { ["a"] = 1 }).Write(w));
        Add(w => new LoadSceneMessage(SceneRef.OfIndex(1)).Write(w));
        var rng = new Random(7);
        int rounds = 0, violations = 0;
        while (rounds++ < 25)
        {
            now += 1.5;
            // Each round ends with the guest disconnected, either by its own hang-up or by the
            // call at the bottom, so it is seated afresh here. Player 2 is the one many of the
            // messages refer to.
            s.Seat(guest, new PlayerRecord(2, "other", "", false, null));
            // Marks where this round's log begins, so lines from earlier rounds are not counted.
            int before = s.ClientLines.Count;
            for (int i = 0; i < 40; i++)
            {
                var p = (byte[])valid[rng.Next(valid.Count)].Clone();
                // Half the messages are cut short and half get one byte overwritten. Both start
                // from index 1, so the first byte, which tells the kind of message, survives. An
                // overwrite may pick the same value and leave the message valid.
                if (rng.Next(2) == 0) p = p[..rng.Next(1, p.Length)];
                else p[rng.Next(1, p.Length)] = (byte)rng.Next(256);
                s.Send(p);
            }
            // Sent after the 40 damaged messages with a nickname unique to the round, so seeing it
            // on player 2 shows that the guest did not hang up on the batch.
            string sentinel = $"round{rounds}";
            s.Send(w => new NicknameChangedMessage(2, sentinel).Write(w));
            s.PumpUntil(guest, () => guest.State == ClientState.Disconnected || guest.Room?.GetPlayer(2)?.Nickname == sentinel, "hang-up or the sentinel");
            if (guest.State == ClientState.Disconnected)
            {
                violations++;
                Assert.Equal(DisconnectCause.ProtocolViolation, guest.LastDisconnectCause);
                // Pumps a little longer, so that a second log line would have time to appear and
                // fail the check below.
                s.PumpFor(guest, 20);
                Assert.Single(s.LinesSince(before), l => l.Contains("disconnecting from the server"));
                continue;
            }
            // what it accepted left the room consistent
            Assert.Same(guest.LocalPlayer, guest.Room!.GetPlayer(guest.LocalActorNumber));
            // Compares the list with a sorted copy of itself, so it passes only if the players are
            // still in actor order.
            Assert.Equal(guest.Players.OrderBy(p => p.ActorNumber), guest.Players);
            Assert.NotNull(guest.MasterClient);
            guest.Disconnect();
            s.PumpUntil(guest, () => guest.State == ClientState.Disconnected, "hung up");
        }
        // If the guest had accepted every round, the hang-up branch would have gone untested.
        Assert.True(violations > 0);
    }

    private sealed class Sink : IStreamObserver
    {
        /// <summary>
        /// Reads to the end and discards the values, so that decoding a damaged stream is exercised
        /// for each value it holds.
        /// </summary>
        public void OnSerialize(StreamBuffer stream, in StreamInfo info)
        {
            while (stream.HasMore) stream.ReceiveNext();
        }
    }
}
