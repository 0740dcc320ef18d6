namespace Kalvost.Engine.Animation;

/// <summary>A state-behaviour call or animation event recorded during evaluation and dispatched after it.</summary>
internal readonly record struct AnimatorCallback(AnimatorCallbackKind Kind, int Layer, int State, float NormalizedTime, AnimationEvent? Event);
