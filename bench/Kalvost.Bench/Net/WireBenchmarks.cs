using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Bench.Net;

/// <summary>The per-message work of the relay path and of a receiving client; all of it should allocate nothing.</summary>
[MemoryDiagnoser]
public class WireBenchmarks
{
    private byte[] _rpc = [];
    private readonly WireWriter _out = new(1024);
    private readonly RpcArgs _args = new();
    private readonly StreamBuffer _stream = new();
    private readonly WireWriter _streamOut = new(1024);

    [GlobalSetup]
    public void Setup()
    {
        var w = new WireWriter();
        w.WriteByte((byte)ClientOp.Rpc);
        w.WriteInt(1001);
        w.WriteByte((byte)CallTarget.All);
        w.WriteString("CrossFadeInFixedTime");
        w.WriteByte(2);
        WireValues.Write(w, "Roll");
        WireValues.Write(w, 0.1f);
        _rpc = w.WrittenSpan.ToArray();
    }

    /// <summary>What the server does with a received call before relaying it: check every field, stamp the sender.</summary>
    [Benchmark]
    public int ServerValidateAndStampCall()
    {
        var r = new WireReader(_rpc);
        r.ReadByte();
        r.ReadInt();
        r.ReadByte();
        r.ReadStringBytes(ProtocolLimits.MaxMethodNameBytes);
        int argc = r.ReadByte();
        for (int i = 0; i < argc; i++) WireValues.Skip(ref r);
        _out.Reset();
        _out.WriteByte((byte)ServerOp.Rpc);
        _out.WriteInt(2);
        _out.WriteDouble(1.0);
        _out.WriteRaw(_rpc.AsSpan(1));
        return _out.Length;
    }

    /// <summary>What a client does to read the typed arguments of a received call.</summary>
    [Benchmark]
    public float ClientParseCallArguments()
    {
        var r = new WireReader(_rpc.AsSpan(1 + 4 + 1 + 2 + "CrossFadeInFixedTime".Length));
        _args.Parse(ref r, Cache);
        return _args.GetFloat(1) + _args.GetString(0).Length;
    }

    private static readonly StringCache Cache = new();

    /// <summary>One player's state write and read back: pose plus five floats.</summary>
    [Benchmark]
    public float StreamWriteAndRead()
    {
        _streamOut.Reset();
        _stream.BeginWrite(_streamOut);
        _stream.SendNext(new Vector3(1, 2, 3));
        _stream.SendNext(Quaternion.Identity);
        for (int i = 0; i < 5; i++) _stream.SendNext(0.5f);
        _stream.BeginRead(_streamOut.WrittenSpan);
        float sum = _stream.ReceiveVector3().X + _stream.ReceiveQuaternion().W;
        for (int i = 0; i < 5; i++) sum += _stream.ReceiveFloat();
        return sum;
    }
}
