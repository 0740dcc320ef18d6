using System.Diagnostics;
using Kalvost.Net.Protocol;
using LiteNetLib;

namespace Kalvost.Server;

/// <summary>
/// Sending and waking the network threads. LiteNetLib sends queued packets when its logic thread
/// runs a pass, and a pass walks every peer of its socket (about 80 ns each), so waking it for each
/// relayed state packet costs more than the packets. Calls and control messages wake it at once;
/// state wakes it at most once per <see cref="ServerSettings.StateWakeIntervalUs"/>, and what arrives
/// inside the interval rides on the next wake-up, or on a deferred one when nothing else comes.
/// </summary>
public sealed partial class RoomServer
{
    // Sockets that got calls or control messages to send since their send loops were last woken.
    private int _touched;
    // Sockets that got state to send since their send loops were last woken for state.
    private int _stateTouched;
    private long _lastStateWake;
    private long _stateWakeTicks;
    private readonly ManualResetEventSlim _deferredWake = new(false);
    private Thread? _deferredWaker;
    private readonly List<(Connection, string)> _slow = new();

    /// <summary>
    /// A reliable send. Behind a replay of buffered events it waits in the connection's outbox, so the
    /// client sees everything in the order it was made; past the hard limit of what may wait for one
    /// connection it is dropped and the connection marked too slow (housekeeping disconnects it).
    /// </summary>
    private void Send(Connection c, ReadOnlySpan<byte> data)
    {
        Interlocked.Or(ref _touched, 1 << c.Shard);
        if (c.TooSlow || c.Closing) return;
        if (c.Deferred)
        {
            lock (c.SendGate)
            {
                if (c.Deferred)
                {
                    if (QueuedBytes(c) + data.Length > HardQueueLimit) { MarkTooSlow(c); return; }
                    c.Outbox.Enqueue(Outgoing.Packet(data));
                    Interlocked.Add(ref c.OutboxBytes, data.Length);
                    return;
                }
            }
        }
        if (QueuedBytes(c) + data.Length > HardQueueLimit) { MarkTooSlow(c); return; }
        SendNow(c, data);
    }

    /// <summary>Hands a packet to the transport's reliable channel.</summary>
    private void SendNow(Connection c, ReadOnlySpan<byte> data)
    {
        try
        {
            // the acknowledgement comes back as a delivery event: how the server tells a reader from a wall
            c.Peer.SendWithDeliveryEvent(data, NetChannels.Reliable, DeliveryMethod.ReliableOrdered, c);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            SendFailed(c, data.Length, ex);
            return;
        }
        Interlocked.Increment(ref c.ReliableSent);
        Interlocked.Increment(ref Stats.PacketsSent);
        Interlocked.Add(ref Stats.BytesSent, data.Length);
    }

    /// <summary>Bytes of a replay sent before the joiner has acknowledged anything.</summary>
    private const int FirstReplaySliceBytes = 16 * 1024;

    private long HardQueueLimit => 4L * _settings.MaxQueuedBytesPerConnection;

    /// <summary>
    /// What waits to be sent to the connection: the transport's reliable queue (past its send window),
    /// counted a full packet each as an upper bound, and the outbox.
    /// </summary>
    private static long QueuedBytes(Connection c) =>
        (long)c.Peer.GetPacketsCountInReliableQueue(NetChannels.Reliable, true) * c.Peer.Mtu + Volatile.Read(ref c.OutboxBytes);

    /// <summary>The most bytes waiting for any one connection right now (for tests and figures).</summary>
    public long MaxQueuedBytes()
    {
        lock (_gate)
        {
            long max = 0;
            foreach (var c in _connections) max = Math.Max(max, QueuedBytes(c));
            return max;
        }
    }

    /// <summary>
    /// A verdict holds once it has stood for a quarter second of real time, so acknowledgements on
    /// their way can still clear it when the server's clock jumps (a manual clock in tests).
    /// </summary>
    private static bool Confirmed(ref long since)
    {
        long t = Stopwatch.GetTimestamp();
        if (since == 0)
        {
            since = t;
            return false;
        }
        return Stopwatch.GetElapsedTime(since, t).TotalSeconds >= 0.25;
    }

    private void MarkTooSlow(Connection c)
    {
        if (c.TooSlow) return;
        c.TooSlow = true;
        Interlocked.Increment(ref Stats.DroppedSends);
    }

