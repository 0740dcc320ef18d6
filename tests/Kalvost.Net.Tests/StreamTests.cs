/*
 * Tests how observer state travels from the owner of a view to the copies on other clients, with
 * the server and clients run by NetHarness. The private observers work in both directions:
 * OnSerialize sends fields when the stream is writing and otherwise appends what it reads to a
 * Received list, which the tests compare with what was sent. Where a test reads on a copy, it
 * waits for the Instantiated record first, because the copy's view must exist before observers can
 * be added to it. The send-rate tests move time by hand through a captured variable.
 */
using System.Numerics;
using Kalvost.Net.Client;

namespace Kalvost.Net.Tests;

public sealed class StreamTests
{
    /// <summary>Writes/reads a pose; the owner's copy of the values is what it writes.</summary>
    private sealed class Pose : IStreamObserver
    {
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public readonly List<(Vector3, Quaternion, double)> Received = new();

        public void OnSerialize(StreamBuffer stream, in StreamInfo info)
        {
            if (stream.IsWriting)
            {
                stream.SendNext(Position);
                stream.SendNext(Rotation);
            }
            else
            {
                // Tuple elements are evaluated left to right, so the reads follow the order of the
                // two writes above; swapping them would ask for a quaternion where a vector was
                // sent. The timestamp comes from the stream info, not from the values this
                // observer writes.
                Received.Add((stream.ReceiveVector3(), stream.ReceiveQuaternion(), info.Timestamp));
            }
        }
    }

    /// <summary>A second observer on the same view: animator-like parameters.</summary>
    private sealed class Params : IStreamObserver
    {
        public float Speed;
        public readonly List<(float, int, bool)> Received = new();

        public void OnSerialize(StreamBuffer stream, in StreamInfo info)
        {
            if (stream.IsWriting)
            {
                stream.SendNext(Speed);
                // The int and bool are constants so the reader's side can be checked by value,
                // while Speed changes with the frame.
                stream.SendNext(3);
                stream.SendNext(true);
            }
            else Received.Add((stream.ReceiveFloat(), stream.ReceiveInt(), stream.ReceiveBool()));
        }
    }

    [Fact]
    public void Owned_views_stream_in_observer_order_at_the_send_rate_with_sender_timestamps()
    {
        double now = 0;
        using var h = new NetHarness();
        // The lambda captures the variable, so each later assignment to now moves the owner's
        // clock. Only this client gets the manual clock here.
        var (a, _) = h.Connected("owner", s => s.Clock = () => now);
        a.CreateRoom("arena", new Kalvost.Net.Protocol.RoomOptions());
        h.PumpUntil(() => a.InRoom, "in room");
        var (b, recB) = h.Joined("arena", "copy");

        var e = a.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        var ownerPose = new Pose();
        var ownerParams = new Params();
        a.GetView(e.RootViewId)!.Observers.AddRange([ownerPose, ownerParams]);
        h.PumpUntil(() => recB.Instantiated.Count == 1, "copy created");
        var copyPose = new Pose();
        var copyParams = new Params();
        // Same order as on the owner: both observers share one view, and each reads from where the
        // one before it stopped, so a swap would hand the pose's values to Params.
        b.GetView(e.RootViewId)!.Observers.AddRange([copyPose, copyParams]);

        // Taken after the setup, so packets sent while connecting and pumping do not count towards
        // the rate.
        long before = a.StreamPacketsSent;
        for (int frame = 0; frame < 100; frame++)
        {
            // Time runs from 10.00 to 10.99.
            now = 10 + frame * 0.01; // 100 frames of 10 ms: one second
            ownerPose.Position = new Vector3(frame, 0, 0);
            ownerParams.Speed = frame;
            a.Service();
        }
        long sent = a.StreamPacketsSent - before;
        // The expected default is 20 updates a second, one every 0.05 s, far fewer than the 100
        // Service calls; 21 allows for one more at the edge of the interval.
        Assert.InRange(sent, 20, 21);
        // The clock stays at 10.99 while pumping, so no further update falls due and the copy's
        // count can be compared with a fixed number.
        h.PumpUntil(() => copyPose.Received.Count == sent, "copy read every update");
        Assert.Equal(sent, copyParams.Received.Count);
        for (int i = 1; i < copyPose.Received.Count; i++)
        {
            Assert.True(copyPose.Received[i].Item1.X > copyPose.Received[i - 1].Item1.X, "positions arrive in order");
            Assert.True(copyPose.Received[i].Item3 > copyPose.Received[i - 1].Item3, "timestamps grow");
        }
        // Position.X and Speed were both set to the frame number, so equal last values show that
        // the two observers' states were taken in the same frame.
        Assert.Equal(copyPose.Received[^1].Item1.X, copyParams.Received[^1].Item1);
        Assert.Equal((3, true), (copyParams.Received[0].Item2, copyParams.Received[0].Item3));
        // The owner only writes; its own state must not come back to it.
        Assert.Empty(ownerPose.Received);
    }

