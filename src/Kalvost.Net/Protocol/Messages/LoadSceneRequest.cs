namespace Kalvost.Net.Protocol.Messages;

/// <summary>Master client only: the scene every peer of the room loads.</summary>
public readonly record struct LoadSceneRequest(SceneRef Scene)
{
    public void Write(WireWriter w)
    {
        w.WriteByte((byte)ClientOp.LoadScene);
        Scene.Write(w);
    }

    public static LoadSceneRequest Read(ref WireReader r) => new(SceneRef.Read(ref r, allowNone: false));
}
