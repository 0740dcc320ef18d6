/*
 * Bundles references to one character's components so callers need not look them up; they are set
 * only at initialization, and the compiler rejects an initializer that omits a required one.
 */
using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Actions;
using Kalvost.Toolkit.Character.Input;
using Kalvost.Toolkit.Character.Items;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Toolkit.Character;

/// <summary>The components of a character made by <see cref="CharacterFactory"/>.</summary>
public sealed class CharacterParts
{
    public required GameObject Root { get; init; }
    /// <summary>
    /// A CharacterRagdoll that targets this controller zeroes its Input and disables it while limp,
    /// until GetUp.
    /// </summary>
    public required ThirdPersonController Controller { get; init; }
    public required ThirdPersonInput Input { get; init; }
    public required MeleeManager Melee { get; init; }
    public required MeleeCombatInput MeleeInput { get; init; }
    /// <summary>
    /// Not required, so it stays null unless the initializer sets it; check before use, as with
    /// Ammo.
    /// </summary>
    public ShooterManager? Shooter { get; init; }
    public AmmoManager? Ammo { get; init; }
    public required ItemManager Items { get; init; }
    public required WeaponHolderManager Holders { get; init; }
    public required LadderAction Ladder { get; init; }
    public required GenericAction GenericAction { get; init; }
    public required LockOn LockOn { get; init; }
    public required Animator Animator { get; init; }
    /// <summary>
    /// Held by interface, so FlatGroundMotor or another body fits; its ground state describes the
    /// last Move.
    /// </summary>
    public required ICharacterMotor Motor { get; init; }
    public required Transform RightHand { get; init; }
    public required Transform LeftHand { get; init; }
}
