namespace Kalvost.Engine.Quality;

/// <summary>What a quality change touched, so the renderer redoes only that.</summary>
[Flags]
public enum QualityChangeKind
{
    None = 0,
    Level = 1 << 0,
    Effects = 1 << 1,
    FrameRate = 1 << 2,
    Levels = 1 << 3,
}

/// <summary>One change of the quality settings, passed to <see cref="QualitySettings.Changed"/>.</summary>
/// <param name="Kind">What changed.</param>
/// <param name="ApplyExpensiveChanges">False asks the renderer to defer costly work (such as re-creating anti-aliased targets).</param>
public readonly record struct QualityChange(QualityChangeKind Kind, bool ApplyExpensiveChanges);
