namespace Kalvost.Net.Protocol.Messages;

/// <summary>The master client asked every peer of the room to load a scene.</summary>
public readonly record struct LoadSceneMessage(SceneRef Scene)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ServerOp.LoadScene);
        Scene.Write(w);
    }

    public static LoadSceneMessage Read(ref WireReader r) => new(SceneRef.Read(ref r, allowNone: false));
}
