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

    private void Send(Connection c, ReadOnlySpan<byte> data)
    {
        Interlocked.Or(ref _touched, 1 << c.Shard);
        try
        {
            c.Peer.Send(data, NetChannels.Reliable, DeliveryMethod.ReliableOrdered);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            SendFailed(c, data.Length, ex);
            return;
        }
        Interlocked.Increment(ref Stats.PacketsSent);
        Interlocked.Add(ref Stats.BytesSent, data.Length);
    }

    private void SendState(Connection c, ReadOnlySpan<byte> data)
    {
        try
        {
            // State too large for one sequenced packet goes reliable, as the client sends it.
            if (data.Length > c.Peer.GetMaxSinglePacketSize(DeliveryMethod.Sequenced))
            {
                Interlocked.Or(ref _touched, 1 << c.Shard);
                c.Peer.Send(data, NetChannels.Reliable, DeliveryMethod.ReliableOrdered);
            }
            else
            {
                // With a flush tick configured, state waits for the send loop's tick instead of a wake-up.
                if (_settings.StateFlushIntervalMs == 0) Interlocked.Or(ref _stateTouched, 1 << c.Shard);
                c.Peer.Send(data, NetChannels.State, DeliveryMethod.Sequenced);
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            SendFailed(c, data.Length, ex);
            return;
        }
        Interlocked.Increment(ref Stats.PacketsSent);
        Interlocked.Add(ref Stats.BytesSent, data.Length);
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
