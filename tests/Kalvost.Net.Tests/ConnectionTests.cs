/*
 * Covers a client's connection from handshake to disconnect, and the server's side of the same
 * events. Most tests build a NetHarness, attach a Recorder to a client, then pump until an event
 * or state appears, because results arrive while the harness is pumped and not when Connect or
 * Disconnect returns. The last test uses two bare servers instead, as it is about binding a port
 * and needs no client.
 */
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

public sealed class ConnectionTests
{
    [Fact]
    public void Connects_to_master_with_matching_version_and_gets_a_user_id()
    {
        using var h = new NetHarness();
        var (c, rec) = h.Connected("ann");
        // Comparing the whole list also rejects a repeated or additional event.
        Assert.Equal(["ConnectedToMaster"], rec.Events);
        Assert.True(c.IsConnected);
        Assert.False(c.InLobby);
        Assert.NotEmpty(c.UserId);
    }

    [Theory]
    [InlineData("0.9", "kalvost", DisconnectCause.InvalidVersion, "game version \"0.9\" does not match the server's \"1.0\"")]
    [InlineData("1.0", "other-app", DisconnectCause.InvalidAppId, "unknown application id")]
    public void Refused_handshake_is_reported_as_a_connection_failure_with_the_reason(string version, string appId, DisconnectCause cause, string message)
    {
        using var h = new NetHarness();
        var c = h.NewClient("bob", s => s.AppId = appId);
        // Attached before Connect, so the refusal cannot arrive unrecorded.
        var rec = new Recorder(c);
        c.GameVersion = version;
        // True means only that the attempt has started; the refusal comes later, through the pump.
        Assert.True(c.Connect());
        h.PumpUntil(() => rec.Disconnected is not null, "refusal");
        Assert.Equal(cause, rec.Disconnected);
        Assert.Equal(cause, c.LastDisconnectCause);
        Assert.Contains(message, c.LastDisconnectMessage);
        Assert.Equal(ClientState.Disconnected, c.State);
        Assert.DoesNotContain("ConnectedToMaster", rec.Events);
        Assert.True(h.ServerLogged("refused connection"));
    }

    [Fact]
    public void Server_connection_limit_refuses_the_next_client()
    {
        using var h = new NetHarness(s => s.MaxConnections = 1);
        // This client takes the single slot and stays connected, so the next one meets a full
        // server.
        h.Connected("first");
        var c = h.NewClient("second");
        var rec = new Recorder(c);
        c.Connect();
        h.PumpUntil(() => rec.Disconnected is not null, "refusal");
        Assert.Equal(DisconnectCause.MaxConnectionsReached, rec.Disconnected);
    }

    [Fact]
    public void Client_disconnect_reports_client_logic_and_can_reconnect()
    {
        using var h = new NetHarness();
        var (c, rec) = h.Connected("ann");
        c.Disconnect();
        h.PumpUntil(() => rec.Disconnected is not null, "disconnect");
        Assert.Equal(DisconnectCause.DisconnectByClientLogic, rec.Disconnected);
        // The client's event says nothing about the server's side, so the count is waited for
        // separately before reconnecting.
        h.PumpUntil(() => h.Server.ConnectionCount == 0, "server forgot the client");
        Assert.True(c.Connect());
        h.PumpUntil(() => c.IsConnected, "reconnect");
    }

    [Fact]
    public void Server_time_estimate_is_close_to_the_server_clock()
    {
        // The server clock stands still at 1000, so the estimate may be off by at most one second
        // either way.
        var serverClock = 1000.0;
        using var h = new NetHarness(s => s.Clock = () => Volatile.Read(ref serverClock));
        var (c, _) = h.Connected("ann");
        // the client's local clock starts near 0, the server's at 1000: the offset must bridge that
        Assert.InRange(c.ServerTime, 999.0, 1001.0);
    }

    [Fact]
    public void Manual_mode_client_works_from_service_calls_alone()
    {
        using var h = new NetHarness();
        // An ordinary client hosts the room, so that the manual one has something to join.
        h.InNewRoom("arena");
        var (c, _) = h.Connected("manual", s => s.ManualMode = true);
        c.JoinRoom("arena");
        h.PumpUntil(() => c.InRoom, "joined");
        Assert.True(c.TrafficTotals.BytesReceived > 0);
    }

    [Fact]
    public void Server_shutdown_reaches_clients_as_the_disconnect_cause()
    {
        var h = new NetHarness();
        try
        {
            var (c, rec) = h.InNewRoom("arena");
            h.Server.Stop();
            h.PumpUntil(() => rec.Disconnected is not null, "disconnect");
            Assert.Equal(DisconnectCause.ServerShutdown, rec.Disconnected);
            // A shutdown must also clear the room state, not just report the cause.
            Assert.False(c.InRoom);
            Assert.Null(c.Room);
        }
        finally
        {
            // Runs even when an assertion fails, and after the server has already been stopped by
            // the test.
            h.Dispose();
        }
    }

    [Fact]
    public void A_dropped_player_keeps_an_inactive_seat_when_the_room_has_an_inactive_timeout()
    {
        using var h = new NetHarness();
        var (host, rec) = h.InNewRoom("arena", new RoomOptions { MaxPlayers = 4, InactiveTimeoutMs = 60_000 });
        var (b, _) = h.Joined("arena", "b");
        // Disposed without leaving the room first, so the server sees a lost player and not a
        // departure. The 60 s timeout is far longer than the test, so the seat is still held when
        // it is checked.
        b.Dispose();
        h.PumpUntil(() => rec.Has("PlayerLeft:2:inactive"), "b dropped to inactive");
        // The count takes in active players only, here the host, while Members still holds both
        // seats.
        Assert.Equal(1, host.Room!.PlayerCount);
        Assert.Equal(2, host.Room!.Members.Count);
    }

    [Fact]
    public void A_port_in_use_is_a_clear_start_error()
    {
        using var a = new Kalvost.Server.RoomServer(new Kalvost.Server.ServerSettings { LogSink = _ => { } });
        // Port 0 lets the system pick a free port, and a.Port then gives the number that the
        // second server must collide with.
        a.Start(0);
        using var b = new Kalvost.Server.RoomServer(new Kalvost.Server.ServerSettings { LogSink = _ => { } });
        var ex = Assert.Throws<InvalidOperationException>(() => b.Start(a.Port));
        Assert.Contains($"could not listen on UDP port {a.Port}", ex.Message);
        Assert.False(b.IsRunning);
    }
}