    [Fact]
    public void Send_rate_is_configurable()
    {
        double now = 0;
        using var h = new NetHarness();
        var (a, _) = h.Connected("owner", s => { s.Clock = () => now; s.SendRate = 10; });
        a.CreateRoom("arena", new Kalvost.Net.Protocol.RoomOptions());
        h.PumpUntil(() => a.InRoom, "in room");
        var e = a.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        // Nobody else joins this room, so the count below depends on what the client sends and not
        // on anyone receiving it.
        a.GetView(e.RootViewId)!.Observers.Add(new Pose());
        long before = a.StreamPacketsSent;
        for (int frame = 0; frame < 100; frame++)
        {
            now = 10 + frame * 0.01;
            a.Service();
        }
        // One second at 10 updates a second gives one every 0.1 s, so 10, or 11 with one at the
        // edge.
        Assert.InRange(a.StreamPacketsSent - before, 10, 11);
    }

    [Fact]
    public void State_for_a_view_the_sender_does_not_own_is_dropped_by_the_server()
    {
        using var h = new NetHarness();
        var (a, recA) = h.InNewRoom("arena");
        var (b, recB) = h.Joined("arena", "b");
        var e = a.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        var ownerPose = new Pose();
        a.GetView(e.RootViewId)!.Observers.Add(ownerPose);
        h.PumpUntil(() => recB.Instantiated.Count == 1, "created");
        // b forges a state packet for a's view
        var w = new Kalvost.Net.Protocol.WireWriter();
        w.WriteByte((byte)Kalvost.Net.Protocol.ClientOp.Stream);
        w.WriteDouble(1);
        w.WriteInt(e.RootViewId);
        // Length of the state that follows: 1 byte of type tag and three 4-byte floats, 1 + 12 =
        // 13. It has to match, so that the packet is well formed and ownership is the reason left
        // to drop it.
        w.WriteUShort(13);
        w.WriteByte((byte)Kalvost.Net.Protocol.NetValueType.Vector3);
        w.WriteVector3(new Vector3(9, 9, 9));
        // Sent as raw bytes, because b's ordinary streaming would not produce state for a view
        // that a owns.
        b.SendRawForTests(w.WrittenSpan, true);
        h.PumpUntil(() => h.Server.Stats.DroppedStreamPackets == 1, "dropped");
        Assert.Empty(ownerPose.Received);
        // The server drops the packet but keeps the connection of the client that sent it.
        Assert.True(b.IsConnected);
    }

    /// <summary>Writes a state block of exactly <see cref="Size"/> bytes (tag, length, payload).</summary>
    private sealed class Blob : IStreamObserver
    {
        public int Size;
        public byte Stamp;
        public readonly List<byte[]> Received = new();

