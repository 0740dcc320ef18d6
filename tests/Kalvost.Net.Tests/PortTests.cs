using System.Net;
using System.Net.Sockets;
using Kalvost.Server;

namespace Kalvost.Net.Tests;

/// <summary>Holds many sockets for a while, so it runs alone rather than beside the other network tests.</summary>
[CollectionDefinition(nameof(PortTests), DisableParallelization = true)]
[Collection(nameof(PortTests))]
public class PortTests
{
    [Fact]
    public void A_server_with_several_sockets_on_a_free_port_never_shares_a_port_already_in_use()
    {
        if (!OperatingSystem.IsLinux()) return; // several sockets per port exist only there
        // other port-sharing sockets on this machine (another server, another test's server)
        var held = new List<Socket>();
        var taken = new HashSet<int>();
        try
        {
            for (int i = 0; i < 3000; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
                s.Bind(new IPEndPoint(IPAddress.Any, 0));
                held.Add(s);
                taken.Add(((IPEndPoint)s.LocalEndPoint!).Port);
            }
            for (int n = 0; n < 40; n++)
            {
                using var server = new RoomServer(new ServerSettings { NetThreads = 3, LogSink = _ => { } });
                server.Start(0);
                Assert.DoesNotContain(server.Port, taken);
            }
        }
        finally
        {
            foreach (var s in held) s.Dispose();
        }
    }
}
