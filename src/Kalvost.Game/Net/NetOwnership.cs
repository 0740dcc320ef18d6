using Kalvost.Engine.Objects;
using Kalvost.Networking;

namespace Kalvost.Game.Net;

/// <summary>
/// Finds the player's view for a component anywhere in the player's hierarchy and says whether this
/// peer owns it, so the networked character classes send only from the owner and stay local when
/// played outside a room.
/// </summary>
public static class NetOwnership
{
    /// <summary>The view on the top object of the component's hierarchy, or null.</summary>
    public static NetView? RootView(Component c) => c.Transform.Root.GameObject.GetComponent<NetView>();

    public static NetRole Of(Component c, out NetView? view)
    {
        view = RootView(c);
        if (view is null || !view.IsBound || view.IsDestroyed) return NetRole.Offline;
        var session = c.World.GetSystem<NetSession>();
        if (session is null || !session.HasClient || !session.Client.InRoom) return NetRole.Offline;
        return view.IsMine ? NetRole.Owner : NetRole.Copy;
    }
}
