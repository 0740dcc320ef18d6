using Kalvost.Engine;
using Kalvost.Networking;

namespace Kalvost.Game.Net;

/// <summary>Players' networked characters in this world (the test calls from players are checked against).</summary>
public static class NetCharacters
{
    public static bool Has(World world, int actor) => Find(world, actor) is not null;

    /// <summary>The view of the player's character, or null.</summary>
    public static NetView? Find(World world, int actor)
    {
        if (actor <= 0) return null;
        // the view, not the player's own field: a copy created this frame has not started yet
        foreach (var p in world.FindObjectsOfType<NET_SyncPlayer>())
            if (p.GetComponent<NetView>() is { IsBound: true } v && v.OwnerActor == actor) return v;
        return null;
    }
}
