using System.Net;
using System.Net.Sockets;

namespace Kalvost.Net.Tests;

/// <summary>
/// A UDP relay between one client and the server that throws away the client's acknowledgements
/// (alone or inside merged packets) and forwards everything else: a client that reads nothing it is
/// sent but keeps talking, as a hostile slow reader does.
/// </summary>
public sealed class AckDroppingProxy : IDisposable
{
    // LiteNetLib's first header byte holds the packet kind in its low 5 bits.
    private const int KindMask = 0x1F;
    private const byte Ack = 3;
    private const byte Merged = 13;

    private readonly Socket _front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket _back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint _server;
    private readonly Thread _thread;
    private volatile bool _stop;
    private EndPoint? _client;

    public AckDroppingProxy(int serverPort)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_front.LocalEndPoint!).Port;
        _thread = new Thread(Run) { IsBackground = true, Name = "ack-dropping-proxy" };
        _thread.Start();
    }

    /// <summary>Where the client connects.</summary>
    public int Port { get; }

    public long AcksDropped;

    private void Run()
    {
        var buffer = new byte[70_000];
        var output = new byte[70_000];
        var sockets = new List<Socket>(2);
        while (!_stop)
        {
            sockets.Clear();
            sockets.Add(_front);
            sockets.Add(_back);
            try
            {
                Socket.Select(sockets, null, null, 50_000);
                foreach (var s in sockets)
                {
                    EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                    int n = s.ReceiveFrom(buffer, ref from);
                    if (s == _back)
                    {
                        if (_client is { } c) _front.SendTo(buffer.AsSpan(0, n), SocketFlags.None, c);
                        continue;
                    }
                    _client = from;
                    int m = WithoutAcks(buffer.AsSpan(0, n), output);
                    if (m > 0) _back.SendTo(output.AsSpan(0, m), SocketFlags.None, _server);
                }
            }
            catch (SocketException) { /* a closed port on the other side; keep relaying */ }
            catch (ObjectDisposedException) { return; }
        }
    }

    /// <summary>The packet with its acknowledgements removed; 0 when nothing is left to forward.</summary>
    private int WithoutAcks(ReadOnlySpan<byte> packet, Span<byte> output)
    {
        if (packet.Length == 0) return 0;
        int kind = packet[0] & KindMask;
        if (kind == Ack)
        {
            Interlocked.Increment(ref AcksDropped);
            return 0;
        }
        if (kind != Merged)
        {
            packet.CopyTo(output);
            return packet.Length;
        }
        // merged: the header byte, then (ushort length, packet) pairs
        output[0] = packet[0];
        int w = 1, kept = 0;
        for (int r = 1; r + 2 <= packet.Length;)
        {
            int len = packet[r] | packet[r + 1] << 8;
            if (len == 0 || r + 2 + len > packet.Length) break;
            var inner = packet.Slice(r + 2, len);
            r += 2 + len;
            if ((inner[0] & KindMask) == Ack)
            {
                Interlocked.Increment(ref AcksDropped);
                continue;
            }
            packet.Slice(r - 2 - len, 2 + len).CopyTo(output[w..]);
            w += 2 + len;
            kept++;
        }
        return kept == 0 ? 0 : w;
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(1000);
        _front.Dispose();
        _back.Dispose();
    }
}
