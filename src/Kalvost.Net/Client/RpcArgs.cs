/*
 * Parse decodes one call's argument list from the wire into a fixed set of slots, and the typed
 * getters then read those slots by index. Each getter goes through At, which checks the index
 * against Count, and compares the slot's stored type before reading the field that type uses. The
 * slots are overwritten by the next Parse, so a receiver that needs values later must copy them
 * out first, for instance with ToArray.
 */
using System.Numerics;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Client;

/// <summary>
/// Typed arguments of a received call. Scalars and vectors are read without boxing; strings and
/// arrays are materialised once per call. A getter of the wrong type throws with the method's name.
/// </summary>
public sealed class RpcArgs
{
    /// <summary>
    /// Type decides which field is meaningful: L holds bool, byte, int and long, V holds float and
    /// the vectors, D holds double, Ref holds the rest. The other value fields may keep data from
    /// an earlier call, so check Type before reading them.
    /// </summary>
    private struct Slot
    {
        public NetValueType Type;
        public Vector4 V;
        public long L;
        public double D;
        public object? Ref;
    }

    private readonly Slot[] _slots = new Slot[ProtocolLimits.MaxRpcArgs];

    public int Count { get; private set; }

    public NetValueType TypeAt(int i) => At(i).Type;

    /// <summary>
    /// Also accepts a byte argument, widened: a byte 200 reads as 200. The other numeric types are
    /// not converted, so a long throws even when its value would fit.
    /// </summary>
    public int GetInt(int i)
    {
        ref var s = ref At(i);
        return s.Type switch
        {
            NetValueType.Int => (int)s.L,
            NetValueType.Byte => (int)s.L,
            _ => throw Mismatch(i, "int"),
        };
    }

    public float GetFloat(int i)
    {
        ref var s = ref At(i);
        return s.Type == NetValueType.Float ? s.V.X : throw Mismatch(i, "float");
    }

    public bool GetBool(int i)
    {
        ref var s = ref At(i);
        return s.Type == NetValueType.Bool ? s.L != 0 : throw Mismatch(i, "bool");
    }

    public long GetLong(int i)
    {
        ref var s = ref At(i);
        return s.Type == NetValueType.Long ? s.L : throw Mismatch(i, "long");
    }

    public double GetDouble(int i)
    {
        ref var s = ref At(i);
        return s.Type == NetValueType.Double ? s.D : throw Mismatch(i, "double");
    }

    public string GetString(int i)
    {
        ref var s = ref At(i);
        return s.Type == NetValueType.String ? (string)s.Ref! : throw Mismatch(i, "string");
    }

    public Vector2 GetVector2(int i)
    {
        ref var s = ref At(i);
        return s.Type == NetValueType.Vector2 ? new Vector2(s.V.X, s.V.Y) : throw Mismatch(i, "Vector2");
    }

    public Vector3 GetVector3(int i)
    {
        ref var s = ref At(i);
        return s.Type == NetValueType.Vector3 ? new Vector3(s.V.X, s.V.Y, s.V.Z) : throw Mismatch(i, "Vector3");
    }

    public Quaternion GetQuaternion(int i)
    {
        ref var s = ref At(i);
        return s.Type == NetValueType.Quaternion ? new Quaternion(s.V.X, s.V.Y, s.V.Z, s.V.W) : throw Mismatch(i, "Quaternion");
    }

    /// <summary>
    /// Tests only the runtime type of Ref, not the tag. This relies on Parse clearing Ref for each
    /// slot; a null or scalar argument therefore ends in the mismatch exception.
    /// </summary>
    public T GetArray<T>(int i) where T : class
    {
        ref var s = ref At(i);
        return s.Ref as T ?? throw Mismatch(i, typeof(T).Name);
    }

    public byte[] GetBytes(int i) => GetArray<byte[]>(i);

    /// <summary>The argument boxed as the object it was sent as.</summary>
    public object? Get(int i)
    {
        ref var s = ref At(i);
        return s.Type switch
        {
            NetValueType.Null => null,
            NetValueType.Bool => s.L != 0,
            NetValueType.Byte => (byte)s.L,
            NetValueType.Int => (int)s.L,
            NetValueType.Long => s.L,
            NetValueType.Float => s.V.X,
            NetValueType.Double => s.D,
            NetValueType.Vector2 => new Vector2(s.V.X, s.V.Y),
            NetValueType.Vector3 => new Vector3(s.V.X, s.V.Y, s.V.Z),
            NetValueType.Quaternion => new Quaternion(s.V.X, s.V.Y, s.V.Z, s.V.W),
            _ => s.Ref,
        };
    }

    /// <summary>
    /// The array is new, but strings and arrays inside it are the same objects the slots hold.
    /// </summary>
    public object?[] ToArray()
    {
        var a = new object?[Count];
        for (int i = 0; i < Count; i++) a[i] = Get(i);
        return a;
    }

    /// <summary>
    /// Parse does not set this, so it must be assigned for each call or the exceptions name an
    /// earlier one.
    /// </summary>
    internal string MethodForErrors { get; set; } = string.Empty;

    private ref Slot At(int i)
    {
        // The unsigned comparison also rejects negative indexes, since -1 becomes 4294967295.
        // Bounding by Count rather than the array length keeps slots left from a longer earlier
        // call out of reach.
        if ((uint)i >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(i), $"call \"{MethodForErrors}\" has {Count} arguments, asked for #{i}");
        return ref _slots[i];
    }

    private InvalidCastException Mismatch(int i, string wanted) =>
        new($"argument #{i} of call \"{MethodForErrors}\" is {_slots[i].Type}, not {wanted}");

    /// <summary>Parses count + tagged values; false on malformed data.</summary>
    internal bool Parse(ref WireReader r, StringCache strings)
    {
        Count = 0;
        int n = r.ReadByte();
        // Checked before the loop, because the slot array has exactly this many entries.
        if (n > ProtocolLimits.MaxRpcArgs) return false;
        for (int i = 0; i < n; i++)
        {
            ref var s = ref _slots[i];
            // Drops the previous call's object, which GetArray would otherwise return for a scalar
            // in this slot.
            s.Ref = null;
            var type = (NetValueType)r.ReadByte();
            s.Type = type;
            switch (type)
            {
                case NetValueType.Null: break;
                case NetValueType.Bool: s.L = r.ReadBool() ? 1 : 0; break;
                case NetValueType.Byte: s.L = r.ReadByte(); break;
                case NetValueType.Int: s.L = r.ReadInt(); break;
                case NetValueType.Long: s.L = r.ReadLong(); break;
                case NetValueType.Float: s.V = new Vector4(r.ReadFloat(), 0, 0, 0); break;
                case NetValueType.Double: s.D = r.ReadDouble(); break;
                case NetValueType.Vector2: s.V = new Vector4(r.ReadFloat(), r.ReadFloat(), 0, 0); break;
                case NetValueType.Vector3: s.V = new Vector4(r.ReadFloat(), r.ReadFloat(), r.ReadFloat(), 0); break;
                case NetValueType.Quaternion: s.V = new Vector4(r.ReadFloat(), r.ReadFloat(), r.ReadFloat(), r.ReadFloat()); break;
                case NetValueType.String: s.Ref = strings.Get(r.ReadStringBytes(ProtocolLimits.MaxStringBytes)); break;
                default:
                    s.Ref = WireValues.ReadAfterTag(ref r, type);
                    break;
            }
            if (r.Failed) return false;
            // Counts an argument only once it was read whole: if the second of three is cut short,
            // the result is false and Count stays 1.
            Count = i + 1;
        }
        return true;
    }
}
