/*
 * Guards the table that binds keys and pad inputs to the game's actions. Clashes finds inputs that
 * feed several actions within one context, and is run on the real table and on a small one with
 * known clashes, so that an empty result means something. The other tests build the map from the
 * table and check which names are bound, which keys must remain and which must stay free. The last
 * one drives a configured world through its input state.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Game.Content;
using Kalvost.Game.Core;

namespace Kalvost.Game.Tests.Core;

public class GameKeyMapTests
{
    [Fact]
    public void No_two_actions_share_an_input_in_one_context()
    {
        var clashes = Clashes(GameKeyMap.Table);
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    [Fact]
    public void The_clash_check_catches_a_shared_key_and_a_trigger_bound_as_axis_and_button()
    {
        // Two clashes are planted. Mouse0 feeds both Fire1 and RT, and the right trigger is a
        // button for RT and an axis for Throttle, which counts as one input because the axis is
        // reported under the trigger's key name too. Escape appears twice, but in different
        // contexts.
        var table = new[]
        {
            ActionBinding.Button("Fire1", InputContext.Play, KeyCode.Mouse0),
            ActionBinding.Button(InputActions.RT, InputContext.Play, KeyCode.Mouse0, KeyCode.JoystickRightTrigger),
            ActionBinding.AxisOf("Throttle", InputContext.Play, new AxisBinding(AnalogAxis.RightTrigger)),
            ActionBinding.Button(InputActions.Cancel, InputContext.Menu, KeyCode.Escape),
            ActionBinding.Button(InputActions.Pause, InputContext.Play, KeyCode.Escape), // another context: fine
        };
        var clashes = Clashes(table);
        Assert.Equal(2, clashes.Count);
        Assert.Contains(clashes, c => c.Contains("key:Mouse0") && c.Contains("Fire1") && c.Contains("RT"));
        Assert.Contains(clashes, c => c.Contains("key:JoystickRightTrigger") && c.Contains("Throttle"));
    }

    [Theory]
    [InlineData(KeyCode.Space)] // enemies' special attack
    [InlineData(KeyCode.Q)]     // finishing combo
    [InlineData(KeyCode.K)]     // cutscene skip
    [InlineData(KeyCode.Alpha1)]
    [InlineData(KeyCode.Alpha2)]
    public void The_keys_the_game_reads_directly_feed_no_action(KeyCode key)
    {
        var map = GameKeyMap.Create();
        // Buttons and both sides of every axis are searched, because a key bound in either place
        // would set off an action along with its direct use.
        foreach (var (name, keys) in map.Buttons) Assert.False(keys.Contains(key), $"{name} is bound to {key}");
        foreach (var (name, axis) in map.Axes) Assert.False(axis.Negative.Contains(key) || axis.Positive.Contains(key), $"{name} is bound to {key}");
    }

    [Fact]
    public void Every_name_the_player_reads_is_bound_and_no_former_name_is()
    {
        var map = GameKeyMap.Create();
        foreach (var (role, name) in GameKeyMap.CharacterNames.All())
        {
            // These four roles are looked up as axes and every other role as a button, so a new
            // axis role has to be added here or it will be reported as unbound.
            bool axis = role is "Horizontal" or "Vertical" or "LookX" or "LookY";
            Assert.True(axis ? map.TryGetAxis(name, out _) : map.TryGetButton(name, out _), $"{role} reads \"{name}\", which the table does not bind");
        }
        // A former name must no longer be a button itself, while the action it now stands for must
        // be one; otherwise the old name would lead nowhere.
        foreach (var (former, action) in GameKeyMap.FormerNames)
        {
            Assert.False(map.TryGetButton(former, out _), $"\"{former}\" is bound again");
            Assert.True(map.TryGetButton(action, out _), $"\"{former}\" stands for \"{action}\", which is not bound");
        }
    }

    // The keys players have today (README "Controls"); the table may add pad inputs, never drop these.
    [Theory]
    [InlineData(InputActions.RT, new[] { KeyCode.Mouse0, KeyCode.JoystickButton5 })]
    [InlineData(InputActions.LT, new[] { KeyCode.Mouse1, KeyCode.JoystickButton4 })]
    [InlineData(InputActions.RB, new[] { KeyCode.F, KeyCode.JoystickButton2 })]
    [InlineData(InputActions.LB, new[] { KeyCode.R, KeyCode.JoystickButton3 })]
    [InlineData(InputActions.Jump, new[] { KeyCode.X, KeyCode.JoystickButton0 })]
    [InlineData(InputActions.Roll, new[] { KeyCode.LeftAlt })]
    [InlineData(InputActions.Sprint, new[] { KeyCode.LeftShift })]
    [InlineData(InputActions.Interact, new[] { KeyCode.E })]
    [InlineData(InputActions.Inventary, new[] { KeyCode.I, KeyCode.Tab })]
    [InlineData(InputActions.LockOn, new[] { KeyCode.Mouse2, KeyCode.T })]
    [InlineData(InputActions.Pause, new[] { KeyCode.Escape, KeyCode.P, KeyCode.JoystickButton7 })]
    [InlineData(InputActions.ChangeWeapon, new[] { KeyCode.V })]
    [InlineData(InputActions.OpenDoor, new[] { KeyCode.O })]
    public void The_keys_players_have_stay(string action, KeyCode[] keys)
    {
        Assert.True(GameKeyMap.Create().TryGetButton(action, out var bound));
        // Each key only has to be among those bound, so extra inputs and a different order pass,
        // but a dropped key fails.
        foreach (var k in keys) Assert.Contains(k, bound);
    }

    [Fact]
    public void Configuring_a_world_installs_the_table()
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        var input = host.World.GetOrAddSystem<InputState>();
        // The D-pad key must arrive as the vertical axis at 1, and the trigger's analog value as
        // the LT button. Both inputs are set before the step and read after it, and the log must
        // stay empty.
        input.SetKey(KeyCode.JoystickDpadUp, true);
        input.SetGamepadAxis(AnalogAxis.LeftTrigger, 1f);
        host.Step();
        Assert.Equal(1f, input.GetAxisRaw(InputActions.Vertical));
        Assert.True(input.GetButton(InputActions.LT));
        Assert.Empty(host.World.Log.Lines);
    }

    /// <summary>
    /// Gathers, for each context, the actions behind every physical input, and reports an input
    /// with more than one. Mouse0 on Fire1 and RT in play gives "Play: key:Mouse0 feeds Fire1 and
    /// RT".
    /// </summary>
    private static List<string> Clashes(IEnumerable<ActionBinding> table)
    {
        var clashes = new List<string>();
        foreach (var context in table.GroupBy(r => r.Context))
        {
            var byInput = new Dictionary<string, List<string>>(StringComparer.Ordinal);
            // Distinct keeps a row that lists an input twice from clashing with itself. Two
            // separate rows that share an input are reported even if they name the same action.
            foreach (var row in context)
                foreach (var input in row.PhysicalInputs().Distinct())
                {
                    if (!byInput.TryGetValue(input, out var actions)) byInput[input] = actions = new List<string>();
                    actions.Add(row.Action);
                }
            foreach (var (input, actions) in byInput)
                if (actions.Count > 1) clashes.Add($"{context.Key}: {input} feeds {string.Join(" and ", actions)}");
        }
        return clashes;
    }
}
