using System.Numerics;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Client;

/// <summary>
/// Builds one call's arguments straight into the client's packet buffer (no boxing, no arrays),
/// for calls made every frame. Get it from <see cref="NetClient.BeginRpc"/>, add arguments, Send.
/// </summary>
public sealed class RpcBuilder
{
    private readonly NetClient _client;
    private WireWriter _w = null!;
    private CallTarget _target;
    private int _targetActor;
    private int _countAt;
    private int _count;
    private bool _open;

    internal RpcBuilder(NetClient client) => _client = client;

    internal void Start(int viewId, string method, CallTarget target, int targetActor)
    {
        _open = _client.BeginRpcForBuilder(viewId, method, target, targetActor, out _w);
        _target = target;
        _targetActor = targetActor;
        _countAt = _w.Length - 1;
        _count = 0;
    }

    private WireWriter Next(NetValueType type)
    {
        if (_count >= ProtocolLimits.MaxRpcArgs) throw new InvalidOperationException($"more than {ProtocolLimits.MaxRpcArgs} arguments");
        _count++;
        _w.WriteByte((byte)type);
        return _w;
    }

    public RpcBuilder Add(int v) { Next(NetValueType.Int).WriteInt(v); return this; }
    public RpcBuilder Add(float v) { Next(NetValueType.Float).WriteFloat(v); return this; }
    public RpcBuilder Add(bool v) { Next(NetValueType.Bool).WriteBool(v); return this; }
    public RpcBuilder Add(string v) { Next(NetValueType.String).WriteString(v); return this; }
    public RpcBuilder Add(Vector3 v) { Next(NetValueType.Vector3).WriteVector3(v); return this; }
    public RpcBuilder Add(Quaternion v) { Next(NetValueType.Quaternion).WriteQuaternion(v); return this; }
    public RpcBuilder Add(Vector2 v) { Next(NetValueType.Vector2).WriteVector2(v); return this; }

    /// <summary>Sends the call (and runs it here when the target includes this client). False outside a room.</summary>
    public bool Send()
    {
        if (!_open) return false;
        _open = false;
        _w.PatchByte(_countAt, (byte)_count);
        return _client.EndRpcPacket(_target, _targetActor);
    }
}
