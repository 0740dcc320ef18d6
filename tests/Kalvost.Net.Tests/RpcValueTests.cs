/*
 * Sends one value of each listed type in a real call from one client to another and checks that it
 * arrives equal. The fixture opens the room and registers view 7 on both clients once; the cases
 * then share them, so the receiver's log grows from case to case.
 */
using System.Numerics;
using Kalvost.Net.Client;
using Kalvost.Net.Protocol;

namespace Kalvost.Net.Tests;

/// <summary>One room shared by the cases of the argument table.</summary>
public sealed class TwoPeerRoom : IDisposable
{
    public TwoPeerRoom()
    {
        Harness = new NetHarness();
        (Sender, _) = Harness.InNewRoom("values");
        (Receiver, _) = Harness.Joined("values", "receiver");
        Sender.RegisterView(7, 0, new CallLog());
        Receiver.RegisterView(7, 0, Log);
    }

    public NetHarness Harness { get; }
    public NetClient Sender { get; }
    public NetClient Receiver { get; }
    public CallLog Log { get; } = new();

    public void Dispose() => Harness.Dispose();
}

public sealed class RpcValueTests(TwoPeerRoom room) : IClassFixture<TwoPeerRoom>
{
    public static TheoryData<object?> WireValues() => new()
    {
        42, -1.5f, true, "Roll", new Vector2(1, 2), new Vector3(1, 2, 3), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new byte[] { 1, 2, 3 }, new[] { 1, 2 }, new[] { 0.5f }, new[] { "a", "b" }, new[] { new Vector3(4, 5, 6) },
        new[] { Quaternion.Identity }, new[] { true, false }, 7L, 2.5d, (byte)9, null, new object?[] { 1, "x", new Vector3(1, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(WireValues))]
    public void Every_argument_type_arrives_as_sent(object? value)
    {
        // Earlier cases leave their calls in the log, so this case's call is found at index
        // before, not at 0.
        int before = room.Log.Args.Count;
        // The "tail" argument shows that decoding took exactly the value's own bytes; reading too
        // few or too many would garble it.
        room.Sender.Rpc(7, "Echo", CallTarget.Others, value, "tail");
        room.Harness.PumpUntil(() => room.Log.Args.Count == before + 1, "call");
        Assert.Equal(value, room.Log.Args[before][0]);
        Assert.Equal("tail", room.Log.Args[before][1]);
    }
}
