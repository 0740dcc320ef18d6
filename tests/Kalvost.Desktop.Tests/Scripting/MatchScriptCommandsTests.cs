/*
 * Checks the commands approach-enemy, fight-until-text and send-message, first as parsed lines and
 * then as they run. The running tests give parsed commands to a ScriptRunner, and Run steps it
 * once a frame against a Host that answers from plain fields and stamps its events with the frame
 * number. The event lists therefore show both what was done and in which frame. Tests set
 * Distance, Texts, HasPlayer or HasTarget to steer a run.
 */
using System.Numerics;
using Kalvost.Desktop.Scripting;

namespace Kalvost.Desktop.Tests.Scripting;

/// <summary>The commands an online match run needs: walking up to the other player, fighting until a text reads, and sending a message.</summary>
public class MatchScriptCommandsTests
{
    private static IReadOnlyList<ScriptCommand> Parse(string text) => ScriptParser.Parse(text, ScriptKeys.IsKnown);

    [Theory]
    [InlineData("approach-enemy 1.5 600", ScriptOp.ApproachEnemy)]
    [InlineData("fight-until-text Canvas/Score \"1\" 900", ScriptOp.FightUntilText)]
    [InlineData("send-message \"NetworkManager Instance\" SetMatchLength 40", ScriptOp.SendMessage)]
    [InlineData("send-message Door UnlockDoor", ScriptOp.SendMessage)]
    public void Match_commands_parse(string line, ScriptOp op)
    {
        var c = Parse(line)[0];
        Assert.Equal(op, c.Op);
        // Each check applies just to the rows it fits, picked by op or by how the line ends. The
        // two send-message rows share an op, so their endings tell apart the one with the argument
        // 40 and the one whose Argument must be null.
        if (op == ScriptOp.ApproachEnemy) Assert.Equal((1.5f, 600), (c.X, c.Frames));
        if (op == ScriptOp.FightUntilText) Assert.Equal(("Canvas/Score", "1", 900), (c.Text, c.Value, c.Frames));
        if (line.EndsWith("40")) Assert.Equal(("NetworkManager Instance", "SetMatchLength", (int?)40), (c.Text, c.Value, c.Argument));
        if (line.EndsWith("UnlockDoor")) Assert.Null(c.Argument);
    }

    [Theory]
    [InlineData("approach-enemy 0 600")]
    [InlineData("approach-enemy -2 600")]
    [InlineData("approach-enemy far 600")]
    [InlineData("approach-enemy 2")]
    [InlineData("approach-enemy 2 0")]
    [InlineData("fight-until-text Canvas/Score 900")]
    [InlineData("fight-until-text Canvas/Score \"1\" soon")]
    [InlineData("send-message Door")]
    [InlineData("send-message Door Open lots")]
    [InlineData("send-message Door Open 1 2")]
    public void Bad_match_commands_fail_with_their_line(string line)
    {
        var ex = Assert.Throws<ScriptException>(() => Parse("wait 1\n" + line));
        Assert.Equal(2, ex.Line);
    }

    private sealed class Host : IScriptHost
    {
        public readonly List<string> Events = new();
        public readonly Dictionary<string, string> Texts = new();
        public float Distance = 3f;
        public bool HasPlayer = true;
        public bool HasTarget = true;
        public int Frame;

        public void SetKey(string key, bool down) => Events.Add($"{Frame}:key {key} {(down ? "down" : "up")}");
        public void MovePointer(Vector2 reference) { }
        public void SetPointerButton(bool down) { }
        public bool TryFindButton(string text, out Vector2 center) { center = default; return false; }
        public string ActiveSceneName => "Arena";
        public void RequestScreenshot(string path) { }
        public void RequestQuit() => Events.Add($"{Frame}:quit");
        public bool TryPlacePlayer(float x, float z, float heading) => HasPlayer;
        public bool TryFaceNearestEnemy(float metres) { if (HasPlayer) Events.Add($"{Frame}:face"); return HasPlayer; }
        public bool IsActive(string path) => Texts.ContainsKey(path);
        public string? TextAt(string path) => Texts.GetValueOrDefault(path);

