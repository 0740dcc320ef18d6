namespace Kalvost.Server;

/// <summary>A networked object a room knows of: its owner and the view ids it carries.</summary>
internal sealed class Instantiation
{
    public Instantiation(int owner, int[] viewIds, long seq)
    {
        Owner = owner;
        ViewIds = viewIds;
        Seq = seq;
    }

    /// <summary>Sequence number of its kept creation in the room's buffer.</summary>
    public long Seq { get; }

    public int Owner { get; }
    public int[] ViewIds { get; }
    public int RootViewId => ViewIds[0];
}
