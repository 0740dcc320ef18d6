namespace Kalvost.Game.AI;

/// <summary>What a companion is doing as a whole.</summary>
public enum FollowAIMainState
{
    Stand = 0,
    Follow = 1,
    Shooting = 2,
}
