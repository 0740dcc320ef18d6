using System.Diagnostics;

namespace Kalvost.Engine.Hosting;

/// <summary>
/// Runs a world against the real clock until it asks to quit: measures each frame with a
/// stopwatch and, when the world sets a target frame rate, waits out the rest of the frame.
/// A window host drives frames itself and uses only <see cref="Tick"/>.
/// </summary>
public sealed class RealtimeHost
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;

    public RealtimeHost(World world) => World = world;

    public World World { get; }

    /// <summary>Runs one frame with the real time elapsed since the previous call (capped at 0.25 s).</summary>
    public void Tick()
    {
        double now = _clock.Elapsed.TotalSeconds;
        double dt = Math.Clamp(now - _last, 0, 0.25);
        _last = now;
        World.RunFrame(dt);
    }

    /// <summary>Runs frames until the world requests quit or the token is cancelled, then notifies quit.</summary>
    public void Run(CancellationToken cancel = default)
    {
        _last = _clock.Elapsed.TotalSeconds;
        while (!World.QuitRequested && !cancel.IsCancellationRequested)
        {
            double frameStart = _clock.Elapsed.TotalSeconds;
            Tick();
            int fps = World.Time.TargetFrameRate;
            double budget = fps > 0 ? 1.0 / fps : 1.0 / 60.0;
            double remaining = budget - (_clock.Elapsed.TotalSeconds - frameStart);
            if (remaining > 0.001) cancel.WaitHandle.WaitOne(TimeSpan.FromSeconds(remaining - 0.0005));
        }
        World.NotifyQuit();
    }
}
