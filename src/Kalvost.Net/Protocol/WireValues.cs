/*
 * Turns boxed values and property tables into tagged bytes and back, with a NetValueType byte in
 * front of each value. Write is the sending side; Read takes the tag and hands the body to
 * ReadAfterTag, and Skip walks the same layout without building objects. The property-table
 * methods are built on these. Writers throw on input over a limit, while readers set the
 * WireReader's sticky failure flag and return a default or partial result, so callers must test
 * Failed before using it.
 */
using System.Numerics;

namespace Kalvost.Net.Protocol;

/// <summary>Reads, writes and validates tagged values and property tables.</summary>
public static class WireValues
{
    /// <summary>Writes a boxed value with its tag; throws for types the wire cannot carry.</summary>
    public static void Write(WireWriter w, object? value, int depth = 0)
    {
        // The wire has no tag for short or enum: both travel as Int, so a short 5 is read back as
        // an int 5.
        switch (value)
        {
            case null: w.WriteByte((byte)NetValueType.Null); break;
            case bool b: w.WriteByte((byte)NetValueType.Bool); w.WriteBool(b); break;
            case byte b: w.WriteByte((byte)NetValueType.Byte); w.WriteByte(b); break;
            case int i: w.WriteByte((byte)NetValueType.Int); w.WriteInt(i); break;
            case short s: w.WriteByte((byte)NetValueType.Int); w.WriteInt(s); break;
            // An enum value outside the int range makes the conversion throw OverflowException.
            case Enum e: w.WriteByte((byte)NetValueType.Int); w.WriteInt(Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case float f: w.WriteByte((byte)NetValueType.Float); w.WriteFloat(f); break;
            case long l: w.WriteByte((byte)NetValueType.Long); w.WriteLong(l); break;
            case double d: w.WriteByte((byte)NetValueType.Double); w.WriteDouble(d); break;
            case string s: w.WriteByte((byte)NetValueType.String); w.WriteString(s); break;
            case Vector2 v: w.WriteByte((byte)NetValueType.Vector2); w.WriteVector2(v); break;
            case Vector3 v: w.WriteByte((byte)NetValueType.Vector3); w.WriteVector3(v); break;
            case Quaternion q: w.WriteByte((byte)NetValueType.Quaternion); w.WriteQuaternion(q); break;
            case byte[] a: w.WriteByte((byte)NetValueType.ByteArray); w.WriteBytes(a); break;
            case int[] a:
                WriteHeader(w, NetValueType.IntArray, a.Length);
                foreach (var x in a) w.WriteInt(x);
                break;
            case float[] a:
                WriteHeader(w, NetValueType.FloatArray, a.Length);
                foreach (var x in a) w.WriteFloat(x);
                break;
            case bool[] a:
                WriteHeader(w, NetValueType.BoolArray, a.Length);
                foreach (var x in a) w.WriteBool(x);
                break;
            // Array covariance lets a string[] match object?[] too, so this case must stay above
            // that one; otherwise each element would carry its own tag and the reader would build
            // an object[].
            case string[] a:
                WriteHeader(w, NetValueType.StringArray, a.Length);
                foreach (var x in a) w.WriteString(x);
                break;
            case Vector2[] a:
                WriteHeader(w, NetValueType.Vector2Array, a.Length);
                foreach (var x in a) w.WriteVector2(x);
                break;
            case Vector3[] a:
                WriteHeader(w, NetValueType.Vector3Array, a.Length);
                foreach (var x in a) w.WriteVector3(x);
                break;
            case Quaternion[] a:
                WriteHeader(w, NetValueType.QuaternionArray, a.Length);
                foreach (var x in a) w.WriteQuaternion(x);
                break;
            case object?[] a:
                // With MaxNesting 2, an outer array (depth 0) may hold arrays (depth 1), but an
                // array inside those arrives at depth 2 and throws. ReadAfterTag and Skip apply
                // the same test.
                if (depth >= ProtocolLimits.MaxNesting) throw new ArgumentException("arrays nested too deeply for the wire");
                WriteHeader(w, NetValueType.ObjectArray, a.Length);
                foreach (var x in a) Write(w, x, depth + 1);
                break;
            default:
                throw new ArgumentException($"type {value.GetType().Name} cannot be sent over the network");
        }
    }

    private static void WriteHeader(WireWriter w, NetValueType type, int length)
    {
        // Checked before anything is written, and it keeps the ushort cast lossless, as the limit
        // of 4096 fits in 16 bits.
        if (length > ProtocolLimits.MaxArrayLength) throw new ArgumentException($"array of {length} elements exceeds {ProtocolLimits.MaxArrayLength}");
        w.WriteByte((byte)type);
        w.WriteUShort((ushort)length);
    }

    /// <summary>Reads one tagged value as an object (boxing); sets the reader's failure flag on bad data.</summary>
    public static object? Read(ref WireReader r, int depth = 0)
    {
        var type = (NetValueType)r.ReadByte();
        // A failed ReadByte yields 0, which is also the Null tag, so a null result alone does not
        // tell a sent null from bad data.
        if (r.Failed) return null;
        return ReadAfterTag(ref r, type, depth);
    }

    /// <summary>Reads the body of a value whose tag was already read.</summary>
    public static object? ReadAfterTag(ref WireReader r, NetValueType type, int depth = 0)
    {
        switch (type)
        {
            case NetValueType.Null: return null;
            case NetValueType.Bool: return r.ReadBool();
            case NetValueType.Byte: return r.ReadByte();
            case NetValueType.Int: return r.ReadInt();
            case NetValueType.Float: return r.ReadFloat();
            case NetValueType.Long: return r.ReadLong();
            case NetValueType.Double: return r.ReadDouble();
            case NetValueType.String: return r.ReadString(ProtocolLimits.MaxStringBytes);
            case NetValueType.Vector2: return r.ReadVector2();
            case NetValueType.Vector3: return r.ReadVector3();
            case NetValueType.Quaternion: return r.ReadQuaternion();
            // Must return before the shared count check below, because byte arrays have their own
            // length prefix and a higher limit (32768 against 4096). ToArray copies the bytes out
            // of the packet, so the result does not depend on its buffer.
            case NetValueType.ByteArray: return r.ReadBytes(ProtocolLimits.MaxByteArrayLength).ToArray();
        }
        int n = r.ReadUShort();
        if (n > ProtocolLimits.MaxArrayLength) { r.Fail(); return null; }
        switch (type)
        {
            // The loop needs no failure test: Fit has bounded the length, and reads after a
            // failure return defaults without moving.
            case NetValueType.IntArray: { var a = new int[Fit(ref r, n, 4)]; for (int i = 0; i < a.Length; i++) a[i] = r.ReadInt(); return a; }
            case NetValueType.FloatArray: { var a = new float[Fit(ref r, n, 4)]; for (int i = 0; i < a.Length; i++) a[i] = r.ReadFloat(); return a; }
            case NetValueType.BoolArray: { var a = new bool[Fit(ref r, n, 1)]; for (int i = 0; i < a.Length; i++) a[i] = r.ReadBool(); return a; }
            // Two bytes is the smallest element, since an empty string is only its length prefix.
            case NetValueType.StringArray: { var a = new string[Fit(ref r, n, 2)]; for (int i = 0; i < a.Length; i++) a[i] = r.ReadString(ProtocolLimits.MaxStringBytes); return a; }
            case NetValueType.Vector2Array: { var a = new Vector2[Fit(ref r, n, 8)]; for (int i = 0; i < a.Length; i++) a[i] = r.ReadVector2(); return a; }
            case NetValueType.Vector3Array: { var a = new Vector3[Fit(ref r, n, 12)]; for (int i = 0; i < a.Length; i++) a[i] = r.ReadVector3(); return a; }
            case NetValueType.QuaternionArray: { var a = new Quaternion[Fit(ref r, n, 16)]; for (int i = 0; i < a.Length; i++) a[i] = r.ReadQuaternion(); return a; }
            case NetValueType.ObjectArray:
                {
                    if (depth >= ProtocolLimits.MaxNesting) { r.Fail(); return null; }
                    // A Null element is just its tag, hence a minimum of one byte. If an element
                    // fails, the slots after it stay null.
                    var a = new object?[Fit(ref r, n, 1)];
                    for (int i = 0; i < a.Length && !r.Failed; i++) a[i] = Read(ref r, depth + 1);
                    return a;
                }
            default:
                r.Fail();
                return null;
        }
    }

    // An element count the remaining bytes cannot hold is refused before allocating.
    private static int Fit(ref WireReader r, int n, int minElementBytes)
    {
        // For example, 1000 ints need 4000 bytes; with 10 left the reader fails and 0 comes back,
        // so the caller allocates an empty array.
        if ((long)n * minElementBytes > r.Remaining) { r.Fail(); return 0; }
        return n;
    }

    /// <summary>Checks one tagged value and moves past it without allocating.</summary>
    public static bool Skip(ref WireReader r, int depth = 0)
    {
        // Follows the same layout and limits as Read and ReadAfterTag, so a tag added there needs
        // a case here too, or RpcRequest.SkipArguments will refuse calls that use it.
        var type = (NetValueType)r.ReadByte();
        if (r.Failed) return false;
        switch (type)
        {
            case NetValueType.Null: return true;
            case NetValueType.Bool: r.ReadBool(); return !r.Failed;
            case NetValueType.Byte: r.ReadByte(); return !r.Failed;
            case NetValueType.Int: r.ReadInt(); return !r.Failed;
            case NetValueType.Float: r.ReadFloat(); return !r.Failed;
            case NetValueType.Long: r.ReadLong(); return !r.Failed;
            case NetValueType.Double: r.ReadDouble(); return !r.Failed;
            case NetValueType.String: r.ReadStringBytes(ProtocolLimits.MaxStringBytes); return !r.Failed;
            case NetValueType.Vector2: r.ReadVector2(); return !r.Failed;
            case NetValueType.Vector3: r.ReadVector3(); return !r.Failed;
            case NetValueType.Quaternion: r.ReadQuaternion(); return !r.Failed;
            case NetValueType.ByteArray: r.ReadBytes(ProtocolLimits.MaxByteArrayLength); return !r.Failed;
        }
        // No Fit is needed because nothing is allocated: a count too large for the packet fails in
        // the element reads, and the cap bounds the loops.
        int n = r.ReadUShort();
        if (n > ProtocolLimits.MaxArrayLength) { r.Fail(); return false; }
        switch (type)
        {
            case NetValueType.IntArray: for (int i = 0; i < n; i++) r.ReadInt(); break;
            case NetValueType.FloatArray: for (int i = 0; i < n; i++) r.ReadFloat(); break;
            case NetValueType.BoolArray: for (int i = 0; i < n; i++) r.ReadBool(); break;
            case NetValueType.StringArray: for (int i = 0; i < n && !r.Failed; i++) r.ReadStringBytes(ProtocolLimits.MaxStringBytes); break;
            case NetValueType.Vector2Array: for (int i = 0; i < n; i++) r.ReadVector2(); break;
            case NetValueType.Vector3Array: for (int i = 0; i < n; i++) r.ReadVector3(); break;
            case NetValueType.QuaternionArray: for (int i = 0; i < n; i++) r.ReadQuaternion(); break;
            case NetValueType.ObjectArray:
                if (depth >= ProtocolLimits.MaxNesting) { r.Fail(); return false; }
                for (int i = 0; i < n && !r.Failed; i++) Skip(ref r, depth + 1);
                break;
            default: r.Fail(); break;
        }
        return !r.Failed;
    }

    /// <summary>Property table: count byte, then key string and tagged value per entry.</summary>
    public static void WriteProperties(WireWriter w, IReadOnlyDictionary<string, object?>? props)
    {
        // Null and an empty set look the same on the wire: a single zero byte.
        if (props is null) { w.WriteByte(0); return; }
        if (props.Count > ProtocolLimits.MaxProperties) throw new ArgumentException($"more than {ProtocolLimits.MaxProperties} properties");
        w.WriteByte((byte)props.Count);
        foreach (var kv in props)
        {
            // The limit is in UTF-8 bytes, as ReadString counts them: 40 two-byte letters make 80
            // bytes and are refused, though the key has only 40 characters.
            if (System.Text.Encoding.UTF8.GetByteCount(kv.Key) > ProtocolLimits.MaxNameBytes) throw new ArgumentException($"property key '{kv.Key}' too long");
            w.WriteString(kv.Key);
            Write(w, kv.Value);
        }
    }

    /// <summary>Wire size of a property set as <see cref="WriteProperties"/> writes it (written into the scratch writer).</summary>
    public static int PropertiesSize(WireWriter scratch, IReadOnlyDictionary<string, object?>? props)
    {
        // The size is the writer's length from this reset, so the scratch writer must not hold
        // data still needed.
        scratch.Reset();
        WriteProperties(scratch, props);
        return scratch.Length;
    }

    /// <summary>
    /// Wire size of a property set once the change set is merged into it; neither is changed. Check
    /// the count first (<see cref="NetProperties.CountAfterMerge"/>): a set over the limit cannot be measured.
    /// </summary>
    public static int PropertiesSizeAfterMerge(WireWriter scratch, NetProperties props, IReadOnlyDictionary<string, object?> changes)
    {
        // Merging into a copy leaves the live set alone, and null changes remove keys, so a
        // deletion shrinks the measured size.
        var merged = new NetProperties(props);
        merged.Merge(changes);
        if (merged.Count > ProtocolLimits.MaxProperties)
            throw new ArgumentException($"{merged.Count} properties after the change, more than the limit of {ProtocolLimits.MaxProperties}", nameof(changes));
        return PropertiesSize(scratch, merged);
    }

    /// <summary>
    /// Never returns null: a count over the limit gives an empty set, and a failure midway leaves
    /// the entries read before it.
    /// </summary>
    public static NetProperties ReadProperties(ref WireReader r)
    {
        var result = new NetProperties();
        int n = r.ReadByte();
        if (n > ProtocolLimits.MaxProperties) { r.Fail(); return result; }
        for (int i = 0; i < n && !r.Failed; i++)
        {
            string key = r.ReadString(ProtocolLimits.MaxNameBytes);
            object? v = Read(ref r);
            // The indexer lets a repeated key overwrite the earlier value instead of throwing, so
            // the result may hold fewer than n entries. Null values are stored, since Merge needs
            // them to delete keys.
            if (!r.Failed) result[key] = v;
        }
        return result;
    }

    /// <summary>
    /// Checks a property table without building it; on true, the reader stands just past the last
    /// entry.
    /// </summary>
    public static bool SkipProperties(ref WireReader r)
    {
        int n = r.ReadByte();
        if (n > ProtocolLimits.MaxProperties) { r.Fail(); return false; }
        for (int i = 0; i < n && !r.Failed; i++)
        {
            var key = r.ReadStringBytes(ProtocolLimits.MaxNameBytes);
            if (key.IsEmpty) r.Fail();
            Skip(ref r);
        }
        return !r.Failed;
    }
}
