using Kalvost.Engine.Objects;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Networking;

/// <summary>
/// The networked identity of a game object: its view id, owner actor, the components whose state
/// it streams (in list order) and the receiver of calls for its object's behaviours. Scene objects
/// set <see cref="sceneViewId"/> (1..999) in their builder; networked copies get theirs on creation.
/// </summary>
public sealed class NetView : Behaviour, IRpcReceiver, IStreamObserver
{
    /// <summary>Stable id of a scene object's view, the same on every peer; 0 for networked copies.</summary>
    public int sceneViewId;

    /// <summary>Components written to and read from the state stream, in this order; each implements <see cref="INetObserved"/>.</summary>
    public List<Component> ObservedComponents = new();

    private NetworkObjects? _objects;
    private NetworkView? _view;
    private readonly List<Behaviour> _receivers = new();
    private bool _streamFaultLogged;

    public int ViewId { get; private set; }

    /// <summary>Actor that created the object; 0 for scene views (the master client controls them).</summary>
    public int OwnerActor => _view?.OwnerActor ?? 0;

    /// <summary>Whether this peer controls the object: its owner, or the master client for scene views.</summary>
    public bool IsMine => _view?.IsLocal ?? false;

    public bool IsSceneView => ViewId is > 0 and < ProtocolLimits.ViewIdRange;

    /// <summary>Creation data handed to <see cref="NetworkObjects.Instantiate"/> (empty for scene views).</summary>
    public object?[] InstantiationData { get; internal set; } = [];

    /// <summary>Whether the view is registered with a client (false for a colliding or unset id).</summary>
    public bool IsBound => _view is not null;

    internal NetworkView? Bound => _view;

    protected override void Awake()
    {
        if (sceneViewId != 0 && ViewId == 0) World.GetOrAddSystem<NetworkObjects>().AddSceneView(this);
    }

    protected override void OnDestroy() => _objects?.Forget(this);

    internal void Bind(NetworkObjects objects, NetworkView view)
    {
        _objects = objects;
        _view = view;
        ViewId = view.ViewId;
        view.Receiver = this;
        if (!view.Observers.Contains(this)) view.Observers.Add(this);
    }

    internal void SetPendingId(NetworkObjects objects, int viewId)
    {
        _objects = objects;
        ViewId = viewId;
    }

    internal void Unbind()
    {
        if (_view is not null)
        {
            _view.Receiver = null;
            _view.Observers.Remove(this);
        }
        _view = null;
    }

    /// <summary>Calls a method by name on this object's behaviours, everywhere the target says. False outside a room.</summary>
    public bool Rpc(string method, CallTarget target, params object?[] args)
    {
        if (_view is null) { World.Log.Write($"net: call \"{method}\" on '{GameObject.Name}' is not sent: its view is not registered"); return false; }
        return _view.Rpc(method, target, args);
    }

    /// <summary>Calls a method by name on this object's behaviours on one player's peer. False outside a room.</summary>
    public bool RpcTo(string method, int actorNumber, params object?[] args)
    {
        if (_view is null || _objects?.Client is not { } client) { World.Log.Write($"net: call \"{method}\" on '{GameObject.Name}' is not sent: its view is not registered"); return false; }
        return client.RpcTo(ViewId, method, actorNumber, args);
    }

    /// <summary>Allocation-free form for frequent calls: add the arguments to the builder, then Send.</summary>
    public RpcBuilder BeginRpc(string method, CallTarget target)
    {
        var client = _objects?.Client ?? throw new InvalidOperationException("the view is not registered with a client");
        return client.BeginRpc(ViewId, method, target);
    }

    void IRpcReceiver.OnRpc(RpcCall call)
    {
        if (_objects is null || IsDestroyed) return;
        _receivers.Clear();
        GameObject.GetComponents(_receivers);
        bool named = false;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            var overloads = _objects.MethodsOf(b.GetType()).Find(call.MethodName);
            if (overloads is null) continue;
            named = true;
            foreach (var m in overloads)
            {
                if (!m.Accepts(call.Args)) continue;
                try { m.Invoke(b, call); }
                catch (Exception ex) { World.LogException(b, $"remote call {b.GetType().Name}.{call.MethodName} on '{GameObject.Name}'", ex); }
                _receivers.Clear();
                return;
            }
        }
        _receivers.Clear();
        if (!named) World.Log.Write($"net: call \"{call.MethodName}\" on view {ViewId} ('{GameObject.Name}') names no remote method of its behaviours; dropped");
        else World.Log.Write($"net: call \"{call.MethodName}\" on view {ViewId} with arguments ({DescribeArgs(call.Args)}) fits no overload; dropped");
    }

    private static string DescribeArgs(RpcArgs args)
    {
        var parts = new string[args.Count];
        for (int i = 0; i < args.Count; i++) parts[i] = args.TypeAt(i).ToString();
        return string.Join(", ", parts);
    }

    void IStreamObserver.OnSerialize(StreamBuffer stream, in StreamInfo info)
    {
        if (IsDestroyed) return;
        if (stream.IsReading && ExpectedValues() is int expected and >= 0)
        {
            // a short or long update is dropped whole, before any component applies part of it
            int got = stream.CountRemaining();
            if (got != expected)
            {
                StreamFault($"state of view {ViewId} ('{GameObject.Name}') carries {got} values where its observed components read {expected}; update dropped");
                return;
            }
        }
        try
        {
            for (int i = 0; i < ObservedComponents.Count; i++)
                if (ObservedComponents[i] is INetObserved o && !ObservedComponents[i].IsDestroyed) o.OnNetSerialize(stream, info);
        }
        catch (InvalidDataException ex)
        {
            StreamFault($"state of view {ViewId} ('{GameObject.Name}') does not match its observed components ({ex.Message}); rest dropped");
            return;
        }
        if (stream.IsReading && stream.HasMore)
            StreamFault($"state of view {ViewId} ('{GameObject.Name}') is longer than its observed components read; rest dropped");
    }

    /// <summary>Values the observed components read in one update, or -1 when one of them cannot say.</summary>
    private int ExpectedValues()
    {
        int sum = 0;
        for (int i = 0; i < ObservedComponents.Count; i++)
        {
            if (ObservedComponents[i] is not INetObserved o || ObservedComponents[i].IsDestroyed) continue;
            int n = o.NetValueCount;
            if (n < 0) return -1;
            sum += n;
        }
        return sum;
    }

    private void StreamFault(string line)
    {
        // a peer out of step sends the same fault 20 times a second: one line per view
        if (_streamFaultLogged) return;
        _streamFaultLogged = true;
        World.Log.Write("net: " + line);
    }
}
