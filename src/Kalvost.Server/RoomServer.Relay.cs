using Kalvost.Net.Protocol;
using Kalvost.Net.Protocol.Messages;

namespace Kalvost.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// A call or a state packet, under its room's lock only. Returns the reason to disconnect the
    /// sender, or null; the kick itself needs the server lock, which is never taken inside a room's.
    /// </summary>
    private string? Relay(Connection conn, ReadOnlySpan<byte> data, ClientOp op)
    {
        var room = conn.Room;
        if (room is null) return $"{op} while not in a room";
        lock (room.Gate)
        {
            if (conn.Closing) return null;
            if (conn.Room != room || conn.Actor is not { } actor) return $"{op} while not in a room";
            return op == ClientOp.Rpc ? RelayRpc(room, actor, data) : RelayStream(room, actor, data);
        }
    }

    private string? RelayRpc(Room room, RoomActor actor, ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data[1..]);
        RpcRequest.ReadHeader(ref r, out int viewId, out var target, out int targetActor);
        RpcRequest.SkipArguments(ref r);
        if (r.Failed) return "malformed Rpc";
        if (!r.AtEnd) return "trailing bytes after Rpc";
        if (target > CallTarget.Player) return $"unknown call target {(byte)target}";
        if (viewId <= 0) return $"call on invalid view id {viewId}";
        if (!room.ViewExists(viewId))
        {
            Interlocked.Increment(ref Stats.DroppedRpcs);
            return null;
        }
        var w = room.Writer;
        w.Reset();
        RpcMessage.WriteHeader(w, actor.ActorNumber, Now);
        w.WriteRaw(data[1..]);
        var packet = w.WrittenSpan;
        switch (target)
        {
            case CallTarget.All:
            case CallTarget.Others:
                SendToOthers(room, actor, packet);
                break;
            case CallTarget.AllBuffered:
            case CallTarget.OthersBuffered:
                Keep(room, BufferedKind.Rpc, actor.ActorNumber, viewId, packet);
                SendToOthers(room, actor, packet);
                break;
            case CallTarget.AllViaServer:
                SendToAll(room, packet);
                break;
            case CallTarget.AllBufferedViaServer:
                Keep(room, BufferedKind.Rpc, actor.ActorNumber, viewId, packet);
                SendToAll(room, packet);
                break;
            case CallTarget.MasterClient:
                if (room.Find(room.MasterActor)?.Connection is { } master) Send(master, packet);
                break;
            case CallTarget.Player:
                if (room.Find(targetActor)?.Connection is { } one) Send(one, packet);
                break;
        }
        return null;
    }

    private void Keep(Room room, BufferedKind kind, int sender, int viewId, ReadOnlySpan<byte> packet)
    {
        if (room.BufferedBytes + packet.Length > _settings.MaxBufferedBytesPerRoom)
        {
            if (!room.BufferFullLogged)
            {
                room.BufferFullLogged = true;
                Log.Write($"server: room \"{room.Name}\" keeps {room.BufferedBytes} bytes of buffered events; further ones are relayed but not kept");
            }
            return;
        }
        room.AddBuffered(new BufferedEvent(kind, sender, viewId, packet));
    }

    private void Instantiate(Connection conn, ref WireReader r, ReadOnlySpan<byte> data)
    {
        var request = InstantiateRequest.Read(ref r);
        if (!End(conn, ref r, ClientOp.Instantiate)) return;
        if (!InRoom(conn, ClientOp.Instantiate, out var room, out var actor)) return;
        lock (room.Gate) Instantiate(conn, room, actor, request.ViewIds, data);
    }

    private void Instantiate(Connection conn, Room room, RoomActor actor, ReadOnlySpan<int> ids, ReadOnlySpan<byte> data)
    {
        for (int i = 0; i < ids.Length; i++)
        {
            int id = ids[i];
            bool own = id / ProtocolLimits.ViewIdRange == actor.ActorNumber && id % ProtocolLimits.ViewIdRange != 0;
            if (!own || room.ViewOwners.ContainsKey(id) || ids[..i].Contains(id))
            {
                Log.Write($"server: {conn} (actor {actor.ActorNumber}) tried to create an object with view id {id}, which is not its to use; refused");
                Refuse(conn, ClientOp.Instantiate, NetErrorCode.NotAllowed, $"view id {id} is not free for actor {actor.ActorNumber}");
                return;
            }
        }
        var viewIds = ids.ToArray();
        foreach (int id in viewIds) room.ViewOwners[id] = actor.ActorNumber;
        room.Instantiations[viewIds[0]] = new Instantiation(actor.ActorNumber, viewIds);
        _w.Reset();
        InstantiateMessage.WriteHeader(_w, actor.ActorNumber, Now);
        _w.WriteRaw(data[1..]);
        Keep(room, BufferedKind.Instantiate, actor.ActorNumber, viewIds[0], _w.WrittenSpan);
        SendToOthers(room, actor, _w.WrittenSpan);
    }

    private void WriteDestroy(int sender, ReadOnlySpan<int> viewIds)
    {
        _w.Reset();
        DestroyMessage.Write(_w, sender, viewIds);
    }

    private void Destroy(Connection conn, ref WireReader r)
    {
        int viewId = DestroyRequest.Read(ref r).ViewId;
        if (!End(conn, ref r, ClientOp.Destroy)) return;
        if (!InRoom(conn, ClientOp.Destroy, out var room, out var actor)) return;
        lock (room.Gate) Destroy(conn, room, actor, viewId);
    }

    private void Destroy(Connection conn, Room room, RoomActor actor, int viewId)
    {
        bool isMaster = actor.ActorNumber == room.MasterActor;
        if (room.ViewOwners.TryGetValue(viewId, out int owner))
        {
            var inst = FindInstantiation(room, viewId);
            if (inst is null) return;
            if (owner != actor.ActorNumber && !isMaster)
            {
                Log.Write($"server: {conn} (actor {actor.ActorNumber}) tried to destroy view {viewId} of actor {owner}; refused");
                Refuse(conn, ClientOp.Destroy, NetErrorCode.NotAllowed, $"view {viewId} belongs to actor {owner}");
                return;
            }
            room.Instantiations.Remove(inst.RootViewId);
            foreach (int v in inst.ViewIds) room.ViewOwners.Remove(v);
            room.RemoveBuffered(e => Array.IndexOf(inst.ViewIds, e.ViewId) >= 0 && e.Kind != BufferedKind.SceneDestroy);
            WriteDestroy(actor.ActorNumber, inst.ViewIds);
            SendToOthers(room, actor, _w.WrittenSpan);
            return;
        }
        if (viewId > 0 && viewId < ProtocolLimits.ViewIdRange)
        {
            if (!isMaster)
            {
                Refuse(conn, ClientOp.Destroy, NetErrorCode.NotAllowed, "only the master client may destroy scene objects");
                return;
            }
            room.RemoveBuffered(e => e.Kind == BufferedKind.Rpc && e.ViewId == viewId);
            WriteDestroy(actor.ActorNumber, [viewId]);
            Keep(room, BufferedKind.SceneDestroy, actor.ActorNumber, viewId, _w.WrittenSpan);
            SendToOthers(room, actor, _w.WrittenSpan);
            return;
        }
        Refuse(conn, ClientOp.Destroy, NetErrorCode.InvalidRequest, $"no networked object with view id {viewId}");
    }

    private static Instantiation? FindInstantiation(Room room, int viewId)
    {
        if (room.Instantiations.TryGetValue(viewId, out var inst)) return inst;
        foreach (var i in room.Instantiations.Values)
            if (Array.IndexOf(i.ViewIds, viewId) >= 0) return i;
        return null;
    }

    private void RemoveBufferedCalls(Connection conn, ref WireReader r)
    {
        int viewId = RemoveBufferedCallsRequest.Read(ref r).ViewId;
        if (!End(conn, ref r, ClientOp.RemoveBufferedCalls)) return;
        if (!InRoom(conn, ClientOp.RemoveBufferedCalls, out var room, out var actor)) return;
        int sender = actor.ActorNumber;
        lock (room.Gate)
        {
            if (sender == room.MasterActor) room.RemoveBuffered(e => e.Kind == BufferedKind.Rpc && e.ViewId == viewId);
            else room.RemoveBuffered(e => e.Kind == BufferedKind.Rpc && e.ViewId == viewId && e.Sender == sender);
        }
    }

    private string? RelayStream(Room room, RoomActor actor, ReadOnlySpan<byte> data)
    {
        var r = new WireReader(data[1..]);
        StreamRequest.ReadTimestamp(ref r);
        bool allowed = true;
        int blocks = 0;
        while (!r.AtEnd && !r.Failed)
        {
            StreamRequest.ReadBlock(ref r, out int viewId);
            if (!room.Controls(actor.ActorNumber, viewId)) allowed = false;
            blocks++;
        }
        if (r.Failed || blocks == 0) return "malformed Stream";
        if (!allowed)
        {
            // Views change hands (destroy, master switch) while state is in flight: drop, do not punish.
            Interlocked.Increment(ref Stats.DroppedStreamPackets);
            return null;
        }
        var w = room.Writer;
        w.Reset();
        StreamMessage.WriteHeader(w, actor.ActorNumber);
        w.WriteRaw(data[1..]);
        var packet = w.WrittenSpan;
        var actors = room.Actors;
        for (int i = 0; i < actors.Count; i++)
            if (actors[i] != actor && actors[i].Connection is { } c) SendState(c, packet);
        return null;
    }

    private void LoadScene(Connection conn, ref WireReader r)
    {
        var scene = LoadSceneRequest.Read(ref r).Scene;
        if (!End(conn, ref r, ClientOp.LoadScene)) return;
        if (!InRoom(conn, ClientOp.LoadScene, out var room, out var actor)) return;
        lock (room.Gate) LoadScene(conn, room, actor, scene);
    }

    private void LoadScene(Connection conn, Room room, RoomActor actor, SceneRef scene)
    {
        if (actor.ActorNumber != room.MasterActor)
        {
            Refuse(conn, ClientOp.LoadScene, NetErrorCode.NotAllowed, "only the master client loads scenes for the room");
            return;
        }
        room.SceneKind = scene.Kind;
        room.SceneIndex = scene.Index;
        room.SceneName = scene.Name;
        _w.Reset();
        new LoadSceneMessage(scene).Write(_w);
        SendToOthers(room, actor, _w.WrittenSpan);
    }
}
