namespace Kalvost.Server;

/// <summary>A networked object a room knows of: its owner and the view ids it carries.</summary>
internal sealed class Instantiation
{
    public Instantiation(int owner, int[] viewIds)
    {
        Owner = owner;
        ViewIds = viewIds;
    }

    public int Owner { get; }
    public int[] ViewIds { get; }
    public int RootViewId => ViewIds[0];
}
