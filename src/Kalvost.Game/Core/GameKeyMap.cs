using Kalvost.Engine;
using Kalvost.Engine.Input;
using Kalvost.Toolkit.Character.Input;
using A = Kalvost.Game.Core.InputActions;
using C = Kalvost.Game.Core.InputContext;
using K = Kalvost.Engine.Input.KeyCode;

namespace Kalvost.Game.Core;

/// <summary>
/// The game's one key table: every action with its keys and pad inputs, the keys the game reads
/// directly, and the names stored bindings used before. Pad buttons: 0 south, 1 east, 2 west,
/// 3 north, 4/5 left/right shoulder, 6 back, 7 start, 8/9 left/right stick press. The abilities
/// sit on pad chords: the left shoulder held with another button (<see cref="PadChords"/>).
/// </summary>
public static class GameKeyMap
{
    private const float StickDeadZone = 0.15f;

    public static IReadOnlyList<ActionBinding> Table { get; } = new[]
    {
        ActionBinding.AxisOf(A.Horizontal, C.Play, new AxisBinding([K.A, K.LeftArrow, K.JoystickDpadLeft], [K.D, K.RightArrow, K.JoystickDpadRight])
            { Gamepad = AnalogAxis.LeftStickX, DeadZone = StickDeadZone }),
        ActionBinding.AxisOf(A.Vertical, C.Play, new AxisBinding([K.S, K.DownArrow, K.JoystickDpadDown], [K.W, K.UpArrow, K.JoystickDpadUp])
            { Gamepad = AnalogAxis.LeftStickY, DeadZone = StickDeadZone }),
        ActionBinding.AxisOf(A.MouseX, C.Play, new AxisBinding(MouseAxis.X) { Gamepad = AnalogAxis.RightStickX, DeadZone = StickDeadZone }),
        ActionBinding.AxisOf(A.MouseY, C.Play, new AxisBinding(MouseAxis.Y) { Gamepad = AnalogAxis.RightStickY, DeadZone = StickDeadZone }),
        ActionBinding.AxisOf(A.MouseScrollWheel, C.Menu, new AxisBinding(MouseAxis.ScrollWheel) { MouseScale = 1f }),

        ActionBinding.Button(A.RT, C.Play, K.Mouse0, K.JoystickButton5, K.JoystickRightTrigger),
        ActionBinding.Button(A.LT, C.Play, K.Mouse1, K.JoystickButton4, K.JoystickLeftTrigger),
        ActionBinding.Button(A.RB, C.Play, K.F, K.JoystickButton2),
        ActionBinding.Button(A.LB, C.Play, K.R, K.JoystickButton3),
        ActionBinding.Button(A.Jump, C.Play, K.X, K.JoystickButton0),
        ActionBinding.Button(A.Roll, C.Play, K.LeftAlt),
        ActionBinding.Button(A.Sprint, C.Play, K.LeftShift),
        ActionBinding.Button(A.Crouch, C.Play, K.C),
        ActionBinding.Button(A.Strafe, C.Play, K.Z),
        ActionBinding.Button(A.Interact, C.Play, K.E, K.JoystickButton1),
        ActionBinding.Button(A.Inventary, C.Play, K.I, K.Tab, K.JoystickButton6),
        ActionBinding.Button(A.OpenDoor, C.Play, K.O),
        ActionBinding.Button(A.LockOn, C.Play, K.Mouse2, K.T),
        ActionBinding.Button(A.Emote, C.Play, K.G),
        ActionBinding.Button(A.ChangeWeapon, C.Play, K.V, K.JoystickButton9),
        ActionBinding.Button(A.Pause, C.Play, K.Escape, K.P, K.JoystickButton7),

        ActionBinding.Button(A.Rage, C.Play, K.B),
        ActionBinding.Button(A.LookAtEnemy, C.Play, K.Y, K.JoystickButton8),
        ActionBinding.Button(A.FirePower, C.Play, K.Alpha3),
        ActionBinding.Button(A.PoisonPower, C.Play, K.Alpha4),
        ActionBinding.Button(A.DragonPower, C.Play, K.Alpha5),
        ActionBinding.Button(A.ShockPower, C.Play, K.Alpha6),
        ActionBinding.Button(A.ForcePush, C.Play, K.H),
        ActionBinding.Button(A.Upgrade, C.Play, K.U),

        ActionBinding.Button(A.Submit, C.Menu, K.Return, K.JoystickButton0),
        ActionBinding.Button(A.Cancel, C.Menu, K.Escape, K.JoystickButton1),

        // development shortcuts and the power-up keys, read as keys by the levels
        ActionBinding.Shortcut("enemies' special attack", C.Play, K.Space),
        ActionBinding.Shortcut("finishing combo", C.Play, K.Q),
        ActionBinding.Shortcut("skip the cutscene", C.Play, K.K),
        ActionBinding.Shortcut("infinite ammunition power-up", C.Play, K.Alpha1),
        ActionBinding.Shortcut("infinite health power-up", C.Play, K.Alpha2),
    };

    /// <summary>
    /// The pad chords: while <see cref="ChordShoulder"/> is held, the button presses the action's
    /// on-screen button (the button's own action, if any, still fires). The combo's chord is the
    /// pad's way to the Q shortcut.
    /// </summary>
    public const K ChordShoulder = K.JoystickButton4;

    public static IReadOnlyList<(string Action, K Button)> PadChords { get; } = new[]
    {
        (A.Rage, K.JoystickButton0),
        (A.FirePower, K.JoystickButton1),
        (A.PoisonPower, K.JoystickButton2),
        (A.DragonPower, K.JoystickButton3),
        (A.ForcePush, K.JoystickButton8),
        (A.Combo, K.JoystickButton9),
    };

    /// <summary>
    /// Button names earlier builds bound, and the action each became. A stored "keymap.NAME" under an
    /// old name still rebinds its action (the current name wins when both are stored).
    /// </summary>
    public static IReadOnlyList<(string Former, string Action)> FormerNames { get; } = new[]
    {
        ("WeakAttack", A.RT), ("Fire1", A.RT), ("Shoot", A.RT),
        ("Block", A.LT), ("Aim", A.LT), ("Fire2", A.LT),
        ("StrongAttack", A.RB),
        ("Reload", A.LB),
        ("Action", A.Interact),
        ("Fire3", A.LockOn),
    };

    /// <summary>The names the player's character components read.</summary>
    public static CharacterInputNames CharacterNames { get; } = new()
    {
        Horizontal = A.Horizontal,
        Vertical = A.Vertical,
        LookX = A.MouseX,
        LookY = A.MouseY,
        Jump = A.Jump,
        Roll = A.Roll,
        Sprint = A.Sprint,
        Crouch = A.Crouch,
        Strafe = A.Strafe,
        Attack = A.RT,
        StrongAttack = A.RB,
        Block = A.LT,
        Reload = A.LB,
        Action = A.Interact,
        LockOn = A.LockOn,
        Emote = A.Emote,
    };

    /// <summary>A fresh map of the table (each world gets its own, so rebinding one leaves others alone).</summary>
    public static KeyMap Create()
    {
        var map = new KeyMap();
        foreach (var row in Table)
        {
            if (row.IsShortcut) continue;
            if (row.Axis is { } axis) map.BindAxis(row.Action, axis);
            else map.BindButton(row.Action, row.Keys.ToArray());
        }
        foreach (var (former, action) in FormerNames) map.AddAlias(former, action);
        return map;
    }

    /// <summary>Gives the world's input the game's table.</summary>
    public static void Install(World world) => world.GetOrAddSystem<InputState>().SetKeyMap(Create());
}