    private void SendState(Connection c, ReadOnlySpan<byte> data)
    {
        // State too large for one sequenced packet goes reliable, as the client sends it.
        if (data.Length > c.Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced))
        {
            Send(c, data);
            return;
        }
        // A joiner still being sent the room's buffered events may not know the view yet; state is lossy anyway.
        if (c.Deferred || c.TooSlow)
        {
            Interlocked.Increment(ref Stats.DroppedStreamPackets);
            return;
        }
        try
        {
            // With a flush tick configured, state waits for the send loop's tick instead of a wake-up.
            if (_settings.StateFlushIntervalMs == 0) Interlocked.Or(ref _stateTouched, 1 << c.Shard);
            c.Peer.Send(data, NetChannels.State, DeliveryMethod.Sequenced);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            SendFailed(c, data.Length, ex);
            return;
        }
        Interlocked.Increment(ref Stats.PacketsSent);
        Interlocked.Add(ref Stats.BytesSent, data.Length);
    }

    /// <summary>Queues a replay of the room's buffered events to a joiner, behind anything already waiting for it, and starts it.</summary>
    private void StartReplay(Connection c, Room room)
    {
        if (room.Buffer.Count == 0) return;
        lock (c.SendGate)
        {
            var replay = Outgoing.ReplayOf(room, room.NextSeq, Volatile.Read(ref c.ReliableDelivered));
            c.Outbox.Enqueue(replay);
            c.Replay = replay;
            c.Deferred = true;
        }
        Pump(c, room);
    }

    /// <summary>Ends a replay whose player left the room (the caller holds the room's lock).</summary>
    private static void EndReplay(Connection c)
    {
        lock (c.SendGate)
        {
            if (c.Replay is { } r) r.Room = null;
            c.Replay = null;
        }
    }

    /// <summary>Forgets what waits for a connection that is gone.</summary>
    private static void ClearOutbox(Connection c)
    {
        lock (c.SendGate)
        {
            while (c.Outbox.TryDequeue(out var o)) o.Release();
            Volatile.Write(ref c.OutboxBytes, 0);
            c.Replay = null;
            c.Deferred = false;
        }
    }

    /// <summary>
    /// Moves the outbox into the transport while the transport's queue for the connection is below a
    /// slice: replayed events straight from the room's buffer (never a copy of the whole buffer), then
    /// the packets that waited behind them. The caller holds <paramref name="locked"/>'s lock, the room a
    /// replay at the head must belong to.
    /// </summary>
    private void Pump(Connection c, Room? locked)
    {
        int slice = _settings.ReplaySliceBytes;
        lock (c.SendGate)
        {
            long queued = (long)c.Peer.GetPacketsCountInReliableQueue(NetChannels.Reliable, true) * c.Peer.Mtu;
            while (queued < slice && !c.TooSlow && c.Outbox.TryPeek(out var head))
            {
                if (head.IsReplay)
                {
                    var room = head.Room;
                    if (room is not null)
                    {
                        if (room != locked) break;
                        // a first small slice until the client shows it reads (acknowledges), so a
                        // join it never reads costs little
                        int replaySlice = Volatile.Read(ref c.ReliableDelivered) > head.DeliveredAtStart ? slice : Math.Min(slice, FirstReplaySliceBytes);
                        var buffer = room.Buffer;
                        int i = room.FirstAtOrAfter(head.NextSeq);
                        for (; i < buffer.Count && buffer[i].Seq < head.EndSeq && queued < replaySlice; i++)
                        {
                            var e = buffer[i];
                            SendNow(c, e.Span);
                            head.NextSeq = e.Seq + 1;
                            queued += e.Length;
                        }
                        if (i < buffer.Count && buffer[i].Seq < head.EndSeq) break;
                    }
                    c.Outbox.Dequeue();
                    if (c.Replay == head) c.Replay = null;
                    continue;
                }
                SendNow(c, head.Span);
                queued += head.Length;
                Interlocked.Add(ref c.OutboxBytes, -head.Length);
                c.Outbox.Dequeue();
                head.Release();
            }
            if (c.Outbox.Count == 0) c.Deferred = false;
        }
        Interlocked.Or(ref _touched, 1 << c.Shard);
    }

    /// <summary>
    /// Keeps every connection's sends moving and drops the ones that cannot keep up (under the server
    /// lock): over the hard limit at once; over the limit for <see cref="ServerSettings.SlowPeerSeconds"/>;
    /// with messages waiting of which it acknowledges none for <see cref="ServerSettings.UnacknowledgedPeerSeconds"/>.
    /// </summary>
    private void ServiceSendQueues(double now)
    {
        double grace = _settings.SlowPeerSeconds;
        double unackedGrace = _settings.UnacknowledgedPeerSeconds;
        long limit = _settings.MaxQueuedBytesPerConnection;
        foreach (var c in _connections)
        {
            if (c.Closing) continue;
            if (c.TooSlow)
            {
                _slow.Add((c, $"too slow: more than {HardQueueLimit} bytes waiting to be sent"));
                continue;
            }
            if (c.Deferred)
            {
                if (c.Replay?.Room is { } room)
                {
                    lock (room.Gate) Pump(c, room);
                }
                else Pump(c, null);
            }
            string? verdict = null;
            long queued = QueuedBytes(c);
            if (queued <= limit) c.OverSince = double.NaN;
            else if (double.IsNaN(c.OverSince)) c.OverSince = now;
            else if (now - c.OverSince >= grace) verdict = $"too slow: {queued} bytes waiting to be sent for {grace:0.##} s (limit {limit})";
            long delivered = Volatile.Read(ref c.ReliableDelivered);
            long waiting = Volatile.Read(ref c.ReliableSent) - delivered;
            if (waiting <= 0) c.StuckSince = double.NaN;
            else if (double.IsNaN(c.StuckSince) || delivered > c.StuckMark)
            {
                c.StuckSince = now;
                c.StuckMark = delivered;
            }
            else if (now - c.StuckSince >= unackedGrace) verdict ??= $"too slow: none of the {waiting} messages sent to it was acknowledged for {unackedGrace:0.##} s";
            if (verdict is null) c.SlowVerdictAt = 0;
            else if (Confirmed(ref c.SlowVerdictAt)) _slow.Add((c, verdict));
        }
        foreach (var (c, reason) in _slow)
        {
            Interlocked.Increment(ref Stats.SlowKicks);
            Kick(c, DisconnectCause.Timeout, reason);
        }
        _slow.Clear();
    }

    /// <summary>A send the server could not make is its own fault: counted and logged, never blamed on a client.</summary>
    private void SendFailed(Connection c, int bytes, Exception ex)
    {
        Interlocked.Increment(ref Stats.ServerFaults);
        Log.Write($"server fault: could not send {bytes} bytes to {c}: {ex.GetType().Name}: {ex.Message}");
    }

    /// <summary>Wakes the send loops of the sockets whose clients were sent something (a relay crosses sockets).</summary>
    private void TriggerUpdate()
    {
        int mask = Interlocked.Exchange(ref _touched, 0);
        if (Volatile.Read(ref _stateTouched) != 0)
        {
            long now = Stopwatch.GetTimestamp(), last = Volatile.Read(ref _lastStateWake);
            if (now - last >= _stateWakeTicks && Interlocked.CompareExchange(ref _lastStateWake, now, last) == last)
                mask |= Interlocked.Exchange(ref _stateTouched, 0);
            else if (!_deferredWake.IsSet) _deferredWake.Set();
        }
        var nets = _nets;
        for (int i = 0; mask != 0 && i < nets.Length; i++, mask >>= 1)
            if ((mask & 1) != 0) nets[i].TriggerUpdate();
    }

    private void StartDeferredWakes()
    {
        _stateWakeTicks = (long)_settings.StateWakeIntervalUs * Stopwatch.Frequency / 1_000_000;
        _deferredWake.Reset();
        _deferredWaker = new Thread(DeferredWakeLoop) { IsBackground = true, Name = "room-server-deferred-wake" };
        _deferredWaker.Start();
    }

    /// <summary>After the stop signal is set: wakes the waker so it sees the signal and ends.</summary>
    private void StopDeferredWakes()
    {
        _deferredWake.Set();
        _deferredWaker?.Join();
        _deferredWaker = null;
    }

    /// <summary>Sends state that was held back and that no later packet carried out, when its interval ends.</summary>
    private void DeferredWakeLoop()
    {
        while (true)
        {
            _deferredWake.Wait();
            if (_stopSignal.IsSet) return;
            long due = Volatile.Read(ref _lastStateWake) + _stateWakeTicks - Stopwatch.GetTimestamp();
            if (ShortSleep.Sleep(due * 1_000_000 / Stopwatch.Frequency, _stopSignal)) return;
            _deferredWake.Reset();
            TriggerUpdate();
        }
    }
}
