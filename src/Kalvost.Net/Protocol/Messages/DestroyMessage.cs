/*
 * Carries destroyed view ids from server to clients as an operation byte, the sender, a one-byte
 * count and the ids; Read starts after the operation byte.
 */
namespace Kalvost.Net.Protocol.Messages;

/// <summary>Views destroyed by an actor (0 when the server removed a leaving player's objects).</summary>
public sealed record DestroyMessage(int Sender, int[] ViewIds)
{
    public void Write(WireWriter w) => Write(w, Sender, ViewIds);

    public static void Write(WireWriter w, int sender, ReadOnlySpan<int> viewIds)
    {
        w.WriteByte((byte)ServerOp.Destroy);
        w.WriteInt(sender);
        w.WriteByte((byte)viewIds.Length);
        foreach (int v in viewIds) w.WriteInt(v);
    }

    public static DestroyMessage Read(ref WireReader r)
    {
        int sender = r.ReadInt();
        int n = r.ReadByte();
        if (n < 1 || n > ProtocolLimits.MaxViewsPerInstantiation) r.Fail();
        // A failed reader gives an empty array, so callers must check r.Failed before trusting the
        // result.
        var ids = new int[r.Failed ? 0 : n];
        for (int i = 0; i < ids.Length; i++) ids[i] = r.ReadInt();
        return new(sender, ids);
    }
}
