using System.Numerics;
using System.Text;
using Kalvost.Net.Protocol;
using Kalvost.Net.Protocol.Messages;
using LiteNetLib;

namespace Kalvost.Net.Client;

public sealed partial class NetClient
{
    private const int StreamPacketBudget = 1000;
    private readonly Dictionary<int, NetworkView> _views = new();
    private readonly List<NetworkView> _viewList = new();
    private readonly List<RpcCall> _callStack = new();
    private readonly StreamBuffer _stream = new();
    private readonly WireWriter _streamWriter = new(2048);
    private readonly WireWriter _blockCopy = new(1024);
    private readonly HashSet<int> _unknownViewsLogged = new();
    private readonly Queue<(byte[] Data, int Length)> _held = new();
    private int _callDepth;
    private int _nextViewSerial = 1;
    private double _nextStreamAt;
    private bool _messageQueueRunning = true;

    /// <summary>Observed-state packets per second (default from the settings, 20).</summary>
    public int SendRate
    {
        get => Settings.SendRate;
        set => Settings.SendRate = value is >= 1 and <= 120 ? value : throw new ArgumentOutOfRangeException(nameof(value), "1-120 per second");
    }

    /// <summary>
    /// While false (for example during a scene load), received calls, creations and destroys are held
    /// and delivered in order once it is true again; state updates are dropped meanwhile.
    /// </summary>
    public bool DeliverMessages
    {
        get => _messageQueueRunning;
        set => _messageQueueRunning = value;
    }

    public IReadOnlyCollection<NetworkView> Views => _viewList;

    /// <summary>Registers a networked view; owner 0 means a scene view controlled by the master client.</summary>
    public NetworkView RegisterView(int viewId, int ownerActor, IRpcReceiver? receiver = null)
    {
        if (viewId <= 0) throw new ArgumentOutOfRangeException(nameof(viewId), "view ids start at 1");
        if (_views.ContainsKey(viewId)) throw new InvalidOperationException($"view id {viewId} is already registered");
        var view = new NetworkView(this, viewId, ownerActor, receiver);
        _views.Add(viewId, view);
        _viewList.Add(view);
        return view;
    }

    public bool UnregisterView(int viewId)
    {
        if (!_views.Remove(viewId, out var view)) return false;
        _viewList.Remove(view);
        return true;
    }

    public NetworkView? GetView(int viewId) => _views.GetValueOrDefault(viewId);

    private void ClearViews()
    {
        // Scene views survive room changes; views of networked objects belong to the room.
        for (int i = _viewList.Count - 1; i >= 0; i--)
        {
            var v = _viewList[i];
            if (v.IsSceneView) continue;
            _viewList.RemoveAt(i);
            _views.Remove(v.ViewId);
        }
        _objects.Clear();
        _unknownViewsLogged.Clear();
        _nextViewSerial = 1;
    }

    /// <summary>A free view id in the local player's range (actor * 1000 + n).</summary>
    public int AllocateViewId()
    {
        if (LocalPlayer is null) throw new InvalidOperationException("view ids are allocated inside a room");
        for (int tries = 0; tries < ProtocolLimits.ViewIdRange; tries++)
        {
            int serial = _nextViewSerial;
            _nextViewSerial = _nextViewSerial % (ProtocolLimits.ViewIdRange - 1) + 1;
            int id = LocalPlayer.ActorNumber * ProtocolLimits.ViewIdRange + serial;
            if (!_views.ContainsKey(id)) return id;
        }
        throw new InvalidOperationException("no free view id left for this player");
    }

    /// <summary>Calls a method by name on a view, everywhere the target says. Arguments are wire values (see <see cref="NetValueType"/>).</summary>
    public bool Rpc(int viewId, string method, CallTarget target, params object?[] args)
    {
        if (!BeginRpcPacket(viewId, method, target, 0, args?.Length ?? 0)) return false;
        if (args is not null) foreach (var a in args) WireValues.Write(_w, a);
        return EndRpcPacket(target, 0);
    }

    /// <summary>Calls a method by name on a view on one player only.</summary>
    public bool RpcTo(int viewId, string method, int actorNumber, params object?[] args)
    {
        if (!BeginRpcPacket(viewId, method, CallTarget.Player, actorNumber, args?.Length ?? 0)) return false;
        if (args is not null) foreach (var a in args) WireValues.Write(_w, a);
        return EndRpcPacket(CallTarget.Player, actorNumber);
    }