        public void OnSerialize(StreamBuffer stream, in StreamInfo info)
        {
            if (stream.IsWriting)
            {
                // The tag takes 1 byte and the length 2, so a Size of 1003 gives a payload of 1000
                // bytes. Size must be at least 3 on a writing observer, or the array length would
                // be negative.
                var payload = new byte[Size - 3];
                Array.Fill(payload, Stamp);
                stream.SendNext(payload);
            }
            else Received.Add((byte[])stream.ReceiveNext()!);
        }
    }

    [Theory]
    [InlineData(1003)]
    [InlineData(2000)]
    [InlineData(Kalvost.Net.Protocol.ProtocolLimits.MaxStateBytes)]
    public void Large_state_up_to_the_limit_reaches_every_other_peer_and_nobody_is_disconnected(int size)
    {
        using var h = new NetHarness();
        var (a, _) = h.InNewRoom("arena");
        var (b, recB) = h.Joined("arena", "b");
        var (c, recC) = h.Joined("arena", "c");
        var e = a.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        var owner = new Blob { Size = size, Stamp = 7 };
        a.GetView(e.RootViewId)!.Observers.Add(owner);
        h.PumpUntil(() => recB.Instantiated.Count == 1 && recC.Instantiated.Count == 1, "copies created");
        // The copies leave Size and Stamp at zero, since they only read and never reach the
        // writing branch.
        var copyB = new Blob();
        var copyC = new Blob();
        b.GetView(e.RootViewId)!.Observers.Add(copyB);
        c.GetView(e.RootViewId)!.Observers.Add(copyC);

        // Waiting for three updates shows that state of this size keeps flowing and does not just
        // get through once.
        h.PumpUntil(() => copyB.Received.Count >= 3 && copyC.Received.Count >= 3, "large state arrived");
        Assert.All(copyB.Received.Concat(copyC.Received), p => Assert.True(p.Length == size - 3 && p.All(x => x == 7)));
        Assert.True(a.IsConnected && b.IsConnected && c.IsConnected);
        Assert.Equal(0, h.Server.Stats.Kicks);
        Assert.Equal(0, h.Server.Stats.ServerFaults);
        Assert.Equal(0, a.StateRefusals);
    }

    [Fact]
    public void State_over_the_limit_is_refused_by_the_client_with_a_clear_error()
    {
        using var h = new NetHarness();
        var (a, _) = h.InNewRoom("arena", nickname: "a");
        var (b, recB) = h.Joined("arena", "b");
        var e = a.Instantiate("Player", Vector3.Zero, Quaternion.Identity)!;
        // One byte past the limit: 4096 + 1 = 4097, the number looked for in the log line below.
        var owner = new Blob { Size = Kalvost.Net.Protocol.ProtocolLimits.MaxStateBytes + 1, Stamp = 1 };
        a.GetView(e.RootViewId)!.Observers.Add(owner);
        h.PumpUntil(() => recB.Instantiated.Count == 1, "copy created");
        var copy = new Blob();
        b.GetView(e.RootViewId)!.Observers.Add(copy);

        // A second refusal shows that the client tries again at a later update instead of giving
        // up on the view after the first.
        h.PumpUntil(() => a.StateRefusals >= 2, "oversized state refused");
        Assert.Contains(h.ClientLines, l => l.StartsWith("[a] ", StringComparison.Ordinal) && l.Contains("4097 bytes, more than the limit of 4096; not sent", StringComparison.Ordinal));
        // Back under the limit, state flows again; nothing of the oversized updates went out before it.
        owner.Stamp = 2;
        owner.Size = Kalvost.Net.Protocol.ProtocolLimits.MaxStateBytes;
        h.PumpUntil(() => copy.Received.Count >= 1, "state under the limit arrived");
        // Stamp was 1 for as long as the state was too large, so a first byte of 2 ties each block
        // to the time after the change. Size is 4096 by now, which makes the payload 4093 bytes.
        Assert.All(copy.Received, p => Assert.True(p.Length == owner.Size - 3 && p[0] == 2));
        Assert.True(a.IsConnected && b.IsConnected);
    }
}
