/*
 * Fills a room's actor list directly, without a server, and checks that it turns full exactly at
 * its last seat.
 */
using System.Net;
using Kalvost.Net.Protocol;
using Kalvost.Server;

namespace Kalvost.Net.Tests;

public sealed class SeatLimitTests
{
    private static Connection Seatless(int n) =>
        new(null!, 0, IPAddress.Loopback, new Handshake("kalvost", "1.0", $"p{n}", ""), $"u{n}", 0, new ServerSettings());

    /// <summary>
    /// A player limit of 0 means none, so MaxSeatsPerRoom applies.
    /// </summary>
    [Theory]
    [InlineData(0, ProtocolLimits.MaxSeatsPerRoom)]
    [InlineData(8, 8)]
    [InlineData(255, 255)]
    public void A_room_is_full_at_its_player_limit_or_without_one_at_the_seats_a_client_accepts(byte maxPlayers, int seats)
    {
        var room = new Room("hall", new RoomOptions { MaxPlayers = maxPlayers }, new BufferBudget(1 << 20));
        // Stops one short: for 8 seats, actors 1 to 7 are added and the room must still have
        // space.
        for (int i = 1; i < seats; i++) room.Actors.Add(new RoomActor(i, Seatless(i)));
        Assert.False(room.IsFull);
        room.Actors.Add(new RoomActor(seats, Seatless(seats)));
        Assert.True(room.IsFull);
    }
}
