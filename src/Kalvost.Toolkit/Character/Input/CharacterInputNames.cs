namespace Kalvost.Toolkit.Character.Input;

/// <summary>
/// The input names a character's components read, one per role. The defaults are the toolkit's own
/// (its sandbox and tests use them); a game passes the names of its key table instead. Firearms share
/// the melee roles: <see cref="Attack"/> also shoots and <see cref="Block"/> also aims, as one
/// physical button does both.
/// </summary>
public sealed record CharacterInputNames
{
    public string Horizontal { get; init; } = "Horizontal";
    public string Vertical { get; init; } = "Vertical";
    public string LookX { get; init; } = "Mouse X";
    public string LookY { get; init; } = "Mouse Y";
    public string Jump { get; init; } = "Jump";
    public string Roll { get; init; } = "Roll";
    public string Sprint { get; init; } = "Sprint";
    public string Crouch { get; init; } = "Crouch";
    public string Strafe { get; init; } = "Strafe";

    /// <summary>Weak attack with a blade, the trigger with a firearm.</summary>
    public string Attack { get; init; } = "Attack";

    public string StrongAttack { get; init; } = "StrongAttack";

    /// <summary>Block with a blade, aim with a firearm.</summary>
    public string Block { get; init; } = "Block";

    public string Reload { get; init; } = "Reload";

    /// <summary>Enters ladders and generic actions.</summary>
    public string Action { get; init; } = "Action";

    public string LockOn { get; init; } = "LockOn";

    /// <summary>Plays the idle gesture (<see cref="Actions.GenericAnimation"/>).</summary>
    public string Emote { get; init; } = "Emote";

    /// <summary>Every name with its role, for checks that each is bound.</summary>
    public IEnumerable<(string Role, string Name)> All()
    {
        yield return (nameof(Horizontal), Horizontal);
        yield return (nameof(Vertical), Vertical);
        yield return (nameof(LookX), LookX);
        yield return (nameof(LookY), LookY);
        yield return (nameof(Jump), Jump);
        yield return (nameof(Roll), Roll);
        yield return (nameof(Sprint), Sprint);
        yield return (nameof(Crouch), Crouch);
        yield return (nameof(Strafe), Strafe);
        yield return (nameof(Attack), Attack);
        yield return (nameof(StrongAttack), StrongAttack);
        yield return (nameof(Block), Block);
        yield return (nameof(Reload), Reload);
        yield return (nameof(Action), Action);
        yield return (nameof(LockOn), LockOn);
        yield return (nameof(Emote), Emote);
    }
}
