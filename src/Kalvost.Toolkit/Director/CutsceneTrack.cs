namespace Kalvost.Toolkit.Director;

/// <summary>
/// One track of a cutscene. The cutscene evaluates every track at the current time each frame;
/// <see cref="Evaluate"/> must set the full state for that time (so jumping to any time, the end
/// included, leaves nothing half-applied).
/// </summary>
public abstract class CutsceneTrack
{
    protected CutsceneTrack(string name) => Name = name;

    public string Name { get; }

    /// <summary>The group whose actor this track drives, if any.</summary>
    public ActorTrackGroup? Group { get; internal set; }

    /// <summary>Time of the last key or clip end, in seconds.</summary>
    public abstract float End { get; }

    /// <summary>Called when the cutscene starts playing from the beginning.</summary>
    protected internal virtual void Begin(Cutscene cutscene) { }

    /// <summary>Applies the state at <paramref name="time"/>; <paramref name="previousTime"/> is the time of the last evaluation (for signals).</summary>
    protected internal abstract void Evaluate(Cutscene cutscene, float time, float previousTime, bool skipping);

    /// <summary>Called when the cutscene stops (after the final evaluation when it ran or was skipped to the end).</summary>
    protected internal virtual void Stopped(Cutscene cutscene) { }

    /// <summary>Validates authored values; throws <see cref="ArgumentException"/> for negative times or durations.</summary>
    protected static void RequireNonNegative(float value, string what)
    {
        if (!float.IsFinite(value) || value < 0f) throw new ArgumentException($"{what} must be a finite value of 0 or more (got {value}).");
    }
}
