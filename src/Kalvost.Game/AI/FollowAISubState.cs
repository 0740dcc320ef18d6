namespace Kalvost.Game.AI;

/// <summary>How a companion moves toward its follow target.</summary>
public enum FollowAISubState
{
    Idle = 0,
    Run = 1,
    Walk = 2,
    Shooting = 3,
}
