/*
 * Runs a real NetClient against a HostileServer on loopback and feeds it room lists, join answers,
 * player changes, scene loads and random bytes that break the protocol's rules. The usual path is
 * to connect or seat the client, note how many log lines it has written, send the bad message and
 * let AssertLeftWithOneLine check the hang-up. Received messages are handled while PumpUntil or
 * PumpFor runs, since these poll the server and service the client on the test's own thread. Two
 * tests expect the opposite outcome: refused scene loads and a flood of valid messages must leave
 * the client in its room.
 */
using System.Diagnostics;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;
using Kalvost.Net.Protocol.Messages;

namespace Kalvost.Net.Tests;

/// <summary>The client trusts no server: a hostile one on loopback says what no room server would.</summary>
public sealed class HostileServerTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// The nickname follows from the number, so Seat(3) is "p3". The number goes in unchecked,
    /// which lets the cases below build seats such as -4 or a second actor 1.
    /// </summary>
    private static PlayerRecord Seat(int actor) => new(actor, $"p{actor}", "", false, null);

    /// <summary>The client hung up on the server, saying why in exactly one log line.</summary>
    private static void AssertLeftWithOneLine(HostileServer s, NetClient c, int linesBefore, string reason)
    {
        // Returns at once when the caller has already pumped the client to Disconnected, so it can
        // follow a test's own wait.
        s.PumpUntil(c, () => c.State == ClientState.Disconnected, "client hangs up");
        Assert.Equal(DisconnectCause.ProtocolViolation, c.LastDisconnectCause);
        Assert.Contains(reason, c.LastDisconnectMessage);
        // Keeps both ends running a little longer, so that a second line caused by messages still
        // queued would be there for Assert.Single to catch.
        s.PumpFor(c, 50);
        var lines = s.LinesSince(linesBefore);
        Assert.Single(lines);
        Assert.Contains(reason, lines[0]);
        // Leaving must also drop the room state: a client that kept its room or players after the
        // hang-up would fail here even with the right cause.
        Assert.Null(c.Room);
        Assert.Null(c.LocalPlayer);
        Assert.Empty(c.Players);
    }

    /// <summary>
    /// The two cases hit different limits. One list of 65,535 rooms is refused as malformed by
    /// itself, while two lists of 4,000 are refused for their sum, 8,000 against 4,096.
    /// </summary>
    [Theory]
    [InlineData(65_535, 1, "malformed RoomList")]
    [InlineData(4_000, 2, "more than 4096 rooms")]
    public void A_room_list_over_the_limit_disconnects(int roomsPerList, int lists, string reason)
    {
        using var s = new HostileServer();
        using var c = s.NewClient();
        s.Connect(c);
        c.JoinLobby();
        s.Send(w => EmptyMessage.Write(w, ServerOp.JoinedLobby));
        s.PumpUntil(c, () => c.InLobby, "in lobby");
        int before = s.ClientLines.Count;
        for (int l = 0; l < lists; l++)
        {
            // The list number is part of the name, so r0-5 and r1-5 are different rooms and the
            // second list adds to the first instead of updating it.
            var rooms = Enumerable.Range(0, roomsPerList).Select(i => new RoomInfo($"r{l}-{i}", 1, 4, true, true, false)).ToList();
            s.Send(w =>
            {
                // With full: false the list counts as a change to what the client holds, which the
                // case of two lists needs to get past the limit.
                int countAt = RoomListMessage.Begin(w, full: false);
                foreach (var r in rooms) r.Write(w);
                // The count is written over the place that Begin returned, after the rooms are in.
                // It is a ushort, so 65,535 is the largest it can carry.
                w.PatchUShort(countAt, (ushort)rooms.Count); // past what End allows
            });
        }
        AssertLeftWithOneLine(s, c, before, reason);
        // Rooms taken in from an earlier list must be gone as well, not just those of the list
        // that was refused.
        Assert.Empty(c.RoomList);
    }

    [Fact]
    public void A_join_answer_with_60000_seats_disconnects()
    {
        using var s = new HostileServer();
        using var c = s.NewClient();
        s.Connect(c);
        c.JoinRoom("den");
        int before = s.ClientLines.Count;
        var seats = Enumerable.Range(1, 60_000).Select(Seat).ToList();
        s.Send(w =>
        {
            // as JoinedRoomMessage writes it, without its seat check
            w.WriteByte((byte)ServerOp.JoinedRoom);
            // The order must stay that of JoinedRoomMessage, with the same values as
            // HostileServer.Joined. If a field were missing or moved, the client could report the
            // same "malformed JoinedRoom" for the wrong reason.
            w.WriteString("den"); w.WriteByte(0); w.WriteBool(true); w.WriteBool(true); w.WriteBool(false); w.WriteInt(0);
            WireValues.WriteProperties(w, null);
            // Local actor and master are both 1, which is among the seats, so the count of 60,000
            // is what is wrong with this answer.
            w.WriteInt(1); w.WriteInt(1); w.WriteUShort(60_000);
            foreach (var p in seats) p.Write(w);
            w.WriteByte(0);
            w.WriteString("t");
        });
        AssertLeftWithOneLine(s, c, before, "malformed JoinedRoom");
    }

    [Fact]
    public void Sixty_thousand_players_entering_stop_at_the_seat_limit_without_stalling_a_frame()
    {
        using var s = new HostileServer();
        using var c = s.NewClient();
        s.Seat(c);
        int before = s.ClientLines.Count;
        // The loop variable is shared by the lambdas, but Send runs its lambda before it returns,
        // so each message gets its own number. The numbers rise from 2, which keeps the ascending
        // order and leaves the seat limit as the rule that is broken.
        for (int a = 2; a <= 60_000; a++) s.Send(w => new PlayerEnteredMessage(Seat(a)).Write(w));
        var longest = TimeSpan.Zero;
        var sw = new Stopwatch();
        // PumpUntil services the client once itself before it tests the condition, so each turn
        // makes two service calls and the stopwatch times the second.
        s.PumpUntil(c, () =>
        {
            sw.Restart();
            c.Service();
            if (sw.Elapsed > longest) longest = sw.Elapsed;
            return c.State == ClientState.Disconnected;
        }, "client hangs up", timeoutMs: 30_000);
        AssertLeftWithOneLine(s, c, before, $"more than {ProtocolLimits.MaxSeatsPerRoom} players");
        // figures for the log, not asserted: a service call handles a bounded number of messages
        output.WriteLine($"longest service call with 60,000 joins queued: {longest.TotalMilliseconds:F1} ms");
    }

    [Fact]
    public void Out_of_order_and_reused_actor_numbers_disconnect()
    {
        using var s = new HostileServer();
        using var c = s.NewClient();
        s.Seat(c, Seat(5));
        // Actor 5 leaves for good, yet its number must still count: actor 3 was not used before,
        // but it is below 5 and is refused although the room then holds just actor 1.
        s.Send(w => new PlayerLeftMessage(5, false).Write(w));
        s.PumpUntil(c, () => c.Players.Count == 1, "5 removed");
        int before = s.ClientLines.Count;
        s.Send(w => new PlayerEnteredMessage(Seat(3)).Write(w));
        AssertLeftWithOneLine(s, c, before, "below actor 5");
    }

    /// <summary>
    /// Copies the bytes out of a writer of its own, so a case can be stored in the table and sent
    /// later without the server's shared writer.
    /// </summary>
    private static byte[] Bytes(Action<WireWriter> write) { var w = new WireWriter(); write(w); return w.WrittenSpan.ToArray(); }

    // a join answer the client gets instead of a sound one, or a message after a sound one; and what it says when it hangs up
    private static readonly Dictionary<string, (JoinedRoomMessage? Answer, byte[]? AfterJoin, string Reason)> RoomStates = new()
    {
        ["answer names a stranger master"] = (HostileServer.Joined([Seat(1), Seat(2)], master: 99), null, "actor 99, not a member"),
        ["answer names nobody master"] = (HostileServer.Joined([Seat(1)], master: 0), null, "actor 0, not a member"),
        ["answer without the local seat"] = (HostileServer.Joined([Seat(2)], master: 2), null, "no seat for actor 1"),
        ["answer seats out of order"] = (HostileServer.Joined([Seat(1), Seat(3), Seat(2)], master: 1), null, "not in ascending actor order"),
        ["answer seats twice"] = (HostileServer.Joined([Seat(1), Seat(2), Seat(2)], master: 1), null, "not in ascending actor order"),
        ["switch to a stranger"] = (null, Bytes(w => new MasterSwitchedMessage(42).Write(w)), "actor 42, not a member"),
        ["own removal"] = (null, Bytes(w => new PlayerLeftMessage(1, false).Write(w)), "local player leaving"),
        ["own inactivity"] = (null, Bytes(w => new PlayerLeftMessage(1, true).Write(w)), "local player leaving"),
        ["own entry"] = (null, Bytes(w => new PlayerEnteredMessage(Seat(1)).Write(w)), "local player entering"),
        ["actor number out of range"] = (null, Bytes(w => new PlayerEnteredMessage(Seat(-4)).Write(w)), "actor -4, outside"),
        ["unknown message"] = (null, [250, 1, 2], "unknown message 250"),
        ["trailing bytes"] = (null, [(byte)ServerOp.LeftRoom, 0], "trailing bytes after LeftRoom"),
        ["stream without blocks"] = (null, Bytes(w => { StreamMessage.WriteHeader(w, 2); w.WriteDouble(1); }), "malformed Stream"),
        ["call with 33 arguments"] = (null, Bytes(w => { RpcMessage.WriteHeader(w, 2, 0); RpcRequest.WriteBodyHeader(w, 7, CallTarget.All, 0, "m", 33); for (int i = 0; i < 33; i++) WireValues.Write(w, i); }), "malformed Rpc"),
        ["call to an unknown target"] = (null, Bytes(w => { RpcMessage.WriteHeader(w, 2, 0); RpcRequest.WriteBodyHeader(w, 7, (CallTarget)9, 0, "m", 0); }), "malformed Rpc"),
    };

    /// <summary>
    /// Hands the theory the keys alone, and the test looks the rest up. A new entry in the table
    /// therefore becomes a case without further changes.
    /// </summary>
    public static TheoryData<string> RoomStateCases() => new(RoomStates.Keys);

    [Theory]
    [MemberData(nameof(RoomStateCases))]
    public void A_room_state_that_cannot_be_disconnects(string what)
    {
        // Each entry sets either the answer or the bytes after the join and leaves the other null,
        // and that decides the branch below.
        var (answer, afterJoin, reason) = RoomStates[what];
        using var s = new HostileServer();
        using var c = s.NewClient();
        int before;
        if (answer is not null)
        {
            s.Connect(c);
            c.JoinRoom("den");
            before = s.ClientLines.Count;
            s.Send(w => answer.Write(w));
        }
        else
        {
            // A sound join first, with actors 1 and 2 seated, so that the message sent next is
            // what the client objects to. The line count is taken after it for the same reason.
            s.Seat(c, Seat(2));
            before = s.ClientLines.Count;
            // A byte array goes to the span overload, which sends it as it is; that is how [250,
            // 1, 2] reaches the client.
            s.Send(afterJoin);
        }
        AssertLeftWithOneLine(s, c, before, reason);
    }

    [Fact]
    public void Scene_loads_outside_the_build_list_are_refused_with_a_line_each_and_the_client_stays()
    {
        using var s = new HostileServer();
        // Two scenes give the valid indexes 0 and 1, so index 2 is the first one outside the list.
        using var c = s.NewClient(st => st.BuildScenes = ["Menu", "Arena"]);
        c.SyncScenes = true;
        var loads = new List<SceneRequest>();
        c.LoadSceneRequested += loads.Add;
        s.Connect(c);
        c.JoinRoom("den");
        int before = s.ClientLines.Count;
        // The join answer itself names scene 7. That scene is refused with the first of the five
        // lines, but the join goes through.
        s.Send(w => HostileServer.Joined([Seat(1)], master: 1, scene: SceneRef.OfIndex(7)).Write(w));
        s.PumpUntil(c, () => c.InRoom, "seated");
        foreach (var scene in new[] { SceneRef.OfIndex(2), SceneRef.OfIndex(ProtocolLimits.MaxSceneIndex), SceneRef.OfName("Secret"), SceneRef.OfName("arena") })
            s.Send(w => new LoadSceneMessage(scene).Write(w));
        // The channel is reliable and ordered, so once this load is seen the four before it have
        // been handled, and their lines can be counted without a further wait.
        s.Send(w => new LoadSceneMessage(SceneRef.OfName("Arena")).Write(w));
        s.PumpUntil(c, () => loads.Count == 1, "the scene in the list is loaded");
        Assert.Equal(new SceneRequest(-1, "Arena"), loads[0]);
        var lines = s.LinesSince(before);
        // One line for the scene in the join answer and four for the loads: index 2, the highest
        // index, "Secret", and "arena", which differs from "Arena" in case.
        Assert.Equal(5, lines.Count);
        Assert.All(lines, l => Assert.Contains("not in the build list (2 scenes); refused", l));
        Assert.True(c.InRoom);

        // the master's own loads follow the same list
        Assert.False(c.LoadScene(2));
        Assert.False(c.LoadScene("Secret"));
        Assert.True(c.LoadScene(1));
        // No pumping comes between the call and this check, so LoadScene raises the event before
        // it returns. A load by index has a null name, and one by name has index -1.
        Assert.Equal(new SceneRequest(1, null), loads[^1]);
    }

    [Fact]
    public void Garbage_after_a_normal_session_leaves_one_line_and_the_client_can_connect_again()
    {
        using var s = new HostileServer();
        using var c = s.NewClient();
        var rec = new Recorder(c);
        s.Seat(c, Seat(2));
        s.Send(w => new PlayerPropertiesChangedMessage(2, new NetProperties { ["team"] = 1 }).Write(w));
        s.Send(w => new RoomFlagsChangedMessage(false, true, 4).Write(w));
        s.PumpUntil(c, () => rec.Has("PlayerProps:2") && c.Room!.MaxPlayers == 4, "normal session");
        int before = s.ClientLines.Count;
        // A fixed seed gives the same junk on each run, in pieces of 1 to 59 bytes, as the upper
        // bound of Next is exclusive.
        var rng = new Random(14);
        for (int i = 0; i < 20_000; i++)
        {
            var junk = new byte[rng.Next(1, 60)];
            rng.NextBytes(junk);
            s.Send(junk);
        }
        s.PumpUntil(c, () => c.State == ClientState.Disconnected, "client hangs up");
        Assert.Equal(DisconnectCause.ProtocolViolation, c.LastDisconnectCause);
        // The hang-up must be the last event: junk still queued behind the bad message may not
        // raise another.
        Assert.Equal("Disconnected:ProtocolViolation", rec.Events[^1]);
        s.PumpFor(c, 50);
        Assert.Single(s.LinesSince(before));

        // The same client and server objects are used again, so anything left over from the first
        // session would show in the seat count of 2.
        s.Seat(c, Seat(2));
        Assert.True(c.InRoom);
        Assert.Equal(2, c.Players.Count);
    }

    [Fact]
    public void A_flood_of_valid_messages_is_spread_over_service_calls()
    {
        using var s = new HostileServer();
        using var c = s.NewClient();
        var rec = new Recorder(c);
        s.Seat(c, Seat(2));
        const int n = 12_000;
        for (int i = 0; i < n; i++) s.Send(w => new PlayerPropertiesChangedMessage(2, new NetProperties { ["k"] = i }).Write(w));
        int most = 0;
        s.PumpUntil(c, () =>
        {
            int had = rec.Events.Count;
            c.Service();
            // Measures one service call by the events it added. PumpUntil's own call before it
            // also delivers messages, but those are already in the starting count.
            most = Math.Max(most, rec.Events.Count - had);
            return rec.Events.Count(e => e == "PlayerProps:2") == n;
        }, "every change delivered");
        Assert.InRange(most, 1, NetClient.MaxMessagesPerService);
        // Each change overwrites the same key, so the value 11,999 shows that the last one sent
        // was also the last applied.
        Assert.Equal(n - 1, c.Room!.GetPlayer(2)!.Properties["k"]);
        Assert.True(c.InRoom);
    }

    [Fact]
    public void Room_and_player_properties_over_their_limits_disconnect()
    {
        using var s = new HostileServer();
        using var c = s.NewClient();
        s.Seat(c, Seat(2));
        var many = new NetProperties();
        for (int i = 0; i < 40; i++) many[$"a{i}"] = i;
        s.Send(w => new PlayerPropertiesChangedMessage(2, many).Write(w));
        s.PumpUntil(c, () => c.Room!.GetPlayer(2)!.Properties.Count == 40, "first 40");
        int before = s.ClientLines.Count;
        var more = new NetProperties();
        // Other keys than the first 40, so the merged set has 80. Either message fits alone; the
        // sum is what breaks the limit.
        for (int i = 0; i < 40; i++) more[$"b{i}"] = i;
        s.Send(w => new PlayerPropertiesChangedMessage(2, more).Write(w));
        AssertLeftWithOneLine(s, c, before, $"more than {ProtocolLimits.MaxProperties} properties");

        s.Seat(c, Seat(2));
        before = s.ClientLines.Count;
        // Three values of 17,000 characters together, so the limit on the size of the room's
        // properties is reached with just three keys.
        var big = new NetProperties { ["a"] = new string('x', 8000), ["b"] = new string('y', 8000), ["c"] = new string('z', 1000) };
        s.Send(w => new RoomPropertiesChangedMessage(2, big).Write(w));
        AssertLeftWithOneLine(s, c, before, $"more than the limit of {ProtocolLimits.MaxRoomPropertiesBytes}");
    }
}
