using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

/// <summary>Fills a room without a player limit, so it runs alone rather than beside the other network tests.</summary>
[Collection(nameof(PortTests))]
public sealed class SeatLimitTests
{
    [Fact]
    public void A_room_without_a_player_limit_stops_at_the_seats_a_client_accepts()
    {
        using var h = new NetHarness();
        var (host, _) = h.InNewRoom("hall", new RoomOptions { MaxPlayers = 0 });
        var guests = Enumerable.Range(0, ProtocolLimits.MaxSeatsPerRoom).Select(i => h.NewClient($"g{i}", s => s.ManualMode = true)).ToList();
        var events = guests.Select(g => new Recorder(g)).ToList();
        foreach (var g in guests) Assert.True(g.Connect());
        h.PumpUntil(() => guests.All(g => g.State == ClientState.ConnectedToMaster), "guests connected", timeoutMs: 30_000);
        foreach (var g in guests) Assert.True(g.JoinRoom("hall"));
        h.PumpUntil(() => guests.Count(g => g.InRoom) == ProtocolLimits.MaxSeatsPerRoom - 1 && events.Any(e => e.LastFailure is not null), "room filled", timeoutMs: 60_000);
        Assert.Equal(NetErrorCode.RoomFull, events.Single(e => e.LastFailure is not null).LastFailure!.Value.Code);
        h.PumpUntil(() => host.Players.Count == ProtocolLimits.MaxSeatsPerRoom, "host sees every seat", timeoutMs: 30_000);
        Assert.True(host.InRoom);
        Assert.Equal(DisconnectCause.None, host.LastDisconnectCause);
    }
}
