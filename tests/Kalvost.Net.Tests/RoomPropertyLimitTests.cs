/*
 * Checks the cap on the total size of a room's properties on both sides of the connection. The
 * client tests go through the public calls, which refuse before sending; the server tests write
 * the packet by hand to get past that check. Sizes are built from long strings, two of 8000 bytes
 * fitting and a further 800 or 1000 going over.
 */
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

/// <summary>A room's properties have a total size cap, so the answer to a join stays small.</summary>
public sealed class RoomPropertyLimitTests
{
    /// <summary>
    /// The letter x takes one byte in UTF-8, so the character count is also the byte count of the
    /// text.
    /// </summary>
    private static string Text(int bytes) => new('x', bytes);

    [Fact]
    public void Room_properties_over_the_size_cap_are_refused_and_a_join_answer_stays_within_it()
    {
        using var h = new NetHarness();
        var (host, recHost) = h.InNewRoom("arena");
        // two 8 kB strings fit under the cap; 800 bytes more do not
        host.SetRoomProperties(new NetProperties { ["a"] = Text(8000) });
        host.SetRoomProperties(new NetProperties { ["b"] = Text(8000) });
        // a hostile client skips its own check and sends the change anyway
        var w = new WireWriter();
        w.WriteByte((byte)ClientOp.SetRoomProperties);
        // The change is small by itself, 8700 bytes of text, but merged with "b" it makes 16,700.
        // It also shortens "a", so a server that applied part of it before refusing would be
        // caught by the length check below.
        WireValues.WriteProperties(w, new NetProperties { ["a"] = Text(7900), ["c"] = Text(800) });
        host.SendRawForTests(w.WrittenSpan, true);
        h.PumpUntil(() => recHost.Has("Refused:SetRoomProperties"), "over the cap refused");

        var (c, _) = h.Connected("c");
        // c is already connected here, so the difference leaves out the handshake and covers what
        // the server sends during the join.
        long before = Interlocked.Read(ref h.Server.Stats.BytesSent);
        c.JoinRoom("arena");
        h.PumpUntil(() => c.InRoom, "c joined");
        long joinBytes = Interlocked.Read(ref h.Server.Stats.BytesSent) - before;
        // The lower bound proves that both 8000-byte strings were in the answer; the upper one
        // allows 1024 bytes beyond the cap for everything else.
        Assert.InRange(joinBytes, 16_000, ProtocolLimits.MaxRoomPropertiesBytes + 1024);
        // the refused change set changed nothing: "a" kept its value, "c" never came
        Assert.Equal(8000, ((string)c.Room!.Properties["a"]!).Length);
        Assert.False(c.Room!.Properties.ContainsKey("c"));
        Assert.True(host.IsConnected);
    }

    [Fact]
    public void The_client_checks_the_cap_before_sending()
    {
        using var h = new NetHarness();
        var (host, _) = h.InNewRoom("arena");
        Assert.True(host.SetRoomProperties(new NetProperties { ["a"] = Text(8000), ["b"] = Text(8000) }));
        // The new value is judged together with the 16,000 bytes already set, not alone.
        Assert.False(host.SetRoomProperties(new NetProperties { ["c"] = Text(1000) }));
        Assert.Contains(h.ClientLines, l => l.Contains($"more than the limit of {ProtocolLimits.MaxRoomPropertiesBytes}; not sent", StringComparison.Ordinal));
        Assert.False(host.Room!.Properties.ContainsKey("c"));
        // a removal always fits
        Assert.True(host.SetRoomProperties(new NetProperties { ["a"] = null, ["c"] = Text(1000) }));

        var (d, _) = h.Connected("d");
        var big = new RoomOptions { Properties = new NetProperties { ["a"] = Text(8000), ["b"] = Text(8000), ["c"] = Text(1000) } };
        // Creating a room over the cap throws, whereas SetRoomProperties returns false.
        Assert.Throws<ArgumentException>(() => d.CreateRoom("big", big));
    }

    [Fact]
    public void A_room_created_with_properties_over_the_cap_is_refused_by_the_server()
    {
        using var h = new NetHarness();
        var (c, rec) = h.Connected("c");
        var w = new WireWriter();
        w.WriteByte((byte)ClientOp.CreateRoom);
        w.WriteString("big");
        // Writing the options directly avoids the check in CreateRoom that throws for the same
        // 17,000 bytes of text.
        new RoomOptions { Properties = new NetProperties { ["a"] = Text(8000), ["b"] = Text(8000), ["c"] = Text(1000) } }.Write(w);
        c.SendRawForTests(w.WrittenSpan, true);
        // The server reports this as a failed creation and not as a refused operation, so the
        // message is found in LastFailure.
        h.PumpUntil(() => rec.Has($"CreateFailed:{NetErrorCode.InvalidRequest}"), "creation refused");
        Assert.Contains("more than the limit", rec.LastFailure!.Value.Message);
        Assert.Equal(0, h.Server.RoomCount);
    }
}
