namespace Kalvost.Game.Core;

/// <summary>
/// The game's input actions, one name per thing: code reads these, <see cref="GameKeyMap"/> binds
/// them. The shoulder names are the pad's: "RT" attacks (and shoots), "LT" blocks (and aims),
/// "RB" is the strong attack and "LB" reloads.
/// </summary>
public static class InputActions
{
    // axes
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    // play
    public const string RT = "RT";
    public const string LT = "LT";
    public const string RB = "RB";
    public const string LB = "LB";
    public const string Jump = "Jump";
    public const string Roll = "Roll";
    public const string Sprint = "Sprint";
    public const string Crouch = "Crouch";
    public const string Strafe = "Strafe";
    public const string Interact = "Interact";
    public const string Inventary = "Inventary";
    public const string OpenDoor = "OpenDoor";
    public const string LockOn = "LockOn";
    public const string Emote = "Emote";
    public const string ChangeWeapon = "ChangeWeapon";
    public const string Pause = "Pause";

    // combat abilities (on the pad: the left shoulder held with a face button)
    public const string Rage = "Rage";
    public const string LookAtEnemy = "LookAtEnemy";
    public const string FirePower = "FirePower";
    public const string PoisonPower = "PoisonPower";
    public const string DragonPower = "DragonPower";
    public const string ShockPower = "ShockPower";
    public const string ForcePush = "ForcePush";
    public const string Combo = "Combo";
    public const string Upgrade = "Upgrade";


    // menus
    public const string Submit = "Submit";
    public const string Cancel = "Cancel";
}
