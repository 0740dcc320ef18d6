using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Kalvost.Net.Protocol;

/// <summary>
/// Bounds-checked little-endian reader over a received packet. A read past the end or a value
/// out of its limit sets <see cref="Failed"/> (sticky) and yields defaults, so parsers read a whole
/// message and test once instead of throwing.
/// </summary>
public ref struct WireReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public WireReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
        Failed = false;
    }

    public bool Failed { get; private set; }
    public readonly int Position => _pos;
    public readonly int Remaining => _data.Length - _pos;
    public readonly bool AtEnd => _pos == _data.Length;

    public void Fail() => Failed = true;

    private ReadOnlySpan<byte> Take(int count)
    {
        if (Failed || count < 0 || count > _data.Length - _pos)
        {
            Failed = true;
            return default;
        }
        var s = _data.Slice(_pos, count);
        _pos += count;
        return s;
    }

    public byte ReadByte()
    {
        var s = Take(1);
        return Failed ? (byte)0 : s[0];
    }

    public bool ReadBool()
    {
        byte b = ReadByte();
        if (b > 1) Failed = true;
        return b == 1;
    }

    public short ReadShort() { var s = Take(2); return Failed ? (short)0 : BinaryPrimitives.ReadInt16LittleEndian(s); }
    public ushort ReadUShort() { var s = Take(2); return Failed ? (ushort)0 : BinaryPrimitives.ReadUInt16LittleEndian(s); }
    public int ReadInt() { var s = Take(4); return Failed ? 0 : BinaryPrimitives.ReadInt32LittleEndian(s); }
    public uint ReadUInt() { var s = Take(4); return Failed ? 0u : BinaryPrimitives.ReadUInt32LittleEndian(s); }
    public long ReadLong() { var s = Take(8); return Failed ? 0L : BinaryPrimitives.ReadInt64LittleEndian(s); }

    /// <summary>Floats must be finite: NaN and infinities are refused as malformed.</summary>
    public float ReadFloat()
    {
        var s = Take(4);
        if (Failed) return 0f;
        float f = BinaryPrimitives.ReadSingleLittleEndian(s);
        if (!float.IsFinite(f)) { Failed = true; return 0f; }
        return f;
    }

    public double ReadDouble()
    {
        var s = Take(8);
        if (Failed) return 0d;
        double d = BinaryPrimitives.ReadDoubleLittleEndian(s);
        if (!double.IsFinite(d)) { Failed = true; return 0d; }
        return d;
    }

    public Vector2 ReadVector2() => new(ReadFloat(), ReadFloat());
    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());
    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    /// <summary>The UTF-8 bytes of a length-prefixed string, refused when longer than maxBytes.</summary>
    public ReadOnlySpan<byte> ReadStringBytes(int maxBytes)
    {
        int n = ReadUShort();
        if (n > maxBytes) { Failed = true; return default; }
        var s = Take(n);
        if (!Failed && !System.Text.Unicode.Utf8.IsValid(s)) { Failed = true; return default; }
        return s;
    }

    public string ReadString(int maxBytes)
    {
        var s = ReadStringBytes(maxBytes);
        return Failed || s.IsEmpty ? string.Empty : Encoding.UTF8.GetString(s);
    }

    public ReadOnlySpan<byte> ReadBytes(int maxBytes)
    {
        int n = ReadUShort();
        if (n > maxBytes) { Failed = true; return default; }
        return Take(n);
    }

    public ReadOnlySpan<byte> ReadRaw(int count) => Take(count);

    public readonly ReadOnlySpan<byte> RemainingSpan => _data[_pos..];

    /// <summary>Skips to the end (after the caller consumed the remainder by other means).</summary>
    public void SkipToEnd() => _pos = _data.Length;
}
