/*
 * Names a set of easing curves and evaluates them through one stateless function that clamps the
 * input first.
 */
namespace Kalvost.Toolkit.Tweening;

/// <summary>Easing curves mapping 0..1 to 0..1 (exactly 0 at 0 and 1 at 1).</summary>
public enum Easing
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InOutSine,
    OutBack,
}

public static class EasingFunctions
{
    public static float Apply(Easing easing, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // OutBack overshoots on its way: t = 0.5 gives about 1.088 before it settles at 1. Linear
        // takes the default arm.
        return easing switch
        {
            Easing.InQuad => t * t,
            Easing.OutQuad => 1f - (1f - t) * (1f - t),
            Easing.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
            Easing.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Easing.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
            _ => t,
        };
    }
}
