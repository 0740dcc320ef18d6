namespace Kalvost.Net.Protocol.Messages;

/// <summary>
/// A call: view id, target (and the target actor for <see cref="CallTarget.Player"/>), method name,
/// argument count and tagged arguments. Written and read in place, so calls made every frame cost
/// no allocation; the server relays the body unchanged inside an <see cref="RpcMessage"/>.
/// </summary>
public static class RpcRequest
{
    /// <summary>Writes everything before the arguments; the count may be patched at <c>w.Length - 1</c> later.</summary>
    public static void WriteHeader(WireWriter w, int viewId, CallTarget target, int targetActor, string method, int argCount)
    {
        w.WriteByte((byte)ClientOp.Rpc);
        WriteBodyHeader(w, viewId, target, targetActor, method, argCount);
    }

    public static void WriteBodyHeader(WireWriter w, int viewId, CallTarget target, int targetActor, string method, int argCount)
    {
        w.WriteInt(viewId);
        w.WriteByte((byte)target);
        if (target == CallTarget.Player) w.WriteInt(targetActor);
        w.WriteString(method);
        w.WriteByte((byte)argCount);
    }

    /// <summary>Reads up to the argument count (left for the caller); returns the method name's UTF-8 bytes, never empty when the reader has not failed.</summary>
    public static ReadOnlySpan<byte> ReadHeader(ref WireReader r, out int viewId, out CallTarget target, out int targetActor)
    {
        viewId = r.ReadInt();
        target = (CallTarget)r.ReadByte();
        targetActor = target == CallTarget.Player ? r.ReadInt() : 0;
        var method = r.ReadStringBytes(ProtocolLimits.MaxMethodNameBytes);
        if (method.IsEmpty) r.Fail();
        return method;
    }

    /// <summary>Checks the argument count and every argument without allocating.</summary>
    public static void SkipArguments(ref WireReader r)
    {
        int argc = r.ReadByte();
        if (argc > ProtocolLimits.MaxRpcArgs) r.Fail();
        for (int i = 0; i < argc && !r.Failed; i++) WireValues.Skip(ref r);
    }
}