        /// <summary>
        /// Returning false means there is no player; arrival is told through the out flag. A step
        /// cannot pass the stop distance: with a stop of 1.5, 1.6 left and a step of 0.5, Distance
        /// becomes 1.5. Arrival is noticed by the next call, which records no step.
        /// </summary>
        public bool TryStepTowardNearestEnemy(float stopMetres, float stepMetres, out bool arrived)
        {
            arrived = false;
            if (!HasPlayer) return false;
            if (Distance <= stopMetres) { arrived = true; return true; }
            Distance = MathF.Max(stopMetres, Distance - stepMetres);
            Events.Add($"{Frame}:step");
            return true;
        }

        public bool TrySendMessage(string path, string method, int? argument)
        {
            if (!HasTarget) return false;
            Events.Add($"{Frame}:message {path} {method} {argument}");
            return true;
        }
    }

    /// <summary>
    /// The frame number goes up after Step, so the first events carry 0. When Step throws, Frame
    /// stays at the frame that failed.
    /// </summary>
    private static void Run(ScriptRunner r, Host h, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            r.Step(h);
            h.Frame++;
        }
    }

    [Fact]
    public void An_approach_walks_a_step_a_frame_until_in_reach_then_the_script_goes_on()
    {
        // Four and a half steps remain, so frames 0 to 3 take whole steps and frame 4 the clamped
        // half. Frame 5 finds the player in reach and goes on to quit in that same frame.
        var h = new Host { Distance = 1.5f + 4.5f * ScriptRunner.ApproachStepMetres };
        var r = new ScriptRunner(Parse("approach-enemy 1.5 100\nquit"));
        Run(r, h, 10);
        Assert.Equal(["0:step", "1:step", "2:step", "3:step", "4:step", "5:quit"], h.Events);
    }

    [Fact]
    public void An_approach_that_never_arrives_fails_at_its_limit_and_one_without_a_player_at_once()
    {
        var h = new Host { Distance = 100f };
        var r = new ScriptRunner(Parse("approach-enemy 1.5 20\nquit"));
        var ex = Assert.Throws<ScriptException>(() => Run(r, h, 30));
        Assert.Contains("no enemy came within 1.5 m in 20 frames", ex.Message);
        var none = new ScriptRunner(Parse("approach-enemy 1.5 20"));
        // Two frames are far below the limit of 20, so this failure comes from the missing player
        // and not from the limit.
        Assert.Throws<ScriptException>(() => Run(none, new Host { HasPlayer = false }, 2));
    }

    [Fact]
    public void A_fight_until_a_text_swings_until_it_reads_the_value_and_lets_go_of_the_attack()
    {
        var h = new Host();
        h.Texts["Canvas/ScoreA"] = "0";
        var r = new ScriptRunner(Parse("fight-until-text Canvas/ScoreA \"1\" 500\nquit"));
        Run(r, h, 45);
        Assert.Contains($"0:key {ScriptRunner.AttackKey} down", h.Events);
        Assert.Contains($"{ScriptRunner.SwingHoldFrames}:key {ScriptRunner.AttackKey} up", h.Events);
        Assert.Contains($"{ScriptRunner.SwingPeriodFrames}:face", h.Events);
        h.Texts["Canvas/ScoreA"] = "1";
        h.Events.Clear();
        Run(r, h, 3);
        // Frames 0 to 44 have run, so the changed text is seen in frame 45. The fight sends the
        // release as it ends, and quit follows in the same frame.
        Assert.Equal([$"45:key {ScriptRunner.AttackKey} up", "45:quit"], h.Events);
        // The new runner counts its own ten frames although h.Frame already stands at 48, and the
        // text still reads 1.
        var late = new ScriptRunner(Parse("fight-until-text Canvas/ScoreA \"2\" 10"));
        var ex = Assert.Throws<ScriptException>(() => Run(late, h, 20));
        Assert.Contains("did not read \"2\" after 10 frames of fighting (it reads \"1\")", ex.Message);
    }

    [Fact]
    public void A_message_goes_to_the_object_at_its_path_and_a_missing_object_fails_the_run()
    {
        var h = new Host();
        Run(new ScriptRunner(Parse("send-message \"NetworkManager Instance\" SetMatchLength 40\nquit")), h, 2);
        Assert.Equal(["0:message NetworkManager Instance SetMatchLength 40", "0:quit"], h.Events);
        var ex = Assert.Throws<ScriptException>(() => Run(new ScriptRunner(Parse("send-message Nowhere Open")), new Host { HasTarget = false }, 1));
        Assert.Contains("no object at 'Nowhere'", ex.Message);
    }
}
