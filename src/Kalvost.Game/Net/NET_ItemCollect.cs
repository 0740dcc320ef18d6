using Kalvost.Engine.Objects;
using Kalvost.Net.Protocol;
using Kalvost.Networking;

namespace Kalvost.Game.Net;

/// <summary>
/// On a networked pickup: the peer whose character touched it removes it from every peer, late
/// joiners included. A removal names the pickup's view; only pickups are removed, and only for a
/// player who has a character in the match or for the master client.
/// </summary>
public sealed class NET_ItemCollect : Behaviour
{
    private bool _sent;

    /// <summary>Asks every peer (and the room, for later joiners) to remove this pickup; once, and only while connected.</summary>
    public void NetworkDestory()
    {
        var view = GetComponent<NetView>();
        var session = World.GetSystem<NetSession>();
        if (_sent || view is null || !view.IsBound || session is null || !session.HasClient || !session.Client.IsConnected) return;
        _sent = view.Rpc("ItemDestroy", CallTarget.AllBuffered, view.ViewId);
    }

    [NetRpc]
    public void ItemDestroy(int viewId, NetCallInfo info) => Remove(viewId, info.SenderActor);

    /// <summary>
    /// Removes the pickup with this view id for <paramref name="senderActor"/>, or refuses with one log
    /// line: the id must name a pickup here, and the sender must be a player in the match or the master.
    /// The master also destroys it through the room, which keeps that for later joiners even after the
    /// collector has left (the room drops a departed player's kept calls).
    /// </summary>
    public bool Remove(int viewId, int senderActor)
    {
        var objects = World.GetOrAddSystem<NetworkObjects>();
        var target = objects.Find(viewId);
        if (target is null || target.IsDestroyed)
        {
            World.Log.Write($"items: \"ItemDestroy\" from actor {senderActor} names view {viewId}, which is not here; dropped");
            return false;
        }
        if (target.GetComponent<NET_ItemCollect>() is null)
        {
            World.Log.Write($"items: \"ItemDestroy\" from actor {senderActor} names view {viewId} ('{target.GameObject.Name}'), which is not an item; dropped");
            return false;
        }
        var client = objects.Client;
        bool fromMaster = client?.MasterClient is { } m && m.ActorNumber == senderActor;
        if (!fromMaster && !NetCharacters.Has(World, senderActor))
        {
            World.Log.Write($"items: \"ItemDestroy\" of '{target.GameObject.Name}' from actor {senderActor}, who has no character here; dropped");
            return false;
        }
        if (client is not null && client.InRoom && client.IsMasterClient && client.Destroy(viewId)) return true;
        World.Destroy(target.GameObject);
        return true;
    }
}
