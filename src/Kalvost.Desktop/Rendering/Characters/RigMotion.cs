using System.Numerics;

namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>
/// What the poser remembers of one character between frames: the last drawn pose (to fade out of a
/// pose that snapped), and where it was and how far through its cycle (to measure its stride).
/// </summary>
internal sealed class RigMotion
{
    /// <summary>Seconds a snapped pose change takes to fade in.</summary>
    public const float SnapFade = 0.16f;

    public readonly PoseSample Last = new();
    public readonly PoseSample FadeFrom = new();

    public bool HasHistory;
    public long Frame = long.MinValue;
    public string? LastPose;
    public string? LastNext;
    public float LastWeight;
    public float LastTime;
    public string? LastGait;
    public float LastGaitTime;
    public Vector3 LastPosition;

    /// <summary>Seconds left of the current fade (0: none).</summary>
    public float FadeLeft;

    /// <summary>Measured metres per gait cycle, smoothed; NaN until measured.</summary>
    public float CycleDistance = float.NaN;
}
