/*
 * Fills one world from a fixed seed, lets the loose bodies settle, then times physics steps,
 * sphere overlaps and ray casts against it. Setup prepares the query points and rays in advance,
 * so the query benchmarks spend their time in the physics calls and not on random numbers.
 * PhysicsStep moves the world on with each call, while the queries only read it. Each benchmark
 * returns a count, which keeps its work from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Physics;

namespace Kalvost.Bench.Physics;

/// <summary>
/// A level-sized physics world: 50,000 static colliders (boxes, spheres, capsules) over 400 m × 400 m
/// and 1,000 dynamic bodies resting on the floor. Measures one fixed step, 1,000 sphere overlaps and
/// 10,000 ray casts, all in steady state.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class PhysicsBenchmarks
{
    private const int StaticCount = 50_000;
    private const int DynamicCount = 1_000;
    private const float Half = 200f;

    private World _world = null!;
    private PhysicsWorld _physics = null!;
    private Vector3[] _points = null!;
    private Vector3[] _rayOrigins = null!;
    private Vector3[] _rayDirections = null!;
    /// <summary>
    /// Shared by the overlap queries so that none needs an array of its own. Each query overwrites
    /// it, and only the returned counts are used.
    /// </summary>
    private readonly Collider[] _overlapBuffer = new Collider[64];

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _physics = _world.Physics();
        // Layout, bodies and rays all draw from this one sequence, so a change in the number of
        // draws alters everything after it.
        var random = new Random(7);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);

        var floor = _world.CreateObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.Size = new Vector3(2 * Half, 1, 2 * Half));

        for (int i = 0; i < StaticCount; i++)
        {
            var go = _world.CreateObject("Static");
            go.Transform.Position = new Vector3(R(-Half, Half), R(0f, 3f), R(-Half, Half));
            // Boxes, spheres and capsules take turns, about 16,667 of each; only the boxes are
            // rotated.
            switch (i % 3)
            {
                case 0:
                    go.Transform.Rotation = MathUtil.Euler(0, R(0, 360), 0);
                    go.AddComponent<BoxCollider>(b => b.Size = new Vector3(R(0.3f, 1.5f), R(0.3f, 1.5f), R(0.3f, 1.5f)));
                    break;
                case 1:
                    go.AddComponent<SphereCollider>(s => s.Radius = R(0.2f, 0.8f));
                    break;
                default:
                    go.AddComponent<CapsuleCollider>(c => { c.Radius = R(0.2f, 0.5f); c.Height = R(1f, 3f); });
                    break;
            }
            // Makes 5,000 of the statics triggers. As 10 and 3 share no factor, the triggers fall
            // on all three shapes: 0 is a box, 10 a sphere, 20 a capsule. It comes after the
            // switch because the collider must exist by then.
            if (i % 10 == 0) go.GetComponent<Collider>()!.IsTrigger = true;
        }

        for (int i = 0; i < DynamicCount; i++)
        {
            var go = _world.CreateObject("Body");
            // Bodies start at 4 to 8, above the statics' centres at 0 to 3, and within 90% of the
            // half width, which keeps them off the floor's edge.
            go.Transform.Position = new Vector3(R(-Half * 0.9f, Half * 0.9f), R(4f, 8f), R(-Half * 0.9f, Half * 0.9f));
            if (i % 2 == 0) go.AddComponent<SphereCollider>(s => s.Radius = 0.4f);
            else go.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.8f));
            go.AddComponent<Rigidbody>();
        }

        _points = new Vector3[1_000];
        for (int i = 0; i < _points.Length; i++) _points[i] = new Vector3(R(-Half, Half), R(0f, 2f), R(-Half, Half));
        _rayOrigins = new Vector3[10_000];
        _rayDirections = new Vector3[10_000];
        for (int i = 0; i < _rayOrigins.Length; i++)
        {
            _rayOrigins[i] = new Vector3(R(-Half, Half), R(0.5f, 2f), R(-Half, Half));
            float yaw = R(0, MathF.Tau);
            // Headings cover the full circle with a slight tilt, at most about 11 degrees up or
            // down. Normalising makes the 50 passed to Raycast a distance in world units.
            _rayDirections[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw), R(-0.2f, 0.2f), MathF.Cos(yaw)));
        }

        // let the bodies fall and settle so the measured steps are steady state
        for (int i = 0; i < 300; i++) Step();
        // Called once here, since the query benchmarks do not call it themselves.
        _physics.SyncTransforms();
    }

    /// <summary>
    /// Setup and PhysicsStep share this, so settling and measuring run the same two calls in the
    /// same order.
    /// </summary>
    private void Step()
    {
        _physics.FixedStep(0.02f);
        _physics.AfterFixedStep();
    }

    [Benchmark(Description = "one physics step (1,000 dynamic + 50,000 static)")]
    public int PhysicsStep()
    {
        Step();
        return _physics.ActivePairCount;
    }

    [Benchmark(Description = "1,000 OverlapSphereNonAlloc r=2")]
    public int OverlapSpheres()
    {
        int total = 0;
        // Points lie at most 2 above the floor's top, so a radius of 2 reaches the floor as well
        // as nearby statics.
        for (int i = 0; i < _points.Length; i++) total += _physics.OverlapSphereNonAlloc(_points[i], 2f, _overlapBuffer);
        return total;
    }

    [Benchmark(Description = "10,000 Raycast 50 m")]
    public int Raycasts()
    {
        int hits = 0;
        for (int i = 0; i < _rayOrigins.Length; i++)
            if (_physics.Raycast(_rayOrigins[i], _rayDirections[i], out _, 50f)) hits++;
        return hits;
    }

    [Benchmark(Description = "10,000 Raycast unbounded")]
    public int RaycastsUnbounded()
    {
        int hits = 0;
        // Uses the same rays as Raycasts, so the difference in time comes from the missing
        // distance limit.
        for (int i = 0; i < _rayOrigins.Length; i++)
            if (_physics.Raycast(_rayOrigins[i], _rayDirections[i], out _)) hits++;
        return hits;
    }
}
