/*
 * Runs a server and several clients through leaving, losing and retaking a room seat. A seat left
 * inactive keeps its actor number and properties, and only the client holding its current rejoin
 * token gets it back. The property tests fill a seat to its count or byte limit, once through raw
 * packets that reach the server's checks and once through the client's own checks. The host joins
 * first as actor 1, so the player under test is actor 2. Each step is pumped until its effect is
 * visible, because packets of different connections have no order among themselves.
 */
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

/// <summary>Inactive seats: who may take them back, and what a seat may hold.</summary>
public sealed class SeatTests
{
    /// <summary>
    /// Left seats stay reserved for 60 seconds, which gives a test time to come back to them.
    /// </summary>
    private static readonly RoomOptions KeepsSeats = new() { MaxPlayers = 4, InactiveTimeoutMs = 60_000 };

    /// <summary>
    /// Leaves actor 2 inactive in "arena" while the host, actor 1, stays and keeps the room alive.
    /// The returned client still holds the seat's token, so it can connect again and take the seat
    /// back.
    /// </summary>
    private static (NetClient B, Recorder Host) RoomWithDroppedSeat(NetHarness h)
    {
        var (_, recHost) = h.InNewRoom("arena", KeepsSeats);
        var (b, _) = h.Connected("b", s => s.UserId = "user-b");
        b.JoinRoom("arena");
        h.PumpUntil(() => b.InRoom, "b joined");
        b.Disconnect();
        // Both sides must have noticed: the host's event shows that the server made the seat
        // inactive, and b's state shows that it may call Connect again.
        h.PumpUntil(() => recHost.Has("PlayerLeft:2:inactive") && b.State == ClientState.Disconnected, "b dropped to inactive");
        return (b, recHost);
    }

    /// <summary>
    /// Writes the join by hand, as operation, room name and token, so that a test can present a
    /// token the client would not send by itself.
    /// </summary>
    private static byte[] JoinWithToken(string room, string token)
    {
        var w = new WireWriter();
        w.WriteByte((byte)ClientOp.JoinRoom);
        w.WriteString(room);
        w.WriteString(token);
        return w.WrittenSpan.ToArray();
    }

    [Theory]
    [InlineData(null)]
    [InlineData("00112233445566778899AABBCCDDEEFF")]
    [InlineData("")]
    public void An_inactive_seat_is_not_handed_to_its_user_id_without_its_rejoin_token(string? forgedToken)
    {
        using var h = new NetHarness();
        var (b, recHost) = RoomWithDroppedSeat(h);
        var (thief, recThief) = h.Connected("thief", s => s.UserId = "user-b");
        // The null case takes the ordinary join of a client that has the right user id but never
        // held the seat; the other cases put a token of their own in the packet.
        if (forgedToken is null) thief.JoinRoom("arena");
        else thief.SendRawForTests(JoinWithToken("arena", forgedToken), true);
        h.PumpUntil(() => recThief.Has($"JoinFailed:{NetErrorCode.NotAllowed}"), "takeover refused");
        Assert.False(thief.InRoom);
        // A refused takeover costs only the join, not the connection.
        Assert.True(thief.IsConnected);
        Assert.True(h.ServerLogged("without its rejoin token"));

        // the seat is still the dropped player's: it reconnects and takes it back
        Assert.True(b.Connect());
        h.PumpUntil(() => b.State == ClientState.ConnectedToMaster, "b reconnected");
        b.JoinRoom("arena");
        h.PumpUntil(() => b.InRoom, "b rejoined");
        // Number 2 shows that the old seat was resumed; a new seat would have been number 3.
        Assert.Equal(2, b.LocalActorNumber);
        Assert.DoesNotContain("PlayerEntered:3", recHost.Events);
    }

