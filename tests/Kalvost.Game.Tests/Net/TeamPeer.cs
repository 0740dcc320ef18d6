using Kalvost.Engine.Hosting;
using Kalvost.Game.Net;
using Kalvost.Net.Client;
using Kalvost.Networking;

namespace Kalvost.Game.Tests.Net;

/// <summary>One peer of the online tests: its world and connection manager, with the match pieces the tests read.</summary>
internal sealed record TeamPeer(HeadlessHost Host, NET_NetworkManager Nm)
{
    public LobbyController Lobby => Nm.lobbyController!;
    public NetClient Client => Host.World.GetSystem<NetSession>()!.Client;
    public int Actor => Client.LocalActorNumber;
    public NetworkObjects Objects => Host.World.GetOrAddSystem<NetworkObjects>();
    public Kalvost.Engine.Diagnostics.EngineLog Log => Host.World.Log;
}
