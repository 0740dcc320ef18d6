using Kalvost.Net.Protocol;

namespace Kalvost.Net.Client;

/// <summary>
/// A networked identity registered with a client: view id, owner actor (0 for scene views, which the
/// master client controls), the receiver of its calls and the observers of its state stream.
/// </summary>
public sealed class NetworkView
{
    private readonly NetClient _client;

    internal NetworkView(NetClient client, int viewId, int ownerActor, IRpcReceiver? receiver)
    {
        _client = client;
        ViewId = viewId;
        OwnerActor = ownerActor;
        Receiver = receiver;
    }

    public int ViewId { get; }
    public int OwnerActor { get; internal set; }
    public IRpcReceiver? Receiver { get; set; }
    public List<IStreamObserver> Observers { get; } = new();
    public bool IsSceneView => ViewId < ProtocolLimits.ViewIdRange;

    /// <summary>Whether this client writes the view's state: its owner, or the master client for scene views.</summary>
    public bool IsLocal => OwnerActor == 0 ? _client.IsMasterClient : OwnerActor == _client.LocalActorNumber;

    public bool Rpc(string method, CallTarget target, params object?[] args) => _client.Rpc(ViewId, method, target, args);
}