    [Fact]
    public void The_rejoin_token_is_never_published_and_a_used_one_is_worthless()
    {
        using var h = new NetHarness();
        // With published user ids, any member can read "user-b" from the seat, so knowing the id
        // must not be enough to take it.
        var (host, _) = h.InNewRoom("arena", new RoomOptions { MaxPlayers = 4, InactiveTimeoutMs = 60_000, PublishUserIds = true });
        var (b, _) = h.Connected("b", s => s.UserId = "user-b");
        b.JoinRoom("arena");
        h.PumpUntil(() => b.InRoom && host.Room!.GetPlayer(2) is not null, "b joined");
        Assert.Equal("user-b", host.Room!.GetPlayer(2)!.UserId);
        b.Disconnect();
        h.PumpUntil(() => host.Room!.GetPlayer(2)!.IsInactive && b.State == ClientState.Disconnected, "b inactive");
        // the rejoin hands out a new token; the old one no longer takes the seat
        string oldToken = b.RejoinTokenForTests;
        Assert.True(b.Connect());
        h.PumpUntil(() => b.State == ClientState.ConnectedToMaster, "b reconnected");
        b.JoinRoom("arena");
        h.PumpUntil(() => b.InRoom, "b rejoined");
        Assert.NotEqual(oldToken, b.RejoinTokenForTests);
        b.Disconnect();
        // The seat has to be inactive again before the old token is tried. Otherwise the refusal
        // could come from the seat being occupied and would say nothing about the token.
        h.PumpUntil(() => host.Room!.GetPlayer(2)!.IsInactive && b.State == ClientState.Disconnected, "b inactive again");
        var (thief, recThief) = h.Connected("thief", s => s.UserId = "user-b");
        thief.SendRawForTests(JoinWithToken("arena", oldToken), true);
        h.PumpUntil(() => recThief.Has($"JoinFailed:{NetErrorCode.NotAllowed}"), "old token refused");
    }

    [Fact]
    public void A_closed_room_refuses_rejoins_too()
    {
        using var h = new NetHarness();
        var (master, recHost) = h.InNewRoom("arena", KeepsSeats);
        var (b, recB) = h.Connected("b", s => s.UserId = "user-b");
        b.JoinRoom("arena");
        h.PumpUntil(() => b.InRoom, "b joined");
        // Leaving this way keeps the connection open, so b falls back to ConnectedToMaster and can
        // rejoin without Connect, unlike after Disconnect.
        b.LeaveRoom(becomeInactive: true);
        h.PumpUntil(() => recHost.Has("PlayerLeft:2:inactive") && b.State == ClientState.ConnectedToMaster, "b inactive");
        master.SetRoomFlags(isOpen: false, isVisible: true, maxPlayers: 4);
        // The flags and the join travel on different connections. Without this wait the join could
        // reach the server before the room is closed.
        h.PumpUntil(() => !master.Room!.IsOpen, "room closed");
        b.JoinRoom("arena");
        h.PumpUntil(() => recB.Has($"JoinFailed:{NetErrorCode.RoomClosed}"), "rejoin refused");
        master.SetRoomFlags(isOpen: true, isVisible: true, maxPlayers: 4);
        h.PumpUntil(() => master.Room!.IsOpen, "room open");
        b.JoinRoom("arena");
        h.PumpUntil(() => b.InRoom, "b rejoined once open");
        // The refused attempt did not use up the seat: b still gets number 2.
        Assert.Equal(2, b.LocalActorNumber);
        Assert.Equal(1, h.Server.RoomCount);
    }

    /// <summary>
    /// Writes a property change with keys such as p0, p1 and so on. With delete set, every value is
    /// null, which removes the key. Sent raw, the packet skips the client's own limit check, so the
    /// server's check is the one tested.
    /// </summary>
    private static byte[] Properties(string prefix, int count, bool delete = false)
    {
        var changes = new NetProperties();
        for (int i = 0; i < count; i++) changes[$"{prefix}{i}"] = delete ? null : i;
        var w = new WireWriter();
        w.WriteByte((byte)ClientOp.SetPlayerProperties);
        WireValues.WriteProperties(w, changes);
        return w.WrittenSpan.ToArray();
    }

