/*
 * Packs numbers, vectors, strings and byte runs into one array that is kept from packet to packet.
 * Each write reserves its bytes through Grow, which enlarges the array if needed and advances the
 * length, then fills the span it got back. A caller resets, writes, and uses the written span
 * before the next reset. The patch methods overwrite bytes in place and leave the length alone.
 * Nothing here locks, so an instance must not be shared between threads at the same time.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Kalvost.Net.Protocol;

/// <summary>
/// Growable little-endian packet writer. Reused for every packet a thread sends, so the send
/// path allocates nothing once the buffer has grown to the largest packet.
/// </summary>
public sealed class WireWriter
{
    private byte[] _buffer;
    private int _length;

    public WireWriter(int capacity = 1024) => _buffer = new byte[Math.Max(16, capacity)];

    public int Length => _length;
    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);
    /// <summary>
    /// The whole array, including leftover bytes past Length. Growing replaces the array, so a
    /// reference held across a write can go stale.
    /// </summary>
    public byte[] Buffer => _buffer;

    public void Reset() => _length = 0;

    /// <summary>Moves the write position back (to rewrite or drop a tail).</summary>
    public void Truncate(int length)
    {
        // The cast turns a negative length into a huge one, so a single comparison refuses both
        // negative values and any attempt to move forward.
        if ((uint)length > (uint)_length) throw new ArgumentOutOfRangeException(nameof(length));
        _length = length;
    }

    /// <summary>
    /// Reserved bytes are not cleared and may hold data from an earlier packet, so the caller must
    /// fill all of them or pull the length back.
    /// </summary>
    private Span<byte> Grow(int count)
    {
        int need = _length + count;
        if (need > _buffer.Length)
        {
            // Doubles until the request fits: with 16 bytes, 14 used and 8 wanted, need is 22 and
            // the size becomes 32. The constructor's minimum of 16 keeps this loop from sticking
            // at zero.
            int size = _buffer.Length * 2;
            while (size < need) size *= 2;
            Array.Resize(ref _buffer, size);
        }
        var span = _buffer.AsSpan(_length, count);
        _length = need;
        return span;
    }

    public void WriteByte(byte v) => Grow(1)[0] = v;
    public void WriteBool(bool v) => Grow(1)[0] = v ? (byte)1 : (byte)0;
    public void WriteShort(short v) => BinaryPrimitives.WriteInt16LittleEndian(Grow(2), v);
    public void WriteUShort(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), v);
    public void WriteInt(int v) => BinaryPrimitives.WriteInt32LittleEndian(Grow(4), v);
    public void WriteUInt(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), v);
    public void WriteLong(long v) => BinaryPrimitives.WriteInt64LittleEndian(Grow(8), v);
    public void WriteFloat(float v) => BinaryPrimitives.WriteSingleLittleEndian(Grow(4), v);
    public void WriteDouble(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Grow(8), v);

    public void WriteVector2(Vector2 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
    }

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteFloat(q.X);
        WriteFloat(q.Y);
        WriteFloat(q.Z);
        WriteFloat(q.W);
    }

    public void WriteRaw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Grow(bytes.Length));

    /// <summary>UTF-8 with a 16-bit byte-length prefix; null is written as empty.</summary>
    public void WriteString(string? s)
    {
        s ??= string.Empty;
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        int start = _length;
        // Reserves the worst case so the text is encoded once, straight into the buffer. "abc"
        // reserves 2 + 12 bytes, encodes to 3, and the length is then set to start + 5.
        var span = Grow(2 + max);
        int n = Encoding.UTF8.GetBytes(s, span[2..]);
        if (n > ushort.MaxValue) throw new ArgumentException("string too long for the wire", nameof(s));
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)n);
        _length = start + 2 + n;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        // Checked before anything is written, so a refused array leaves the packet as it was.
        if (bytes.Length > ushort.MaxValue) throw new ArgumentException("byte array too long for the wire", nameof(bytes));
        WriteUShort((ushort)bytes.Length);
        WriteRaw(bytes);
    }

    /// <summary>Writes a 32-bit value at an earlier position (length fields written after the body).</summary>
    public void PatchInt(int position, int value) => BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(position, 4), value);

    public void PatchUShort(int position, ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(position, 2), value);

    public void PatchByte(int position, byte value) => _buffer[position] = value;
}
