using Kalvost.Engine.Input;

namespace Kalvost.Game.Core;

/// <summary>
/// One row of the game's key table: an action, when it is read, and what feeds it. A button has
/// <see cref="Keys"/>; an axis has <see cref="Axis"/>; a shortcut is a key the game reads directly
/// (it is listed so that no action takes it).
/// </summary>
public sealed record ActionBinding
{
    private ActionBinding(string action, InputContext context, IReadOnlyList<KeyCode> keys, AxisBinding? axis, bool shortcut)
    {
        Action = action;
        Context = context;
        Keys = keys;
        Axis = axis;
        IsShortcut = shortcut;
    }

    public string Action { get; }

    public InputContext Context { get; }

    public IReadOnlyList<KeyCode> Keys { get; }

    public AxisBinding? Axis { get; }

    public bool IsShortcut { get; }

    public static ActionBinding Button(string action, InputContext context, params KeyCode[] keys)
        => new(action, context, Array.AsReadOnly(keys), null, false);

    public static ActionBinding AxisOf(string action, InputContext context, AxisBinding axis)
        => new(action, context, Array.AsReadOnly(axis.Negative.Concat(axis.Positive).ToArray()), axis, false);

    public static ActionBinding Shortcut(string use, InputContext context, KeyCode key)
        => new(use, context, Array.AsReadOnly(new[] { key }), null, true);

    /// <summary>
    /// The physical inputs behind the row ("key:Mouse0", "mouse:X", "pad:LeftStickX"). A trigger's
    /// axis and its button are one input.
    /// </summary>
    public IEnumerable<string> PhysicalInputs()
    {
        foreach (var k in Keys) yield return "key:" + k;
        if (Axis is null) yield break;
        if (Axis.Mouse != MouseAxis.None) yield return "mouse:" + Axis.Mouse;
        switch (Axis.Gamepad)
        {
            case AnalogAxis.None: break;
            case AnalogAxis.LeftTrigger: yield return "key:" + KeyCode.JoystickLeftTrigger; break;
            case AnalogAxis.RightTrigger: yield return "key:" + KeyCode.JoystickRightTrigger; break;
            default: yield return "pad:" + Axis.Gamepad; break;
        }
    }
}