    [Fact]
    public void A_seat_never_holds_more_than_the_property_limit_through_a_rejoin()
    {
        using var h = new NetHarness();
        var (host, recHost) = h.InNewRoom("arena", KeepsSeats);
        var (b, recB) = h.Connected("b", s => s.UserId = "user-b");
        b.JoinRoom("arena");
        h.PumpUntil(() => b.InRoom, "b joined");
        // Exactly the limit is allowed; only one more would be too many.
        b.SendRawForTests(Properties("p", ProtocolLimits.MaxProperties), true);
        h.PumpUntil(() => host.Room!.GetPlayer(2) is { } seat && seat.Properties.Count == ProtocolLimits.MaxProperties, "seat full of properties");
        b.LeaveRoom(becomeInactive: true);
        h.PumpUntil(() => recHost.Has("PlayerLeft:2:inactive") && b.State == ClientState.ConnectedToMaster, "b inactive");
        // out of the room the connection drops its copies, then takes the seat back and adds 64 more
        b.SendRawForTests(Properties("p", ProtocolLimits.MaxProperties, delete: true), true);
        b.JoinRoom("arena");
        h.PumpUntil(() => b.InRoom, "b rejoined");
        // The seat still has its 64 p keys, so 64 q keys would make 128. A check against the
        // connection's emptied set alone would count just 64 and let them through.
        b.SendRawForTests(Properties("q", ProtocolLimits.MaxProperties), true);
        h.PumpUntil(() => recB.Disconnected is not null, "over the limit");
        Assert.Equal(DisconnectCause.ProtocolViolation, recB.Disconnected);
        Assert.True(h.ServerLogged($"more than {ProtocolLimits.MaxProperties} player properties"));

        // the room stays joinable and nobody holds more than the limit
        var (c, _) = h.Joined("arena", "c");
        // A newcomer's view is used because it is built from what the server holds for each seat
        // now.
        Assert.All(c.Room!.Members, p => Assert.InRange(p.Properties.Count, 0, ProtocolLimits.MaxProperties));
        Assert.True(host.IsConnected && c.IsConnected);
    }

    [Fact]
    public void The_client_refuses_player_properties_past_the_seat_limit_itself_even_after_a_rejoin()
    {
        using var h = new NetHarness();
        var (host, recHost) = h.InNewRoom("arena", KeepsSeats);
        var (b, recB) = h.Connected("b", s => s.UserId = "user-b");
        b.JoinRoom("arena");
        h.PumpUntil(() => b.InRoom, "b joined");
        var full = new NetProperties();
        for (int i = 0; i < ProtocolLimits.MaxProperties; i++) full[$"p{i}"] = i;
        Assert.True(b.SetPlayerProperties(full));
        h.PumpUntil(() => host.Room!.GetPlayer(2) is { } seat && seat.Properties.Count == ProtocolLimits.MaxProperties, "seat full");
        // SetPlayerProperties answers false on the spot and sends nothing, so no pumping is
        // needed.
        Assert.False(b.SetPlayerProperties(new NetProperties { ["one-more"] = 1 }));

        // out of the room the client drops its own copies; the seat it takes back still holds 64
        b.LeaveRoom(becomeInactive: true);
        h.PumpUntil(() => recHost.Has("PlayerLeft:2:inactive") && b.State == ClientState.ConnectedToMaster, "b inactive");
        var none = new NetProperties();
        foreach (var k in full.Keys) none[k] = null;
        // This clears only the client's copy. Were it applied to the inactive seat too, the count
        // after the rejoin would be 0 instead of the limit.
        Assert.True(b.SetPlayerProperties(none));
        b.JoinRoom("arena");
        h.PumpUntil(() => b.InRoom, "b rejoined");
        Assert.Equal(ProtocolLimits.MaxProperties, b.LocalPlayer!.Properties.Count);
        // The client must count against the properties that came back with the seat, not against
        // the empty set it had before joining.
        Assert.False(b.SetPlayerProperties(new NetProperties { ["q"] = 1 }));
        // Overwriting p0 adds no key and the null removes p1, so the full seat accepts the change
        // and goes from 64 to 63.
        Assert.True(b.SetPlayerProperties(new NetProperties { ["p0"] = 99, ["p1"] = null }));
        h.PumpUntil(() => host.Room!.GetPlayer(2) is { } seat && seat.Properties.Count == ProtocolLimits.MaxProperties - 1, "a change within the limit");
        Assert.Contains(h.ClientLines, l => l.Contains($"more than the limit of {ProtocolLimits.MaxProperties}; not sent"));
        Assert.True(b.InRoom);
        // The refused changes never reached the server, so it had no cause to disconnect b as it
        // does when the same excess is sent raw.
        Assert.Null(recB.Disconnected);
    }

