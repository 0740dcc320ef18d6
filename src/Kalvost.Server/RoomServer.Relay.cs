/*
 * Carries the traffic inside a room: calls, state, the creation and destruction of networked
 * objects, and scene changes. Relay handles calls and state under the room's lock alone and builds
 * packets in room.Writer; the other operations build theirs in the server's _w and take the room's
 * lock on the way. Events meant for later joiners must pass Keep before they are sent, so live
 * members and joiners see the same history. ViewOwners (view id to actor) and Instantiations (root
 * view id to object) describe the same objects and are changed together under the room's lock.
 */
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
            // conn.Room was first read without the lock, so the player may have left in between.
            // Seating and leaving change Room and Actor under this lock, which makes the second
            // check final.
            if (conn.Room != room || conn.Actor is not { } actor) return $"{op} while not in a room";
            return op == ClientOp.Rpc ? RelayRpc(room, actor, data) : RelayStream(room, actor, data);
        }
    }

    private string? RelayRpc(Room room, RoomActor actor, ReadOnlySpan<byte> data)
    {
        // The reader only checks the request from its second byte on, after the op. What gets
        // relayed is the same bytes unchanged, behind a header with the sender's actor number and
        // the server's time.
        var r = new WireReader(data[1..]);
        RpcRequest.ReadHeader(ref r, out int viewId, out var target, out int targetActor);
        RpcRequest.SkipArguments(ref r);
        if (r.Failed) return "malformed Rpc";
        if (!r.AtEnd) return "trailing bytes after Rpc";
        // Values above Player are refused with a disconnect, so a target numbered higher would
        // need this bound raised.
        if (target > CallTarget.Player) return $"unknown call target {(byte)target}";
        if (viewId <= 0) return $"call on invalid view id {viewId}";
        // A call can cross the destruction of its view on the way, so it is counted and dropped
        // without a disconnect.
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
        if (target is CallTarget.AllBuffered or CallTarget.OthersBuffered or CallTarget.AllBufferedViaServer
            && Keep(room, BufferedKind.Rpc, actor.ActorNumber, viewId, packet) is { } full)
        {
            // Refused whole: relaying a call that later joiners will never see would split the room.
            RefuseInRoom(room, actor, ClientOp.Rpc, NetErrorCode.BufferFull, full);
            // RefuseInRoom has reused room.Writer, from which packet was taken, so packet must not
            // be sent after it.
            return null;
        }
        switch (target)
        {
            case CallTarget.All:
            case CallTarget.Others:
            case CallTarget.AllBuffered:
            case CallTarget.OthersBuffered:
                // All and Others are relayed alike: the sender gets no copy back. The two
                // ViaServer targets below send it one as well, so it sees its call in the order
                // the room handled it.
                SendToOthers(room, actor, packet);
                break;
            case CallTarget.AllViaServer:
            case CallTarget.AllBufferedViaServer:
                SendToAll(room, packet);
                break;
            case CallTarget.MasterClient:
                // A master or player that is absent or inactive has no connection; the call then
                // goes nowhere and its sender is not told.
                if (room.Find(room.MasterActor)?.Connection is { } master) Send(master, packet);
                break;
            case CallTarget.Player:
                if (room.Find(targetActor)?.Connection is { } one) Send(one, packet);
                break;
        }
        return null;
    }

    /// <summary>Keeps an event for later joiners; null when kept, else why not (the room's cap or the server's budget is full).</summary>
    private string? Keep(Room room, BufferedKind kind, int sender, int viewId, ReadOnlySpan<byte> packet)
    {
        if (room.TryKeep(kind, sender, viewId, packet, _settings.MaxBufferedBytesPerRoom))
        {
            room.BufferFullLogged = false;
            return null;
        }
        Interlocked.Increment(ref Stats.BufferRefusals);
        // Works out which of the two limits refused the event. With a room limit of 1000 bytes and
        // 900 kept, a packet of 150 would make 1050, so the room is full; a packet of 50 would
        // have fitted, so the server's budget is what ran out.
        bool roomFull = room.BufferedBytes + packet.Length > _settings.MaxBufferedBytesPerRoom;
        string reason = roomFull
            ? $"the room keeps {room.BufferedBytes} bytes of buffered events, its limit is {_settings.MaxBufferedBytesPerRoom}"
            : $"the server's buffer budget of {_budget.Capacity} bytes is used up";
        if (!room.BufferFullLogged)
        {
            // once per room until something is kept again; the refusals themselves are counted
            room.BufferFullLogged = true;
            Log.Write($"server: room \"{room.Name}\": {reason}; buffered events are refused to their senders");
        }
        return reason + "; buffered event refused";
    }

    /// <summary>Refusal sent from a relay, which holds only its room's lock (the server's writers are not its to use).</summary>
    private void RefuseInRoom(Room room, RoomActor actor, ClientOp op, short code, string message)
    {
        if (actor.Connection is not { } conn) return;
        Interlocked.Increment(ref Stats.Refusals);
        var w = room.Writer;
        w.Reset();
        w.WriteByte((byte)ServerOp.OperationRefused);
        w.WriteByte((byte)op);
        w.WriteShort(code);
        w.WriteString(message);
        Send(conn, w.WrittenSpan);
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
        // Every id is checked before one is registered, so a refusal leaves the room as it was.
        for (int i = 0; i < ids.Length; i++)
        {
            int id = ids[i];
            // Dividing a view id by the range gives its actor. If the range were 1000, actor 3
            // could use 3001 to 3999: 3000 fails on the remainder, and 4001 belongs to actor 4.
            bool own = id / ProtocolLimits.ViewIdRange == actor.ActorNumber && id % ProtocolLimits.ViewIdRange != 0;
            // The last test looks at the ids before this one in the same request and catches a
            // duplicate that ViewOwners cannot know of yet.
            if (!own || room.ViewOwners.ContainsKey(id) || ids[..i].Contains(id))
            {
                Log.Write($"server: {conn} (actor {actor.ActorNumber}) tried to create an object with view id {id}, which is not its to use; refused");
                Refuse(conn, ClientOp.Instantiate, NetErrorCode.NotAllowed, $"view id {id} is not free for actor {actor.ActorNumber}");
                return;
            }
        }
        _w.Reset();
        InstantiateMessage.WriteHeader(_w, actor.ActorNumber, Now);
        _w.WriteRaw(data[1..]);
        // Kept before it is registered or relayed, so a full buffer leaves neither an owner entry
        // nor an object that later joiners would miss. The first id stands for the whole object.
        if (Keep(room, BufferedKind.Instantiate, actor.ActorNumber, ids[0], _w.WrittenSpan) is { } full)
        {
            Refuse(conn, ClientOp.Instantiate, NetErrorCode.BufferFull, full);
            return;
        }
        var viewIds = ids.ToArray();
        foreach (int id in viewIds) room.ViewOwners[id] = actor.ActorNumber;
        // Keep has just used up one sequence number, so NextSeq - 1 is that of the creation: if it
        // was kept as 41, NextSeq is now 42. This needs the room's lock held since Keep, and
        // SendDestroy compares the number with running replays.
        room.Instantiations[viewIds[0]] = new Instantiation(actor.ActorNumber, viewIds, room.NextSeq - 1);
        SendToOthers(room, actor, _w.WrittenSpan);
    }

    /// <summary>
    /// Sends an object's destruction to every active member but <paramref name="except"/>, leaving out
    /// joiners whose replay had not reached its creation: they never see the object at all.
    /// </summary>
    private void SendDestroy(Room room, RoomActor? except, Instantiation inst, ReadOnlySpan<byte> packet)
    {
        // A replay still has to send the events from NextSeq up to, but not including, EndSeq.
        // With 10 and 20, an object created at 12 is skipped, one created at 8 was already
        // replayed, and one created at 20 or later went out as a live packet, so those two need
        // the destruction. Callers must first take the creation out of the buffer, or the replay
        // would still deliver it.
        var actors = room.Actors;
        for (int i = 0; i < actors.Count; i++)
        {
            if (actors[i] == except || actors[i].Connection is not { } c) continue;
            // under the room's lock, which every replay of this room advances under
            if (c.Replay is { } r && r.Room == room && r.NextSeq <= inst.Seq && inst.Seq < r.EndSeq) continue;
            Send(c, packet);
        }
    }

    /// <summary>
    /// Leaves the packet in _w, so the caller must send it before anything else resets the writer.
    /// Sender 0 is used when a seat's removal, not a player's request, destroys the object.
    /// </summary>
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
        // Three cases follow: a view in ViewOwners belongs to an object created by a player, an id
        // from 1 to ViewIdRange - 1 is a scene object, and the rest is an invalid request.
        bool isMaster = actor.ActorNumber == room.MasterActor;
        if (room.ViewOwners.TryGetValue(viewId, out int owner))
        {
            // The id may be that of any view of the object, not just its root; the whole object is
            // destroyed.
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
            // Drops the creation and the calls on the object's views, whoever made them, so later
            // joiners get no trace of it. This comes before SendDestroy, which counts on the
            // creation being gone from pending replays.
            room.RemoveBuffered(e => Array.IndexOf(inst.ViewIds, e.ViewId) >= 0 && e.Kind != BufferedKind.SceneDestroy);
            WriteDestroy(actor.ActorNumber, inst.ViewIds);
            SendDestroy(room, actor, inst, _w.WrittenSpan);
            return;
        }
        // Ids in this range divide to 0 in the ownership check of Instantiate, so no player's
        // object can take them.
        if (viewId > 0 && viewId < ProtocolLimits.ViewIdRange)
        {
            if (!isMaster)
            {
                Refuse(conn, ClientOp.Destroy, NetErrorCode.NotAllowed, "only the master client may destroy scene objects");
                return;
            }
            room.RemoveBuffered(e => e.Kind == BufferedKind.Rpc && e.ViewId == viewId);
            WriteDestroy(actor.ActorNumber, [viewId]);
            // A scene object comes with the scene and has no creation event to remove, so its
            // destruction itself is kept; otherwise a later joiner would still have the object.
            if (Keep(room, BufferedKind.SceneDestroy, actor.ActorNumber, viewId, _w.WrittenSpan) is { } full)
            {
                Refuse(conn, ClientOp.Destroy, NetErrorCode.BufferFull, full);
                return;
            }
            SendToOthers(room, actor, _w.WrittenSpan);
            return;
        }
        Refuse(conn, ClientOp.Destroy, NetErrorCode.InvalidRequest, $"no networked object with view id {viewId}");
    }

    private static Instantiation? FindInstantiation(Room room, int viewId)
    {
        // Instantiations is keyed by root view id. For an object with views 3001 and 3002, 3001 is
        // found directly and 3002 only by the scan below.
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
            // The master clears calls on the view from all senders; another player clears only its
            // own. Creations and scene destructions stay, and no reply is sent.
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
            // One block for a view the sender does not control spoils the whole packet. Reading
            // goes on regardless, because a malformed packet must still lead to a disconnect,
            // while a merely disallowed one is dropped.
            if (!room.Controls(actor.ActorNumber, viewId)) allowed = false;
            blocks++;
        }
        // A packet with a timestamp but no block counts as malformed too.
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
        // Goes through SendState, not Send: state may be lost, and a member still receiving its
        // replay gets none.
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
        // Stored in the room as well as sent, because SeatLocked tells each later joiner the
        // current scene from these fields. The master gets no message back.
        room.SceneKind = scene.Kind;
        room.SceneIndex = scene.Index;
        room.SceneName = scene.Name;
        _w.Reset();
        new LoadSceneMessage(scene).Write(_w);
        SendToOthers(room, actor, _w.WrittenSpan);
    }
}
