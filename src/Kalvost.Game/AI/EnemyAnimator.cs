/*
 * Gathers the strings, hashes and layer numbers that address an enemy's animator, so that callers
 * share one spelling. The names are compile-time constants, and the hashes are worked out from
 * them once, when the class is initialised, so a changed name carries over to its hash. Layer
 * numbers count from zero: EnemyAI.SetAnimLayerWeight leaves an animator with eight or fewer
 * layers alone, because layer 8 needs nine.
 */
using Kalvost.Engine.Animation;

namespace Kalvost.Game.AI;

/// <summary>The animator vocabulary of enemies: parameter, state and transition names with their hashes.</summary>
public static class EnemyAnimator
{
    /// <summary>
    /// The values have to match the animator's own names letter for letter, odd spellings included.
    /// As constants they are also copied into assemblies that use them, so those need a rebuild
    /// after a change.
    /// </summary>
    public const string InputVerticalName = "InputVertical";
    public const string InputHorizontalName = "InputHorizontal";
    public const string InputMagnitudeName = "InputMagnitude";
    public const string MoveSetIdName = "MoveSet_ID";
    public const string AttackIdName = "AttackID";
    public const string HitDirectionName = "HitDirection";
    public const string ReactionIdName = "ReactionID";
    public const string AttackCountName = "AttackCount";
    public const string IsCrouchingName = "IsCrouching";
    public const string IsStrafingName = "IsStrafing";
    public const string ExitName = "Exit";
    public const string StrongAttackName = "StrongAttack";
    public const string TriggerReactionName = "TriggerReaction";
    public const string ApologizeName = "Apologize";
    /// <summary>
    /// From here to StaggerExitName the names have no hash field below; callers use the string
    /// itself.
    /// </summary>
    public const string DeathName = "deathanimm";
    public const string StaggerName = "Stagger";
    public const string StaggerExitName = "StaggerExit";

    /// <summary>Transition on the attack layer that holds the agent still while it runs.</summary>
    public const string StrongAttacksTransition = "StrongAttacks";
    public const string BigFromFrontState = "Big_From_Front";
    public const string RollState = "Roll";

    /// <summary>Layer of the attacks and heavy hit reactions.</summary>
    public const int AttackLayer = 7;

    /// <summary>The troll's extra layer whose weight animation events switch.</summary>
    public const int TrollLayer = 8;

    /// <summary>
    /// These are readonly fields, not constants, so they cannot serve as case labels or default
    /// arguments.
    /// </summary>
    public static readonly int InputVertical = Animator.StringToHash(InputVerticalName);
    public static readonly int InputHorizontal = Animator.StringToHash(InputHorizontalName);
    public static readonly int InputMagnitude = Animator.StringToHash(InputMagnitudeName);
    public static readonly int MoveSetId = Animator.StringToHash(MoveSetIdName);
    public static readonly int AttackId = Animator.StringToHash(AttackIdName);
    public static readonly int HitDirection = Animator.StringToHash(HitDirectionName);
    public static readonly int ReactionId = Animator.StringToHash(ReactionIdName);
    public static readonly int AttackCount = Animator.StringToHash(AttackCountName);
    public static readonly int IsCrouching = Animator.StringToHash(IsCrouchingName);
    public static readonly int IsStrafing = Animator.StringToHash(IsStrafingName);
    public static readonly int Exit = Animator.StringToHash(ExitName);
    public static readonly int StrongAttack = Animator.StringToHash(StrongAttackName);
    public static readonly int TriggerReaction = Animator.StringToHash(TriggerReactionName);
    /// <summary>
    /// Hashes the transition name, which differs from the StrongAttack parameter only by its final
    /// s.
    /// </summary>
    public static readonly int StrongAttacks = Animator.StringToHash(StrongAttacksTransition);
}
