/*
 * Checks that NetSession runs its PrepareSettings callback lazily: stepping the world leaves it
 * uncalled, the first read of Client runs it, and a second read returns the same client without
 * running it again, so online code alone triggers it.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Game.Net;

namespace Kalvost.Game.Tests.Net;

public sealed class NetSessionTests
{
    [Fact]
    public void The_address_is_prepared_once_when_the_game_first_goes_online_and_not_before()
    {
        var host = new HeadlessHost();
        var session = host.World.GetOrAddSystem<NetSession>();
        int calls = 0;
        session.PrepareSettings = s =>
        {
            calls++;
            s.Host = "127.0.0.1";
            s.Port = 40123;
        };
        host.Step(5);
        Assert.Equal(0, calls); // nothing online yet: no server started for it
        var client = session.Client;
        Assert.Same(client, session.Client);
        Assert.Equal(1, calls);
        Assert.Equal(("127.0.0.1", 40123), (client.Settings.Host, client.Settings.Port));
        session.Dispose();
    }
}
