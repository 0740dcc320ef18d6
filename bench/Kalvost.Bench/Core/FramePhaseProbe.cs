/*
 * Works like a lap timer: BeginFrame takes the first timestamp, and each later mark charges the
 * time since the previous one to a phase and becomes the new starting point. Attach adds the small
 * probe systems, whose Order values put them around the engine's systems, and all of them write to
 * one shared probe. Run frames after attaching, call Reset to drop warm-up frames, then Print for
 * averages.
 */
using System.Diagnostics;
using Kalvost.Engine;

namespace Kalvost.Bench.Core;

/// <summary>
/// Splits a world's frame into phases by timing marks from probe systems placed around the engine's own
/// (physics, navigation, animation), so a benchmark can say where a frame goes without touching engine code.
/// </summary>
internal sealed class FramePhaseProbe
{
    /// <summary>
    /// The position in this array is the number passed to Mark, so inserting or reordering a label
    /// means changing the probe systems too.
    /// </summary>
    private static readonly string[] Labels =
    {
        "begin + fixed-update behaviours", "physics step", "physics events", "update behaviours",
        "other after-update", "navigation", "between", "animation", "scheduler, coroutines, late update", "late frame + end",
    };

    private readonly double[] _ms = new double[Labels.Length];
    private long _last;
    private int _frames;

    public static FramePhaseProbe Attach(World world)
    {
        var probe = new FramePhaseProbe();
        world.AddSystem(new First { Probe = probe });
        world.AddSystem(new BeforePhysics { Probe = probe });
        world.AddSystem(new AfterPhysics { Probe = probe });
        world.AddSystem(new BeforeNavigation { Probe = probe });
        world.AddSystem(new AfterNavigation { Probe = probe });
        world.AddSystem(new BeforeAnimation { Probe = probe });
        world.AddSystem(new AfterAnimation { Probe = probe });
        world.AddSystem(new Last { Probe = probe });
        return probe;
    }

    /// <summary>
    /// _last is left alone because BeginFrame sets it again. Call this between frames, or the
    /// current frame is counted with only part of its time.
    /// </summary>
    public void Reset()
    {
        Array.Clear(_ms);
        _frames = 0;
    }

    public void Print(TextWriter to)
    {
        double total = _ms.Sum();
        // The Max calls here and below keep the figures at zero rather than NaN when no frame has
        // run.
        to.WriteLine($"//   phases over {_frames} frames, ms per frame (total {total / Math.Max(1, _frames):0.000}):");
        for (int i = 0; i < Labels.Length; i++)
            to.WriteLine($"//     {Labels[i],-36} {_ms[i] / Math.Max(1, _frames),8:0.000}  {_ms[i] / Math.Max(1e-9, total) * 100,5:0.0} %");
    }

    private void Start() => _last = Stopwatch.GetTimestamp();

    /// <summary>
    /// Adds to the total, so a phase marked several times in a frame, as with repeated fixed steps,
    /// is summed. If a phase's mark is not reached, its time goes to whichever mark comes next.
    /// </summary>
    private void Mark(int label)
    {
        long now = Stopwatch.GetTimestamp();
        _ms[label] += (now - _last) * 1000.0 / Stopwatch.Frequency;
        _last = now;
    }

    private abstract class ProbeSystem : WorldSystem
    {
        public FramePhaseProbe Probe = null!;
    }

    /// <summary>
    /// The lowest Order puts its AfterUpdate mark ahead of the other probes' marks, closing the
    /// Update phase before label 4 begins.
    /// </summary>
    private sealed class First : ProbeSystem
    {
        public override int Order => int.MinValue;
        protected internal override void BeginFrame() => Probe.Start();
        protected internal override void AfterUpdate(float deltaTime) => Probe.Mark(3);
        protected internal override void LateFrame() => Probe.Mark(8);
    }

    private sealed class BeforePhysics : ProbeSystem
    {
        public override int Order => SystemOrder.Physics - 1;
        protected internal override void FixedStep(float fixedDeltaTime) => Probe.Mark(0);
    }

    private sealed class AfterPhysics : ProbeSystem
    {
        public override int Order => SystemOrder.Physics + 1;
        protected internal override void FixedStep(float fixedDeltaTime) => Probe.Mark(1);
        protected internal override void AfterFixedStep() => Probe.Mark(2);
    }

    private sealed class BeforeNavigation : ProbeSystem
    {
        public override int Order => SystemOrder.Navigation - 1;
        protected internal override void AfterUpdate(float deltaTime) => Probe.Mark(4);
    }

    private sealed class AfterNavigation : ProbeSystem
    {
        public override int Order => SystemOrder.Navigation + 1;
        protected internal override void AfterUpdate(float deltaTime) => Probe.Mark(5);
    }

    private sealed class BeforeAnimation : ProbeSystem
    {
        public override int Order => SystemOrder.Animation - 1;
        protected internal override void AfterUpdate(float deltaTime) => Probe.Mark(6);
    }

    private sealed class AfterAnimation : ProbeSystem
    {
        public override int Order => SystemOrder.Animation + 1;
        protected internal override void AfterUpdate(float deltaTime) => Probe.Mark(7);
    }

    /// <summary>
    /// The highest Order lets other systems finish EndFrame first, so their work still falls inside
    /// label 9.
    /// </summary>
    private sealed class Last : ProbeSystem
    {
        public override int Order => int.MaxValue;
        protected internal override void EndFrame()
        {
            Probe.Mark(9);
            Probe._frames++;
        }
    }
}
