namespace Kalvost.Engine.Animation;

/// <summary>
/// What the renderer draws for one layer: the current pose at its time and, during a
/// transition, the next pose blended in by <see cref="BlendWeight"/>.
/// </summary>
public readonly record struct AnimatorLayerPose(
    int LayerIndex,
    float LayerWeight,
    string? Mask,
    string? CurrentPose,
    float CurrentNormalizedTime,
    bool CurrentLoop,
    string? NextPose,
    float NextNormalizedTime,
    bool NextLoop,
    float BlendWeight)
{
    /// <summary>Position within the current clip, 0..1 (wrapped when looping, held at the end otherwise).</summary>
    public float CurrentClipTime => ClipTime(CurrentNormalizedTime, CurrentLoop);

    public float NextClipTime => ClipTime(NextNormalizedTime, NextLoop);

    public static float ClipTime(float normalizedTime, bool loop)
    {
        if (!loop) return normalizedTime < 0f ? 0f : normalizedTime > 1f ? 1f : normalizedTime;
        float f = normalizedTime - MathF.Floor(normalizedTime);
        return f;
    }
}
