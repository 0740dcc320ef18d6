/*
 * Sends hand-written packets past the client's own checks and looks at how the server answers.
 * Malformed packets, unknown operations and floods end the sender's connection with a reason that
 * both sides can read. Well-formed requests that the sender has no right to make are only refused,
 * and the connection stays. Packet builds the bytes, and SendRawForTests puts them on the wire as
 * they are.
 */
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

public sealed class SecurityTests
{
    private static byte[] Packet(Action<WireWriter> write)
    {
        var w = new WireWriter();
        write(w);
        return w.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Each row gives a client name, a packet and a part of the expected reason. The oversized
    /// packet is 1 operation byte plus 70,000, hence 70001. JoinLobby has no body, so a single
    /// extra byte is already trailing. The array row announces 60,000 elements and carries none, so
    /// the count must not be believed before the bytes are there.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPackets() => new()
    {
        { "unknown op", [250, 1, 2], "unknown operation 250" },
        { "oversized", Packet(w => { w.WriteByte((byte)ClientOp.SetNickname); w.WriteRaw(new byte[70_000]); }), "oversized packet (70001 bytes)" },
        { "truncated create", Packet(w => { w.WriteByte((byte)ClientOp.CreateRoom); w.WriteUShort(10); }), "malformed CreateRoom" },
        { "trailing bytes", [(byte)ClientOp.JoinLobby, 0], "trailing bytes after JoinLobby" },
        { "bad bool", Packet(w => { w.WriteByte((byte)ClientOp.LeaveRoom); w.WriteByte(7); }), "malformed LeaveRoom" },
        { "call outside a room", Packet(w => { w.WriteByte((byte)ClientOp.Rpc); w.WriteInt(5); w.WriteByte(0); w.WriteString("X"); w.WriteByte(0); }), "Rpc while not in a room" },
        { "state outside a room", Packet(w => { w.WriteByte((byte)ClientOp.Stream); w.WriteDouble(0); w.WriteInt(5); w.WriteUShort(0); }), "Stream while not in a room" },
        { "oversized name", Packet(w => { w.WriteByte((byte)ClientOp.JoinRoom); w.WriteString(new string('x', 500)); }), "malformed JoinRoom" },
        { "NaN float", Packet(w => { w.WriteByte((byte)ClientOp.Ping); w.WriteDouble(double.NaN); }), "malformed Ping" },
        { "huge array count", Packet(w => { w.WriteByte((byte)ClientOp.SetPlayerProperties); w.WriteByte(1); w.WriteString("k"); w.WriteByte((byte)NetValueType.IntArray); w.WriteUShort(60000); }), "malformed SetPlayerProperties" },
    };

    [Theory]
    [MemberData(nameof(BadPackets))]
    public void Malformed_or_unknown_packets_disconnect_the_sender_with_a_logged_reason(string name, byte[] packet, string reason)
    {
        using var h = new NetHarness();
        var (c, rec) = h.Connected(name);
        c.SendRawForTests(packet, true);
        h.PumpUntil(() => rec.Disconnected is not null, "disconnect");
        Assert.Equal(DisconnectCause.ProtocolViolation, rec.Disconnected);
        // The same reason must reach the client and the server's log.
        Assert.Contains(reason, c.LastDisconnectMessage);
        Assert.True(h.ServerLogged(reason));
        // A new client can still connect, so the bad packet harmed only its sender.
        var (ok, _) = h.Connected("after");
        Assert.True(ok.IsConnected);
    }

    [Fact]
    public void Call_with_bad_target_or_view_inside_a_room_disconnects()
    {
        using var h = new NetHarness();
        var (c, rec) = h.InNewRoom("arena");
        // The sender is in a room here, so the packet gets past the "not in a room" check and
        // fails on its call target, 99.
        c.SendRawForTests(Packet(w => { w.WriteByte((byte)ClientOp.Rpc); w.WriteInt(5); w.WriteByte(99); w.WriteString("X"); w.WriteByte(0); }), true);
        h.PumpUntil(() => rec.Disconnected is not null, "disconnect");
        Assert.Contains("unknown call target 99", c.LastDisconnectMessage);
        // The sender was the only member, so its room goes with it.
        Assert.Equal(0, h.Server.RoomCount);
    }

    [Fact]
    public void Instantiating_with_another_actors_view_ids_is_refused()
    {
        using var h = new NetHarness();
        var (a, recA) = h.InNewRoom("arena");
        var (b, recB) = h.Joined("arena", "b");
        // Built raw because the view id has to be chosen: b is actor 2, and 1001 belongs to actor
        // 1.
        b.SendRawForTests(Packet(w =>
        {
            w.WriteByte((byte)ClientOp.Instantiate);
            w.WriteString("Player");
            w.WriteVector3(default);
            w.WriteQuaternion(System.Numerics.Quaternion.Identity);
            w.WriteByte(0);
            w.WriteByte(1);
            w.WriteInt(1001); // actor 1's range
            w.WriteByte(0);
        }), true);
        h.PumpUntil(() => recB.Has("Refused:Instantiate"), "refused");
        // The refused object must not have been passed on to the other member.
        Assert.Empty(recA.Instantiated);
        Assert.True(h.ServerLogged("view id 1001, which is not its to use"));
    }

    [Fact]
    public void Flooding_past_the_rate_limit_disconnects()
    {
        using var h = new NetHarness(s => s.MaxMessagesPerSecond = 50);
        var (c, rec) = h.Connected("flood");
        // The packet is a valid nickname change, so only the number sent can be the cause of the
        // disconnect.
        var ping = Packet(w => { w.WriteByte((byte)ClientOp.SetNickname); w.WriteString("x"); });
        // 300 messages leave in one go, six times what a second allows.
        for (int i = 0; i < 300; i++) c.SendRawForTests(ping, true);
        h.PumpUntil(() => rec.Disconnected is not null, "disconnect");
        Assert.Equal(DisconnectCause.RateLimited, rec.Disconnected);
        Assert.True(h.ServerLogged("more than 50 messages per second"));
    }

    [Fact]
    public void Non_master_cannot_change_room_flags()
    {
        using var h = new NetHarness();
        var (a, _) = h.InNewRoom("arena");
        var (b, recB) = h.Joined("arena", "b");
        // The client already refuses this for a non-master, so the raw packet that follows is
        // needed to reach the server's own check.
        Assert.False(b.SetRoomFlags(false, false, 1));
        b.SendRawForTests(Packet(w => { w.WriteByte((byte)ClientOp.SetRoomFlags); w.WriteBool(false); w.WriteBool(false); w.WriteByte(1); }), true);
        h.PumpUntil(() => recB.Has("Refused:SetRoomFlags"), "refused");
        Assert.True(a.Room!.IsOpen);
    }
}