    [Fact]
    public void Join_random_never_gives_a_user_id_a_second_seat_beside_its_inactive_one()
    {
        using var h = new NetHarness();
        var (b, recHost) = RoomWithDroppedSeat(h);
        var (thief, recThief) = h.Connected("thief", s => s.UserId = "user-b");
        thief.JoinRandomRoom();
        // The only room already has an inactive seat for "user-b", so it does not count as a match
        // for this user id, although it has free places.
        h.PumpUntil(() => recThief.Has($"JoinRandomFailed:{NetErrorCode.NoMatchFound}"), "no second seat");
        Assert.DoesNotContain("PlayerEntered:3", recHost.Events);

        // another user id is seated by the same call
        var (other, _) = h.Connected("other", s => s.UserId = "user-c");
        other.JoinRandomRoom();
        h.PumpUntil(() => other.InRoom, "other seated");
        // The inactive seat keeps number 2 reserved, so the next player becomes 3.
        Assert.Equal(3, other.LocalActorNumber);
    }

    /// <summary>
    /// Writes a change with a single string property, whose length sets the size that counts
    /// towards the byte cap.
    /// </summary>
    private static byte[] PropertyOfSize(string key, int bytes)
    {
        var w = new WireWriter();
        w.WriteByte((byte)ClientOp.SetPlayerProperties);
        WireValues.WriteProperties(w, new NetProperties { [key] = new string('x', bytes) });
        return w.WrittenSpan.ToArray();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Player_properties_over_the_size_cap_are_refused_and_change_nothing(bool inRoom)
    {
        using var h = new NetHarness();
        var (host, _) = h.InNewRoom("arena", KeepsSeats);
        var (b, recB) = h.Connected("b");
        if (inRoom)
        {
            b.JoinRoom("arena");
            h.PumpUntil(() => b.InRoom, "b joined");
        }
        // The cap applies to the sum, not to one property: 8000 and 8000 characters fit, and 800
        // more, 16800 in all, do not.
        b.SendRawForTests(PropertyOfSize("a", 8000), true);
        b.SendRawForTests(PropertyOfSize("b", 8000), true);
        b.SendRawForTests(PropertyOfSize("c", 800), true);
        h.PumpUntil(() => recB.Has("Refused:SetPlayerProperties"), "over the cap refused");
        // Passing the byte cap is only refused, whereas passing the property count ends the
        // connection.
        Assert.True(b.IsConnected);
        // Properties set outside a room stay with the connection and move into the seat on
        // joining, so both cases end with the same seat to inspect.
        if (!inRoom)
        {
            b.JoinRoom("arena");
            h.PumpUntil(() => b.InRoom, "b joined");
        }
        var (c, _) = h.Joined("arena", "c");
        var seat = c.Room!.GetPlayer(2)!;
        // Finding b whole and c absent shows that the refused change was neither applied in part
        // nor allowed to push out older values.
        Assert.Equal(8000, ((string)seat.Properties["b"]!).Length);
        Assert.False(seat.Properties.ContainsKey("c"));
    }

    [Fact]
    public void The_client_refuses_player_properties_over_the_size_cap_itself()
    {
        using var h = new NetHarness();
        var (b, recB) = h.Connected("b");
        Assert.True(b.SetPlayerProperties(new NetProperties { ["a"] = new string('x', 8000) }));
        // Together with the 8000 already set this makes 17000, over the cap, although 9000 alone
        // would fit.
        Assert.False(b.SetPlayerProperties(new NetProperties { ["b"] = new string('x', 9000) }));
        Assert.Contains(h.ClientLines, l => l.Contains($"more than the limit of {ProtocolLimits.MaxPlayerPropertiesBytes}; not sent"));
        Assert.False(b.LocalProperties.ContainsKey("b"));
        // The check looks at the result of the whole change: a is removed in the same call, so
        // only the 9000 of b count.
        Assert.True(b.SetPlayerProperties(new NetProperties { ["a"] = null, ["b"] = new string('x', 9000) })); // room made first
        Assert.Null(recB.Disconnected);
    }
}
