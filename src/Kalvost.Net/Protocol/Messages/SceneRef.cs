namespace Kalvost.Net.Protocol.Messages;

/// <summary>A scene as the wire names it: kind 1 by build index, 2 by name, 0 none (only in a join answer).</summary>
public readonly record struct SceneRef(byte Kind, int Index, string Name)
{
    public const byte None = 0;
    public const byte ByIndex = 1;
    public const byte ByName = 2;

    public static SceneRef OfIndex(int index) => new(ByIndex, index, string.Empty);
    public static SceneRef OfName(string name) => new(ByName, 0, name);

    public void Write(WireWriter w)
    {
        w.WriteByte(Kind);
        if (Kind == ByIndex) w.WriteInt(Index);
        else if (Kind == ByName) w.WriteString(Name);
    }

    /// <summary>Reads a scene; kind 0 is refused unless allowed, as are indexes and names out of their limits.</summary>
    public static SceneRef Read(ref WireReader r, bool allowNone)
    {
        byte kind = r.ReadByte();
        switch (kind)
        {
            case None:
                if (!allowNone) r.Fail();
                return default;
            case ByIndex:
                int index = r.ReadInt();
                if (index < 0 || index > ProtocolLimits.MaxSceneIndex) r.Fail();
                return OfIndex(index);
            case ByName:
                string name = r.ReadString(ProtocolLimits.MaxNameBytes);
                if (name.Length == 0) r.Fail();
                return OfName(name);
            default:
                r.Fail();
                return default;
        }
    }
}
