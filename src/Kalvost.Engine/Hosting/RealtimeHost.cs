using System.Diagnostics;

namespace Kalvost.Engine.Hosting;

/// <summary>
/// Runs a world against the real clock: the one clock of a windowed or server run. <see cref="Tick"/>
/// runs a frame with the real time since the previous one; <see cref="Step"/> runs a frame of a fixed
/// length (replays and screenshots) on the same clock. <see cref="Run"/> loops until the world asks to
/// quit, waiting out the rest of each frame; a window host drives frames itself and calls Tick or Step.
/// </summary>
public sealed class RealtimeHost
{
    /// <summary>The length given to the first frame, which has no previous frame to measure from.</summary>
    public const double FirstFrame = 1.0 / 60.0;

    /// <summary>Longest frame the world sees: a stall (a debugger, a dragged window) is not replayed as one huge step.</summary>
    public const double MaxFrame = 0.25;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last = double.NaN;

    public RealtimeHost(World world) => World = world;

    public World World { get; }

    /// <summary>Seconds since the host was made, on its clock.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Runs one frame with the real time elapsed since the previous frame (capped at <see cref="MaxFrame"/>).</summary>
    public void Tick()
    {
        double now = Now;
        double dt = double.IsNaN(_last) ? FirstFrame : Math.Clamp(now - _last, 0, MaxFrame);
        _last = now;
        World.RunFrame(dt);
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> whatever the clock says.</summary>
    public void Step(double deltaSeconds)
    {
        _last = Now;
        World.RunFrame(deltaSeconds);
    }

    /// <summary>Runs frames until the world requests quit or the token is cancelled, then notifies quit.</summary>
    public void Run(CancellationToken cancel = default)
    {
        while (!World.QuitRequested && !cancel.IsCancellationRequested)
        {
            double frameStart = Now;
            Tick();
            int fps = World.Time.TargetFrameRate;
            double budget = fps > 0 ? 1.0 / fps : FirstFrame;
            double remaining = budget - (Now - frameStart);
            if (remaining > 0.001) cancel.WaitHandle.WaitOne(TimeSpan.FromSeconds(remaining - 0.0005));
        }
        World.NotifyQuit();
    }
}
