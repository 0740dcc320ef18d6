/*
 * Holds the strings that tie the character components to the animator controller:
 * CharacterAnimatorControllers declares parameters, states and tags with them, and components such
 * as LadderAction set and query by the same names. Matching is by text, so a controller built
 * elsewhere has to use the values, not the constant names, which differ in places.
 */
namespace Kalvost.Toolkit.Character.Animation;

/// <summary>Animator parameter and state names the character components drive; controllers must declare them.</summary>
public static class CharacterAnimatorParameters
{
    public const string InputHorizontal = "InputHorizontal";
    public const string InputVertical = "InputVertical";
    public const string InputMagnitude = "InputMagnitude";
    public const string IsGrounded = "IsGrounded";
    public const string IsStrafing = "IsStrafing";
    public const string IsSprinting = "IsSprinting";
    public const string IsCrouching = "IsCrouching";
    /// <summary>
    /// The value starts with a lower-case letter, unlike its neighbours.
    /// </summary>
    public const string IsDead = "isDead";
    public const string GroundDistance = "GroundDistance";
    public const string VerticalVelocity = "VerticalVelocity";
    public const string IdleRandom = "IdleRandom";
    public const string IdleRandomTrigger = "IdleRandomTrigger";
    /// <summary>
    /// LadderAction sets this to 1 on entering a ladder and back to 0 when the character gets its
    /// settings back.
    /// </summary>
    public const string ActionState = "ActionState";
    public const string HitDirection = "HitDirection";
    public const string ReactionId = "ReactionID";
    public const string RecoilId = "RecoilID";
    public const string TriggerReaction = "TriggerReaction";
    public const string TriggerRecoil = "TriggerRecoil";
    public const string ResetState = "ResetState";
    public const string AttackId = "AttackID";
    public const string DefenseId = "DefenseID";
    public const string IsBlocking = "IsBlocking";
    public const string WeakAttack = "WeakAttack";
    public const string StrongAttack = "StrongAttack";
    public const string IsAiming = "IsAiming";
    public const string CanAim = "CanAim";
    /// <summary>
    /// Names both the trigger and the arms-layer state it starts, as Shoot does; changing the value
    /// renames both.
    /// </summary>
    public const string Reload = "Reload";
    public const string ReloadId = "ReloadID";
    public const string Shoot = "Shoot";
    /// <summary>
    /// This value and the next two have an underscore before "ID", while ReloadID, AttackID and the
    /// others do not.
    /// </summary>
    public const string ShotId = "Shot_ID";
    public const string MoveSetId = "MoveSet_ID";
    public const string UpperBodyId = "UpperBody_ID";
    public const string EquipItemId = "EquipItemID";
    public const string EquipItem = "EquipItem";

    // states played by name
    public const string Roll = "Roll";
    public const string Jump = "Jump";
    public const string JumpMove = "JumpMove";
    public const string ClimbLadder = "ClimbLadder";
    public const string EnterLadderTop = "EnterLadderTop";
    public const string EnterLadderBottom = "EnterLadderBottom";
    /// <summary>
    /// LadderAction compares a trigger's ExitAnimation with the two exit names to choose between
    /// the top and bottom rules; at a living trigger with another name, the character cannot leave.
    /// </summary>
    public const string ExitLadderTop = "ExitLadderTop";
    public const string ExitLadderBottom = "ExitLadderBottom";

    // state tags
    public const string IsReloadingTag = "IsReloading";
    public const string IsEquippingTag = "IsEquipping";
}
