using BenchmarkDotNet.Attributes;
using Kalvost.Net.Client;

namespace Kalvost.Bench.Net;

/// <summary>
/// A client's player list under joins and leaves in a room of many players: time per change, against
/// the sorted list it replaced (a linear insert and a full scan per change).
/// `dotnet run -c Release --project bench/Kalvost.Bench -- --filter '*PlayerList*'`
/// </summary>
[MemoryDiagnoser]
public class PlayerListBenchmarks
{
    private const int ChangesPerInvoke = 1000;

    [Params(1_000, 60_000)]
    public int Players { get; set; }

    private NetRoom _room = null!;
    private readonly List<NetPlayer> _old = new();
    private readonly List<int> _actors = new();
    private readonly Random _rng = new(14);
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _room = new NetRoom("bench");
        _old.Clear();
        _actors.Clear();
        for (_next = 1; _next <= Players; _next++)
        {
            var p = new NetPlayer(_next, "", "", false);
            _room.TryAdd(p);
            _old.Add(p);
            _actors.Add(_next);
        }
    }

    /// <summary>A leave of a random member, then a join, half the changes each; the room keeps its size.</summary>
    [Benchmark(OperationsPerInvoke = ChangesPerInvoke)]
    public int JoinLeave()
    {
        int sum = 0;
        for (int i = 0; i < ChangesPerInvoke / 2; i++)
        {
            _room.Remove(TakeRandomActor());
            var p = new NetPlayer(_next, "", "", false);
            _room.TryAdd(p);
            _actors.Add(_next++);
            sum += _room.Members[i % _room.Members.Count].ActorNumber;
        }
        return sum;
    }

    /// <summary>The same changes on the list the client kept before: a scan to remove, a linear search to insert.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = ChangesPerInvoke)]
    public int JoinLeaveOldList()
    {
        int sum = 0;
        for (int i = 0; i < ChangesPerInvoke / 2; i++)
        {
            int gone = TakeRandomActor();
            _old.RemoveAll(x => x.ActorNumber == gone);
            var p = new NetPlayer(_next, "", "", false);
            _old.RemoveAll(x => x.ActorNumber == p.ActorNumber);
            int at = 0;
            while (at < _old.Count && _old[at].ActorNumber < p.ActorNumber) at++;
            _old.Insert(at, p);
            _actors.Add(_next++);
            sum += _old[i % _old.Count].ActorNumber;
        }
        return sum;
    }

    private int TakeRandomActor()
    {
        int i = _rng.Next(_actors.Count);
        int actor = _actors[i];
        _actors[i] = _actors[^1];
        _actors.RemoveAt(_actors.Count - 1);
        return actor;
    }
}
