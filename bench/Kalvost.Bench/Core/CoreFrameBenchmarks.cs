/*
 * Measures four worlds, all built in Setup, so that one kind of engine work dominates in each.
 * Three are filled by Populate with a single behaviour type and then stepped one frame per
 * benchmark call, carrying their state from call to call. The fourth holds only a registered
 * scene, and its benchmark loads that scene by name instead of running a frame.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Kalvost.Engine;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.Scheduling;

namespace Kalvost.Bench.Core;

/// <summary>Frame cost of the engine core: Update dispatch, coroutines, scheduled calls, scene loads.</summary>
[MemoryDiagnoser]
public class CoreFrameBenchmarks
{
    private World _updates = null!;
    private World _coroutines = null!;
    private World _invokes = null!;
    private World _loads = null!;

    public sealed class Spinner : Behaviour
    {
        public float Angle;

        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    public sealed class Waiter : Behaviour
    {
        public int Wakes;
        /// <summary>
        /// The same instance is yielded on each pass, so the loop itself does not allocate a wait
        /// object per wake.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.05f);

        protected internal override void Start() => StartCoroutine(Loop());

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return _wait;
                Wakes++;
            }
        }
    }

    public sealed class Repeater : Behaviour
    {
        public int Calls;

        protected internal override void Start() => InvokeRepeating(nameof(Tick), 0.05f, 0.05f);

        public void Tick() => Calls++;
    }

    private static World Populate<T>(int count) where T : Behaviour, new()
    {
        var w = new World();
        for (int i = 0; i < count; i++) w.CreateObject("o" + i).AddComponent<T>();
        // Ten frames are about 0.167 s, more than three of the 0.05 s waits, so start-up and the
        // first wake-ups are over before measuring.
        for (int i = 0; i < 10; i++) w.RunFrame(1 / 60.0); // reach steady state
        return w;
    }

    [GlobalSetup]
    public void Setup()
    {
        _updates = Populate<Spinner>(10_000);
        _coroutines = Populate<Waiter>(1_000);
        _invokes = Populate<Repeater>(1_000);
        _loads = new World();
        _loads.Scenes.Add(new SceneDefinition("Big", ctx =>
        {
            for (int i = 0; i < 5_000; i++)
            {
                var go = ctx.CreateObject("prop" + i);
                // Even indices only, so 2,500 of the 5,000 objects carry a behaviour and the rest
                // are bare.
                if (i % 2 == 0) go.AddComponent<Spinner>();
            }
        }));
    }

    [Benchmark(Description = "Frame with 10,000 Update behaviours")]
    public void UpdateDispatch() => _updates.RunFrame(1 / 60.0);

    [Benchmark(Description = "Frame with 1,000 coroutines waiting on seconds")]
    public void CoroutineFrame() => _coroutines.RunFrame(1 / 60.0);

    [Benchmark(Description = "Frame with 1,000 repeating scheduled calls")]
    public void InvokeFrame() => _invokes.RunFrame(1 / 60.0);

    [Benchmark(Description = "Single load of a 5,000-object scene")]
    public void SceneLoad() => _loads.Scenes.LoadScene("Big");
}
