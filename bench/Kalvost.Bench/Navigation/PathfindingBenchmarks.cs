using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvost.Engine.Navigation;

namespace Kalvost.Bench.Navigation;

/// <summary>
/// Path search plus string pulling on a 256×256 grid strewn with walls. 101 seeded random start/goal pairs are ranked
/// by the cost of their grid route (the same for any optimal search, so figures of two searches time the same pairs);
/// the median and the worst pair are timed alone, and all pairs together give the mean.
/// </summary>
[MemoryDiagnoser]
public class PathfindingBenchmarks
{
    private const int Size = 256;
    private const int Pairs = 101;
    private NavPathfinder _finder = null!;
    private readonly NavPath _path = new();
    private (Vector3 From, Vector3 To)[] _pairs = null!;
    private (Vector3 From, Vector3 To) _median, _worst;

    /// <summary>Cells expanded by the median and the longest pair (printed by the setup for the report).</summary>
    public int MedianExpanded { get; private set; }

    public int WorstExpanded { get; private set; }

    internal static NavGrid WalledGrid(int seed)
    {
        var grid = new NavGrid(Vector3.Zero, 0.5f, Size, Size);
        var rng = new Random(seed);
        for (int i = 0; i < 220; i++)
        {
            int x = rng.Next(Size), z = rng.Next(Size), len = rng.Next(8, 48);
            if (rng.Next(2) == 0) grid.SetWalkable(x, z, x + len, z + 1, false);
            else grid.SetWalkable(x, z, x + 1, z + len, false);
        }
        return grid;
    }

    [GlobalSetup]
    public void Setup()
    {
        var grid = WalledGrid(7);
        _finder = new NavPathfinder(grid);
        var rng = new Random(11);
        _pairs = new (Vector3, Vector3)[Pairs];
        var cost = new (float Route, int Index)[Pairs];
        var expanded = new int[Pairs];
        for (int i = 0; i < Pairs; i++)
        {
            _pairs[i] = (RandomWalkable(grid, rng), RandomWalkable(grid, rng));
            _finder.FindPath(_pairs[i].From, _pairs[i].To, _path);
            cost[i] = (_finder.LastRouteCost, i);
            expanded[i] = _finder.LastExpanded;
        }
        Array.Sort(cost);
        _median = _pairs[cost[Pairs / 2].Index];
        _worst = _pairs[cost[Pairs - 1].Index];
        MedianExpanded = expanded[cost[Pairs / 2].Index];
        WorstExpanded = expanded[cost[Pairs - 1].Index];
        _finder.FindPath(_median.From, _median.To, _path);
        Console.WriteLine($"// median pair: {MedianExpanded} cells expanded, {_path.CornerCount} corners, {_path.Length:F1} m, {_path.Status}");
        _finder.FindPath(_worst.From, _worst.To, _path);
        Console.WriteLine($"// worst pair: {WorstExpanded} cells expanded, {_path.CornerCount} corners, {_path.Length:F1} m, {_path.Status}");
    }

    private static Vector3 RandomWalkable(NavGrid grid, Random rng)
    {
        while (true)
        {
            int x = rng.Next(Size), z = rng.Next(Size);
            if (grid.IsWalkable(x, z)) return grid.CellCenter(x, z);
        }
    }

    [Benchmark]
    public bool MedianPath() => _finder.FindPath(_median.From, _median.To, _path);

    [Benchmark]
    public bool WorstPath() => _finder.FindPath(_worst.From, _worst.To, _path);

    [Benchmark(OperationsPerInvoke = Pairs)]
    public int MeanOfAllPairs()
    {
        int corners = 0;
        for (int i = 0; i < _pairs.Length; i++)
        {
            _finder.FindPath(_pairs[i].From, _pairs[i].To, _path);
            corners += _path.CornerCount;
        }
        return corners;
    }

    /// <summary>Opposite corners of an empty grid: the search runs straight down the diagonal.</summary>
    [Benchmark]
    public bool OpenCornerToCorner() => _openFinder.FindPath(new Vector3(0.25f, 0, 0.25f), new Vector3(127.75f, 0, 127.75f), _path);

    private readonly NavPathfinder _openFinder = new(new NavGrid(Vector3.Zero, 0.5f, Size, Size));
}
