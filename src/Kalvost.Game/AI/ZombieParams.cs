/*
 * Names shared with the animator controller; ZombieAI.SetBools writes the first five together so
 * that one state is on at a time, and a changed spelling would no longer match the controller.
 */
namespace Kalvost.Game.AI;

/// <summary>Animator vocabulary of the zombie and the pistol gunmen.</summary>
public static class ZombieParams
{
    public const string IsIdle = "isIdle";
    public const string IsWalk = "isWalk";
    public const string IsRun = "isRun";
    public const string IsAttack = "isAttack";
    public const string IsGetHit = "isGetHit";

    public const string RelaxedWalk = "RelaxedWalk";
    public const string Idle = "Idle";
    public const string RunAim = "RunAim";
    public const string PistolShoot = "Pistol_Shoot";
    public const string ReactionHard = "reaction_hard";
}
