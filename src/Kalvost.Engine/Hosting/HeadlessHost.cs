namespace Kalvost.Engine.Hosting;

/// <summary>
/// Runs a world with a manual clock: each <see cref="Step"/> runs frames of a delta chosen by the
/// caller, so time-dependent behaviour is tested without waiting.
/// </summary>
public sealed class HeadlessHost
{
    public const double DefaultFrame = 1.0 / 60.0;

    public HeadlessHost(World? world = null) => World = world ?? new World();

    public World World { get; }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> real seconds each.</summary>
    public void Step(int frames = 1, double deltaSeconds = DefaultFrame)
    {
        for (int i = 0; i < frames; i++) World.RunFrame(deltaSeconds);
    }

    /// <summary>Runs frames until real time has advanced by at least <paramref name="seconds"/>.</summary>
    public void StepSeconds(double seconds, double deltaSeconds = DefaultFrame)
    {
        double end = World.Time.RealtimeAsDouble + seconds - 1e-9;
        while (World.Time.RealtimeAsDouble < end) World.RunFrame(deltaSeconds);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600, double deltaSeconds = DefaultFrame)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.RunFrame(deltaSeconds);
        }
        return condition();
    }
}
