/*
 * Switches one object between two modes: BeginWrite points it at a caller's packet writer, and
 * BeginRead loads a received block into its own array. The typed SendNext overloads put a
 * NetValueType byte before each payload. The typed Receive methods check that byte through Reader,
 * decode the payload, then let Finish advance the read position. Calls in the wrong mode throw
 * InvalidOperationException, while a wrong type, a malformed value or a read past the end throws
 * InvalidDataException.
 */
using System.Numerics;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Client;

/// <summary>
/// The observed-state stream of one view for one update: the owner writes values with SendNext,
/// copies read them back in the same order with the Receive methods. Values carry their type, so a
/// reader that goes out of step fails loudly instead of reading garbage.
/// </summary>
public sealed class StreamBuffer
{
    private WireWriter? _writer;
    /// <summary>
    /// Grows but never shrinks, so after a shorter block the tail still holds older bytes; _length,
    /// not the array size, marks where the data ends.
    /// </summary>
    private byte[] _data = new byte[256];
    private int _length;
    /// <summary>
    /// Offset of the next unread value's type byte; BeginRead resets it and only Finish moves it
    /// forward.
    /// </summary>
    private int _pos;

    public bool IsWriting { get; private set; }
    public bool IsReading => !IsWriting;

    /// <summary>Values left to read.</summary>
    public bool HasMore => !IsWriting && _pos < _length;

    internal void BeginWrite(WireWriter writer)
    {
        IsWriting = true;
        _writer = writer;
    }

    internal void BeginRead(ReadOnlySpan<byte> block)
    {
        IsWriting = false;
        _writer = null;
        // From 256 bytes, a 300-byte block grows the array to 512 and a 600-byte block to exactly
        // 600.
        if (_data.Length < block.Length) _data = new byte[Math.Max(block.Length, _data.Length * 2)];
        // A span can't be kept in a class field, so the bytes are copied to outlive this call.
        block.CopyTo(_data);
        _length = block.Length;
        _pos = 0;
    }

    /// <summary>
    /// A new buffer starts in read mode with no writer, so sending before BeginWrite throws too.
    /// </summary>
    private WireWriter W => IsWriting && _writer is not null ? _writer : throw new InvalidOperationException("the stream is being read, not written");

    public void SendNext(float v) { W.WriteByte((byte)NetValueType.Float); W.WriteFloat(v); }
    public void SendNext(int v) { W.WriteByte((byte)NetValueType.Int); W.WriteInt(v); }
    public void SendNext(bool v) { W.WriteByte((byte)NetValueType.Bool); W.WriteBool(v); }
    /// <summary>
    /// The argument's compile-time type picks the tag: SendNext(1) is tagged Int, which ReceiveByte
    /// rejects, so pass a byte variable or a cast.
    /// </summary>
    public void SendNext(byte v) { W.WriteByte((byte)NetValueType.Byte); W.WriteByte(v); }
    public void SendNext(double v) { W.WriteByte((byte)NetValueType.Double); W.WriteDouble(v); }
    public void SendNext(Vector2 v) { W.WriteByte((byte)NetValueType.Vector2); W.WriteVector2(v); }
    public void SendNext(Vector3 v) { W.WriteByte((byte)NetValueType.Vector3); W.WriteVector3(v); }
    public void SendNext(Quaternion v) { W.WriteByte((byte)NetValueType.Quaternion); W.WriteQuaternion(v); }
    public void SendNext(string v) { W.WriteByte((byte)NetValueType.String); W.WriteString(v); }

    /// <summary>Boxed form for values whose type is only known at run time.</summary>
    public void SendNext(object? v) => WireValues.Write(W, v);

    private WireReader Reader(NetValueType expected, string name)
    {
        if (IsWriting) throw new InvalidOperationException("the stream is being written, not read");
        if (_pos >= _length) throw new InvalidDataException($"stream read past its end reading {name}");
        // Starts at the type byte, so the reader's Position later counts tag and payload together,
        // measured from _pos.
        var r = new WireReader(_data.AsSpan(_pos, _length - _pos));
        var t = (NetValueType)r.ReadByte();
        // Throws before _pos moves, so the value can still be read with the matching method.
        if (t != expected) throw new InvalidDataException($"stream holds {t} where {name} was read");
        return r;
    }

    private T Finish<T>(ref WireReader r, T value, string name)
    {
        if (r.Failed) throw new InvalidDataException($"stream value {name} is malformed");
        _pos += r.Position;
        return value;
    }

    /// <summary>
    /// Arguments are evaluated before Finish runs, so the payload has already been consumed through
    /// r when Finish checks Failed and Position.
    /// </summary>
    public float ReceiveFloat() { var r = Reader(NetValueType.Float, "float"); return Finish(ref r, r.ReadFloat(), "float"); }
    public int ReceiveInt() { var r = Reader(NetValueType.Int, "int"); return Finish(ref r, r.ReadInt(), "int"); }
    public bool ReceiveBool() { var r = Reader(NetValueType.Bool, "bool"); return Finish(ref r, r.ReadBool(), "bool"); }
    public byte ReceiveByte() { var r = Reader(NetValueType.Byte, "byte"); return Finish(ref r, r.ReadByte(), "byte"); }
    public double ReceiveDouble() { var r = Reader(NetValueType.Double, "double"); return Finish(ref r, r.ReadDouble(), "double"); }
    public Vector2 ReceiveVector2() { var r = Reader(NetValueType.Vector2, "Vector2"); return Finish(ref r, r.ReadVector2(), "Vector2"); }
    public Vector3 ReceiveVector3() { var r = Reader(NetValueType.Vector3, "Vector3"); return Finish(ref r, r.ReadVector3(), "Vector3"); }
    public Quaternion ReceiveQuaternion() { var r = Reader(NetValueType.Quaternion, "Quaternion"); return Finish(ref r, r.ReadQuaternion(), "Quaternion"); }
    public string ReceiveString() { var r = Reader(NetValueType.String, "string"); return Finish(ref r, r.ReadString(ProtocolLimits.MaxStringBytes), "string"); }

    /// <summary>Values left to read, counted without reading them; -1 when the rest is malformed.</summary>
    public int CountRemaining()
    {
        if (IsWriting) throw new InvalidOperationException("the stream is being written, not read");
        var r = new WireReader(_data.AsSpan(_pos, _length - _pos));
        int n = 0;
        // Position counts from _pos: with _length 40 and _pos 30, the walk ends after 10 bytes.
        // _pos itself stays put.
        while (r.Position < _length - _pos)
        {
            if (!WireValues.Skip(ref r) || r.Failed) return -1;
            n++;
        }
        return n;
    }

    /// <summary>The next value boxed, whatever its type.</summary>
    public object? ReceiveNext()
    {
        if (IsWriting) throw new InvalidOperationException("the stream is being written, not read");
        if (_pos >= _length) throw new InvalidDataException("stream read past its end");
        var r = new WireReader(_data.AsSpan(_pos, _length - _pos));
        // Takes the type byte from the data itself, so there is no expected type to compare.
        var v = WireValues.Read(ref r);
        return Finish(ref r, v, "value");
    }
}
