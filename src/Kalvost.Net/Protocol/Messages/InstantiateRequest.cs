/*
 * Encodes and decodes the creation of a networked object. Write puts the client operation byte in
 * front of WriteBody, while InstantiateMessage puts its own header before the same body. Read
 * parses only that body, so the operation byte must already be consumed, and its field order must
 * match WriteBody. Bad input marks the reader failed instead of throwing here, so callers check
 * r.Failed.
 */
using System.Numerics;

namespace Kalvost.Net.Protocol.Messages;

/// <summary>Creates a networked object: prefab, pose, group, its view ids (the first is the root) and creation data.</summary>
public sealed record InstantiateRequest(string PrefabName, Vector3 Position, Quaternion Rotation, byte Group, int[] ViewIds, object?[] Data)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.Instantiate);
        WriteBody(w);
    }

    /// <summary>Everything after the operation byte (what the server relays).</summary>
    public void WriteBody(WireWriter w)
    {
        w.WriteString(PrefabName);
        w.WriteVector3(Position);
        w.WriteQuaternion(Rotation);
        w.WriteByte(Group);
        w.WriteByte((byte)ViewIds.Length);
        foreach (int id in ViewIds) w.WriteInt(id);
        w.WriteByte((byte)Data.Length);
        foreach (var d in Data) WireValues.Write(w, d);
    }

    public static InstantiateRequest Read(ref WireReader r)
    {
        string prefab = r.ReadString(ProtocolLimits.MaxPrefabNameBytes);
        if (prefab.Length == 0) r.Fail();
        var pos = r.ReadVector3();
        var rot = r.ReadQuaternion();
        byte group = r.ReadByte();
        int n = r.ReadByte();
        if (n < 1 || n > ProtocolLimits.MaxViewsPerInstantiation) r.Fail();
        // Sized only after the range check, and empty once the reader has failed.
        var ids = new int[r.Failed ? 0 : n];
        for (int i = 0; i < ids.Length; i++) ids[i] = r.ReadInt();
        int dn = r.ReadByte();
        // Unlike view ids, zero data values are valid.
        if (dn > ProtocolLimits.MaxInstantiationData) r.Fail();
        var data = new object?[r.Failed ? 0 : dn];
        for (int i = 0; i < data.Length && !r.Failed; i++) data[i] = WireValues.Read(ref r);
        return new(prefab, pos, rot, group, ids, data);
    }
}
