namespace Kalvost.Engine.Timing;

/// <summary>
/// The world's clock. Game time advances by the frame's real delta times the time scale
/// (capped by <see cref="MaximumDeltaTime"/>); real time always advances. Inside a fixed step,
/// <see cref="DeltaTime"/> is the fixed step.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;
    private float _deltaTime;

    /// <summary>Fixed physics step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Largest game-time advance of one frame; longer frames are slowed down rather than skipped over.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>0 freezes game time, fixed steps, game-time waits and scheduled calls.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0f ? Math.Min(value, 100f) : 0f;
    }

    /// <summary>Game seconds of this frame (the fixed step inside FixedUpdate).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Real seconds since the last frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the world started.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    /// <summary>Game time of the current fixed step while inside FixedUpdate.</summary>
    public double FixedTimeAsDouble { get; private set; }

    /// <summary>Real seconds since the world started (also advances while time scale is 0).</summary>
    public float UnscaledTime => (float)RealtimeAsDouble;

    public float RealtimeSinceStartup => (float)RealtimeAsDouble;

    public double RealtimeAsDouble { get; private set; }

    /// <summary>Frames run so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Frames per second the host should aim for; -1 means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Capped number of fixed steps one frame may run to catch up.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    private double _fixedAccumulator;

    internal void BeginFrame(double unscaledDelta)
    {
        if (!double.IsFinite(unscaledDelta) || unscaledDelta < 0) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledDelta;
        RealtimeAsDouble += unscaledDelta;
        double scaled = Math.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        _deltaTime = (float)scaled;
        TimeAsDouble += scaled;
        _fixedAccumulator += scaled;
    }

    /// <summary>Number of fixed steps due this frame; leftover time beyond the cap is dropped.</summary>
    internal int TakeFixedSteps()
    {
        double step = FixedDeltaTime;
        if (step <= 0) return 0;
        int n = (int)Math.Floor((_fixedAccumulator + 1e-9) / step);
        if (n > MaxFixedStepsPerFrame)
        {
            n = MaxFixedStepsPerFrame;
            _fixedAccumulator = 0;
        }
        else
        {
            _fixedAccumulator -= n * step;
            if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        }
        return n;
    }

    internal void SetFixedTime(double t) => FixedTimeAsDouble = t;
}
