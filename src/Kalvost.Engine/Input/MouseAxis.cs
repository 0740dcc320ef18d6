namespace Kalvost.Engine.Input;

/// <summary>The pointer motions an axis can read.</summary>
public enum MouseAxis
{
    None,
    X,
    Y,
    ScrollWheel,
}
