namespace Kalvost.Engine.Animation;

/// <summary>
/// A call made when a state's normalized time passes <see cref="NormalizedTime"/> (0..1 within a
/// loop): the named method on the animator's object, with the optional argument.
/// </summary>
public sealed record AnimationEvent(float NormalizedTime, string FunctionName, object? Argument = null);