    /// <summary>
    /// Allocation-free form: write the arguments with the returned builder, then call its Send. Only
    /// one call may be built at a time.
    /// </summary>
    public RpcBuilder BeginRpc(int viewId, string method, CallTarget target, int targetActor = 0)
    {
        _builder.Start(viewId, method, target, targetActor);
        return _builder;
    }


    private bool BeginRpcPacket(int viewId, string method, CallTarget target, int targetActor, int argc)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (Encoding.UTF8.GetByteCount(method) > ProtocolLimits.MaxMethodNameBytes) throw new ArgumentException($"method name longer than {ProtocolLimits.MaxMethodNameBytes} bytes");
        if (argc > ProtocolLimits.MaxRpcArgs) throw new ArgumentException($"more than {ProtocolLimits.MaxRpcArgs} arguments");
        // the text is built only when the call is refused: calls made every frame allocate nothing
        if (!InRoom && !Require(false, $"call \"{method}\"")) return false;
        if (viewId <= 0) throw new ArgumentOutOfRangeException(nameof(viewId));
        _w.Reset();
        RpcRequest.WriteHeader(_w, viewId, target, targetActor, method, argc);
        return true;
    }

    internal bool BeginRpcForBuilder(int viewId, string method, CallTarget target, int targetActor, out WireWriter writer)
    {
        writer = _w;
        return BeginRpcPacket(viewId, method, target, targetActor, 0);
    }

    internal bool EndRpcPacket(CallTarget target, int targetActor)
    {
        var packet = _w.WrittenSpan;
        if (packet.Length > ProtocolLimits.MaxPacketBytes) throw new ArgumentException($"call of {packet.Length} bytes exceeds {ProtocolLimits.MaxPacketBytes}");
        bool runHere = target switch
        {
            CallTarget.All or CallTarget.AllBuffered => true,
            CallTarget.MasterClient => IsMasterClient,
            CallTarget.Player => targetActor == LocalActorNumber,
            _ => false,
        };
        bool send = !(runHere && target is CallTarget.MasterClient or CallTarget.Player);
        if (send) SendReliable(packet);
        if (runHere)
        {
            var r = new WireReader(packet[1..]);
            DispatchRpc(ref r, LocalActorNumber, ServerTime, fromServer: false);
        }
        return true;
    }

    private void OnRpcMessage(ref WireReader r)
    {
        RpcMessage.ReadHeader(ref r, out int sender, out double time);
        DispatchRpc(ref r, sender, time, fromServer: true);
    }

    /// <summary>Checks a call whole, then runs it; a malformed one from the server is a protocol violation.</summary>
    private void DispatchRpc(ref WireReader r, int sender, double time, bool fromServer)
    {
        var method = RpcRequest.ReadHeader(ref r, out int viewId, out var target, out _);
        if (target > CallTarget.Player) r.Fail();
        if (_callStack.Count <= _callDepth) _callStack.Add(new RpcCall());
        var call = _callStack[_callDepth];
        if (r.Failed || !call.Args.Parse(ref r, _strings)) r.Fail();
        if (fromServer && !Complete(ref r, ServerOp.Rpc)) return;
        if (r.Failed || !r.AtEnd || !InRoom) return;
        if (_callDepth >= 8) { Log("net: calls nested deeper than 8, dropped"); return; }
        call.SenderActor = sender;
        call.ViewId = viewId;
        call.Target = target;
        call.Timestamp = time;
        call.MethodName = _strings.Get(method);
        call.Args.MethodForErrors = call.MethodName;
        if (!_views.TryGetValue(viewId, out var view) || view.Receiver is null)
        {
            if (_unknownViewsLogged.Count < 1024 && _unknownViewsLogged.Add(viewId))
                Log($"net: call \"{call.MethodName}\" for view {viewId}, which is not registered here; dropped");
            return;
        }
        _callDepth++;
        try { view.Receiver.OnRpc(call); }
        catch (Exception ex) { Log($"net: call \"{call.MethodName}\" on view {viewId} failed: {ex.GetType().Name}: {ex.Message}"); }
        finally { _callDepth--; }
    }

    /// <summary>
    /// Creates a networked object for everyone in the room (kept for late joiners): allocates its view
    /// ids, raises OnInstantiate here at once, and returns the event.
    /// </summary>
    public InstantiateEvent? Instantiate(string prefabName, Vector3 position, Quaternion rotation, int viewCount = 1, object?[]? data = null, byte group = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(prefabName);
        if (Encoding.UTF8.GetByteCount(prefabName) > ProtocolLimits.MaxPrefabNameBytes) throw new ArgumentException("prefab name too long");
        if (viewCount < 1 || viewCount > ProtocolLimits.MaxViewsPerInstantiation) throw new ArgumentOutOfRangeException(nameof(viewCount));
        data ??= Array.Empty<object?>();
        if (data.Length > ProtocolLimits.MaxInstantiationData) throw new ArgumentException($"more than {ProtocolLimits.MaxInstantiationData} creation values");
        if (!Require(InRoom, $"instantiate \"{prefabName}\"")) return null;
        var ids = new int[viewCount];
        for (int i = 0; i < viewCount; i++)
        {
            ids[i] = AllocateViewId();
            // reserve at once so the next allocation skips it even before the game registers it
            RegisterView(ids[i], LocalActorNumber);
        }
        _w.Reset();
        new InstantiateRequest(prefabName, position, rotation, group, ids, data).Write(_w);
        SendReliable(_w.WrittenSpan);
        _objects[ids[0]] = ids;
        var e = new InstantiateEvent(prefabName, position, rotation, group, ids, LocalActorNumber, data, ServerTime, true);
        Notify(e, static (l, x) => l.OnInstantiate(x));
        return e;
    }

    private void OnInstantiateMessage(InstantiateMessage m)
    {
        var b = m.Body;
        var ids = b.ViewIds;
        foreach (int id in ids)
        {
            if (id <= 0) { Violation($"the server created an object with view id {id}"); return; }
        }
        if (!InRoom) return;
        int sender = m.Sender;
        foreach (int id in ids)
        {
            if (_views.TryGetValue(id, out var existing)) existing.OwnerActor = sender;
            else RegisterView(id, sender);
        }
        _objects[ids[0]] = ids;
        var e = new InstantiateEvent(b.PrefabName, b.Position, b.Rotation, b.Group, ids, sender, b.Data, m.ServerTime, false);
        Notify(e, static (l, x) => l.OnInstantiate(x));
    }

    /// <summary>Destroys a networked object everywhere (owner, or master client for anyone's); raises OnDestroyViews here at once.</summary>
    public bool Destroy(int viewId)
    {
        if (!Require(InRoom, "destroy")) return false;
        if (_views.TryGetValue(viewId, out var view) && !view.IsLocal && !IsMasterClient)
        {
            Log($"net: destroy of view {viewId} ignored, it belongs to actor {view.OwnerActor}");
            return false;
        }
        _w.Reset();
        new DestroyRequest(viewId).Write(_w);
        SendReliable(_w.WrittenSpan);
        var ids = ViewsOfObject(viewId);
        foreach (int id in ids) UnregisterView(id);
        _objects.Remove(ids[0]);
        Notify(new DestroyEvent(LocalActorNumber, ids, true), static (l, x) => l.OnDestroyViews(x));
        return true;
    }

    /// <summary>The view ids created together with the given one (by this client's own numbering: consecutive from the root).</summary>
    private int[] ViewsOfObject(int viewId)
    {
        if (!_views.TryGetValue(viewId, out var root) || root.IsSceneView) return [viewId];
        if (_objects.TryGetValue(viewId, out var ids)) return ids;
        return [viewId];
    }

    private readonly Dictionary<int, int[]> _objects = new();

    /// <summary>Drops the room's kept calls for a view (only the local player's, unless master).</summary>
    public bool RemoveBufferedCalls(int viewId)
    {
        if (!Require(InRoom, "remove buffered calls")) return false;
        _w.Reset();
        new RemoveBufferedCallsRequest(viewId).Write(_w);
        SendReliable(_w.WrittenSpan);
        return true;
    }

    private void OnDestroyMessage(DestroyMessage m)
    {
        if (!InRoom) return;
        int sender = m.Sender;
        var ids = m.ViewIds;
        foreach (int id in ids)
        {
            UnregisterView(id);
            _objects.Remove(id);
        }
        Notify(new DestroyEvent(sender, ids, false), static (l, x) => l.OnDestroyViews(x));
    }

    private void MaybeSendStream(double now)
    {
        double interval = 1.0 / SendRate;
        if (_nextStreamAt == 0) _nextStreamAt = now;
        if (now < _nextStreamAt) return;
        _nextStreamAt += interval;
        if (_nextStreamAt < now) _nextStreamAt = now + interval;
        WriteStream();
    }

    /// <summary>Writes every owned view's observers, in registration order, into sequenced packets.</summary>
    private void WriteStream()
    {
        var w = _streamWriter;
        w.Reset();
        double ts = ServerTime;
        int blocks = 0;
        // by index: an observer may register or drop views while it writes
        for (int vi = 0; vi < _viewList.Count; vi++)
        {
            var view = _viewList[vi];
            if (view.Observers.Count == 0 || !view.IsLocal) continue;
            if (w.Length == 0) StreamRequest.WriteHeader(w, ts);
            int blockStart = w.Length;
            int lenAt = StreamRequest.BeginBlock(w, view.ViewId);
            _stream.BeginWrite(w);
            var info = new StreamInfo(LocalActorNumber, view.ViewId, ts);
            try
            {
                for (int oi = 0; oi < view.Observers.Count; oi++) view.Observers[oi].OnSerialize(_stream, info);
            }
            catch (Exception ex)
            {
                Log($"net: writing the state of view {view.ViewId} failed: {ex.GetType().Name}: {ex.Message}");
                w.Truncate(blockStart);
                continue;
            }
            int len = StreamRequest.EndBlock(w, lenAt);
            if (len > ProtocolLimits.MaxStateBytes)
            {
                StateRefusals++;
                Log($"net: state of view {view.ViewId} is {len} bytes, more than the limit of {ProtocolLimits.MaxStateBytes}; not sent");
                w.Truncate(blockStart);
                continue;
            }
            blocks++;
            if (w.Length > StreamPacketBudget && blocks > 1)
            {
                // The block does not fit: send what came before it and start the next packet with it.
                _blockCopy.Reset();
                _blockCopy.WriteRaw(w.WrittenSpan[blockStart..]);
                w.Truncate(blockStart);
                SendState(w.WrittenSpan);
                w.Reset();
                StreamRequest.WriteHeader(w, ts);
                w.WriteRaw(_blockCopy.WrittenSpan);
                blocks = 1;
            }
        }
        if (blocks > 0) SendState(w.WrittenSpan);
    }

    private void SendState(ReadOnlySpan<byte> packet)
    {
        if (_peer is null) return;
        if (packet.Length > _peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced))
            _peer.Send(packet, NetChannels.Reliable, DeliveryMethod.ReliableOrdered);
        else _peer.Send(packet, NetChannels.State, DeliveryMethod.Sequenced);
        StreamPacketsSent++;
        AfterSend();
    }

    /// <summary>Observed-state packets this client has sent.</summary>
    public long StreamPacketsSent { get; private set; }

    /// <summary>Updates of a view's state not sent because they were over <see cref="ProtocolLimits.MaxStateBytes"/>.</summary>
    public long StateRefusals { get; private set; }

    private void OnStreamMessage(ref WireReader r)
    {
        StreamMessage.ReadHeader(ref r, out int sender, out double ts);
        // the whole message is checked before any view reads its part
        var check = r;
        int blocks = 0;
        while (!check.AtEnd && !check.Failed)
        {
            StreamRequest.ReadBlock(ref check, out _);
            blocks++;
        }
        if (blocks == 0) check.Fail();
        if (!Complete(ref check, ServerOp.Stream)) return;
        if (!InRoom || !DeliverMessages) return;
        while (!r.AtEnd)
        {
            var block = StreamRequest.ReadBlock(ref r, out int viewId);
            if (!_views.TryGetValue(viewId, out var view) || view.Observers.Count == 0 || view.IsLocal) continue;
            _stream.BeginRead(block);
            var info = new StreamInfo(sender, viewId, ts);
            try
            {
                for (int oi = 0; oi < view.Observers.Count; oi++) view.Observers[oi].OnSerialize(_stream, info);
            }
            catch (Exception ex)
            {
                Log($"net: reading the state of view {viewId} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
