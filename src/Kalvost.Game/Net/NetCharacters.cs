using Kalvost.Engine;
using Kalvost.Networking;

namespace Kalvost.Game.Net;

/// <summary>Whether a player has a networked character in this world (the test calls from players are checked against).</summary>
public static class NetCharacters
{
    public static bool Has(World world, int actor)
    {
        if (actor <= 0) return false;
        // the view, not the player's own field: a copy created this frame has not started yet
        foreach (var p in world.FindObjectsOfType<NET_SyncPlayer>())
            if (p.GetComponent<NetView>() is { IsBound: true } v && v.OwnerActor == actor) return true;
        return false;
    }
}
