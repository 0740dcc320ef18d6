namespace Kalvost.Game.Core;

/// <summary>Team ids of the online match.</summary>
public static class Teams
{
    public const int None = 0;
    public const int A = 1;
    public const int B = 2;
}
