using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Objects;
using Kalvost.Net.Client;
using Kalvost.Networking;

namespace Kalvost.Game.Tests.Networking;

/// <summary>A behaviour that records which remote overload ran, with what and from whom.</summary>
public sealed class ProbeCalls : Behaviour
{
    public readonly List<string> Seen = new();
    public int LastSender;

    [NetRpc] public void Hit(int amount) => Seen.Add("Hit(int " + amount + ")");
    [NetRpc] public void Hit(string what) => Seen.Add("Hit(string " + what + ")");
    [NetRpc] public void Aim(float speed, Vector3 at, Quaternion q) => Seen.Add($"Aim({speed}, {at.X}, {q.W})");
    [NetRpc] public void Shoot(string handler, string weapon) => Seen.Add("Shoot2 " + handler + weapon);
    [NetRpc] public void Shoot(string aim, string handler, string weapon) => Seen.Add("Shoot3 " + aim + handler + weapon);
    [NetRpc] public void Order(int n, NetCallInfo info) { Seen.Add("Order " + n); LastSender = info.SenderActor; }
    [NetRpc] public void Boom() => throw new InvalidOperationException("boom");

    // not marked: never callable from the wire
    public void Secret() => Seen.Add("Secret");
}

/// <summary>An observed component streaming a position and a counter.</summary>
public sealed class ProbeState : Behaviour, INetObserved
{
    public Vector3 Received;
    public int Counter;
    public double LastTimestamp;
    public int ExtraValues;

    /// <summary>Whether it tells the view how many values it reads (off: the view finds out while reading).</summary>
    public bool Counted = true;

    public int NetValueCount => Counted ? 2 : -1;

    public void OnNetSerialize(StreamBuffer stream, in StreamInfo info)
    {
        if (stream.IsWriting)
        {
            stream.SendNext(Transform.Position);
            stream.SendNext(Counter);
            for (int i = 0; i < ExtraValues; i++) stream.SendNext(1f);
        }
        else
        {
            Received = stream.ReceiveVector3();
            Counter = stream.ReceiveInt();
            LastTimestamp = info.Timestamp;
        }
    }
}

/// <summary>Second observed component: it must be read after <see cref="ProbeState"/>.</summary>
public sealed class ProbeTail : Behaviour, INetObserved
{
    public string Word = "";

    public int NetValueCount => 1;

    public void OnNetSerialize(StreamBuffer stream, in StreamInfo info)
    {
        if (stream.IsWriting) stream.SendNext(Word);
        else Word = stream.ReceiveString();
    }
}

public static class ProbePrefabs
{
    /// <summary>Registers "Probe" (one view, two observed components) and, when asked, "Pair" (a root and a child view).</summary>
    public static void Register(World w, bool tailed = true)
    {
        w.Resources.Register(new Prefab("Probe", world =>
        {
            var go = world.CreateObject("Probe");
            var state = go.AddComponent<ProbeState>();
            var tail = go.AddComponent<ProbeTail>();
            go.AddComponent<ProbeCalls>();
            var view = go.AddComponent<NetView>();
            view.ObservedComponents.Add(state);
            if (tailed) view.ObservedComponents.Add(tail);
            return go;
        }));
        w.Resources.Register(new Prefab("Pair", world =>
        {
            var go = world.CreateObject("Pair");
            go.AddComponent<ProbeCalls>();
            go.AddComponent<NetView>();
            var child = world.CreateObject("PairChild");
            child.Transform.SetParent(go.Transform, false);
            child.AddComponent<ProbeCalls>();
            child.AddComponent<NetView>();
            return go;
        }));
    }
}
