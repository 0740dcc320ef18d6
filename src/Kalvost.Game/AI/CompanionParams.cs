/*
 * Holds as constants the strings that Companion's AnimationLinker passes to the animator, so they
 * must match the controller's parameters exactly.
 */
namespace Kalvost.Game.AI;

/// <summary>Animator parameter names the companions drive.</summary>
public static class CompanionParams
{
    public const string InputVertical = "InputVertical";
    public const string UpperBodyId = "UpperBody_ID";
    public const string IsAiming = "IsAiming";
    public const string CanAim = "CanAim";
    public const string Fire = "Fire";
    public const string Attack = "Attack";
}
