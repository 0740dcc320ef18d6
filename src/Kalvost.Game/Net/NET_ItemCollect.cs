using Kalvost.Engine.Objects;
using Kalvost.Net.Protocol;
using Kalvost.Networking;

namespace Kalvost.Game.Net;

/// <summary>
/// On a networked pickup: the peer whose character touched it removes it from every peer, late
/// joiners included. A removal names the pickup's view; only pickups are removed, and only for a
/// player who has a character in the match or for the master client. When two players take one
/// pickup at once the master decides: the first removal it meets names the taker, who alone is
/// granted the pickup ("ItemTaken" on the taker's character).
/// </summary>
public sealed class NET_ItemCollect : Behaviour
{
    private bool _sent;

    protected override void Awake()
    {
        // a pickup built again (next match, or a joiner's arena) starts fresh
        if (GetComponent<NetView>() is { ViewId: > 0 } v) World.GetOrAddSystem<NetPickups>().Fresh(v.ViewId);
    }

    /// <summary>Asks every peer (and the room, for later joiners) to remove this pickup; once, and only while connected.</summary>
    public void NetworkDestory()
    {
        var view = GetComponent<NetView>();
        var session = World.GetSystem<NetSession>();
        if (_sent || view is null || !view.IsBound || session is null || !session.HasClient || !session.Client.IsConnected) return;
        _sent = view.Rpc("ItemDestroy", CallTarget.AllBuffered, view.ViewId);
    }

    /// <summary>
    /// This peer's character took the pickup: online, <paramref name="grant"/> waits for the master's
    /// word that it was first; offline it runs at once.
    /// </summary>
    public void Collect(Action grant)
    {
        var view = GetComponent<NetView>();
        if (_sent || view is null || !view.IsBound || !Online())
        {
            if (!_sent) grant();
            return;
        }
        var pickups = World.GetOrAddSystem<NetPickups>();
        int id = view.ViewId;
        // before the removal: on the master it is decided inside the call
        pickups.Wait(id, grant);
        NetworkDestory();
        if (!_sent) pickups.Cancel(id);
    }

    private bool Online() => World.GetSystem<NetSession>() is { HasClient: true } s && s.Client.InRoom;

    [NetRpc]
    public void ItemDestroy(int viewId, NetCallInfo info) => Remove(viewId, info.SenderActor);

    /// <summary>
    /// Removes the pickup with this view id for <paramref name="senderActor"/>, or refuses with one log
    /// line: the id must name a pickup here, and the sender must be a player in the match or the master.
    /// The master keeps the removal in the room in its own name, which outlives the collector (the room
    /// drops a departed player's kept calls), and tells the taker it got the pickup.
    /// </summary>
    public bool Remove(int viewId, int senderActor)
    {
        var pickups = World.GetOrAddSystem<NetPickups>();
        var objects = World.GetOrAddSystem<NetworkObjects>();
        // a second taker's removal (perhaps in the same frame, before the first is carried out), or the master's copy of one
        if (pickups.WasRemoved(viewId)) return false;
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
        pickups.MarkRemoved(viewId);
        if (client is not null && client.InRoom && client.IsMasterClient)
        {
            if (senderActor == client.LocalActorNumber) pickups.Grant(viewId);
            else NetCharacters.Find(World, senderActor)?.RpcTo("ItemTaken", senderActor, viewId);
            if (target.IsSceneView)
            {
                if (senderActor != client.LocalActorNumber)
                {
                    // one kept removal per pickup, in the master's name
                    client.RemoveBufferedCalls(viewId);
                    target.Rpc("ItemDestroy", CallTarget.OthersBuffered, viewId);
                }
            }
            else if (client.Destroy(viewId)) return true;
        }
        World.Destroy(target.GameObject);
        return true;
    }
}
