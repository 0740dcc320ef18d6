using Kalvost.Engine.Input;

namespace Kalvost.Game.Core;

/// <summary>
/// One rebindable place of the key table: a button (<see cref="Direction"/> 0) or one side of a
/// key-driven axis (-1 pulls it negative, +1 positive). <see cref="Id"/> names it in the store
/// ("keymap." + Id): the action for a button, "Horizontal.Negative" for an axis side.
/// </summary>
public sealed record BindingSlot(string Id, string Action, int Direction, InputContext Context, IReadOnlyList<KeyCode> Defaults)
{
    public bool IsAxis => Direction != 0;

    /// <summary>The slot's keys in <paramref name="map"/> (none when the map lacks the action).</summary>
    public KeyCode[] KeysIn(KeyMap map)
    {
        if (!IsAxis) return map.TryGetButton(Action, out var k) ? k : Array.Empty<KeyCode>();
        if (!map.TryGetAxis(Action, out var axis) || axis is null) return Array.Empty<KeyCode>();
        return Direction < 0 ? axis.Negative : axis.Positive;
    }

    /// <summary>Gives the slot <paramref name="keys"/>; an axis keeps its other side and its feel.</summary>
    public void Bind(KeyMap map, KeyCode[] keys)
    {
        if (!IsAxis)
        {
            map.BindButton(Action, keys);
            return;
        }
        if (!map.TryGetAxis(Action, out var a) || a is null) return;
        var negative = Direction < 0 ? keys : a.Negative;
        var positive = Direction > 0 ? keys : a.Positive;
        map.BindAxis(Action, new AxisBinding(negative, positive)
        {
            Mouse = a.Mouse, Gamepad = a.Gamepad, DeadZone = a.DeadZone, GamepadScale = a.GamepadScale,
            Sensitivity = a.Sensitivity, Gravity = a.Gravity, Snap = a.Snap, MouseScale = a.MouseScale,
        });
    }
}
