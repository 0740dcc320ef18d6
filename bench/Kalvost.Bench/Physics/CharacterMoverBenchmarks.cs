/*
 * Builds a fixed random level with a floor, small static obstacles and 100 movers, then times one
 * frame in which each mover takes a step. Setup also runs MoveAll 120 times, so the movers have
 * come down before timing starts. The frame counter and the positions carry over from one
 * invocation to the next, and the counter decides which way the movers walk.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Physics;

namespace Kalvost.Bench.Physics;

/// <summary>100 character movers walking through 20,000 static colliders: one frame's worth of moves.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class CharacterMoverBenchmarks
{
    private const float Half = 100f;
    private World _world = null!;
    private CharacterMover[] _movers = null!;
    private Vector3[] _headings = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        // The fixed seed gives the same level on each run. An added or removed draw shifts all the
        // later ones and makes results incomparable with earlier runs.
        var random = new Random(3);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var floor = _world.CreateObject("Floor");
        // Centre at -0.5 with a height of 1 puts the floor's top at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(2 * Half, 1, 2 * Half));
        for (int i = 0; i < 20_000; i++)
        {
            var go = _world.CreateObject("Static");
            go.Transform.Position = new Vector3(R(-Half, Half), R(0f, 1f), R(-Half, Half));
            go.Transform.Rotation = MathUtil.Euler(0, R(0, 360), 0);
            if (i % 2 == 0) go.AddComponent<BoxCollider>(b => b.Size = new Vector3(R(0.2f, 1.2f), R(0.1f, 0.6f), R(0.2f, 1.2f)));
            else go.AddComponent<SphereCollider>(s => s.Radius = R(0.1f, 0.5f));
        }
        _movers = new CharacterMover[100];
        _headings = new Vector3[_movers.Length];
        for (int i = 0; i < _movers.Length; i++)
        {
            var go = _world.CreateObject("Mover");
            go.Transform.Position = new Vector3(R(-Half * 0.8f, Half * 0.8f), 2f, R(-Half * 0.8f, Half * 0.8f));
            _movers[i] = go.AddComponent<CharacterMover>(m => { m.Radius = 0.35f; m.Height = 1.8f; });
            float yaw = R(0, MathF.Tau);
            // 5/60 is about 0.083 units a frame, a walk of 5 units per second at 60 frames.
            _headings[i] = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * (5f / 60f);
        }
        // At 0.1 down per frame these ask for 12 units of descent, well over the 2 the movers
        // start at.
        for (int i = 0; i < 120; i++) MoveAll();
    }

    [Benchmark(Description = "100 CharacterMover.Move (walk + gravity)")]
    public int MoveAll()
    {
        int grounded = 0;
        // walk out and back so the movers stay inside the level
        float sign = (_frame++ / 300) % 2 == 0 ? 1f : -1f;
        for (int i = 0; i < _movers.Length; i++)
        {
            _movers[i].Move(_headings[i] * sign + new Vector3(0, -0.1f, 0));
            if (_movers[i].IsGrounded) grounded++;
        }
        return grounded;
    }
}
