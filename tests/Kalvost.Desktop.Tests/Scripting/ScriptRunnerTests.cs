/*
 * Drives ScriptRunner frame by frame and checks which host calls a command makes and in which
 * frame. Make parses a script and pairs its runner with a fresh FakeHost; Run then calls Step and
 * raises the frame number, which starts each entry of the host's Events list. Commands that need
 * no waiting share a frame, while waits, taps, clicks, screenshots and fights push later commands
 * into later frames. Tests of time limits use up the allowed frames first and then expect the next
 * Step to throw.
 */
using System.Numerics;
using Kalvost.Desktop.Scripting;

namespace Kalvost.Desktop.Tests.Scripting;

public class ScriptRunnerTests
{
    private sealed class FakeHost : IScriptHost
    {
        public readonly List<string> Events = new();
        public readonly Dictionary<string, Vector2> Buttons = new();
        public int Frame;

        public void SetKey(string key, bool down) => Events.Add($"{Frame}:key {key} {(down ? "down" : "up")}");
        public void MovePointer(Vector2 p) => Events.Add($"{Frame}:move {p.X},{p.Y}");
        public void SetPointerButton(bool down) => Events.Add($"{Frame}:button {(down ? "down" : "up")}");
        public bool TryFindButton(string text, out Vector2 center) => Buttons.TryGetValue(text, out center);
        public string ActiveSceneName { get; set; } = "Boot";
        public void RequestScreenshot(string path) => Events.Add($"{Frame}:shot {path}");
        public void RequestQuit() => Events.Add($"{Frame}:quit");

        /// <summary>Active objects by path, with the text each shows ("" for none).</summary>
        public readonly Dictionary<string, string> Active = new();
        public bool HasPlayer = true;

        public bool TryPlacePlayer(float x, float z, float heading)
        {
            // A heading of NaN means the script gave none, so the event leaves it out, while
            // "place 1 2 -90" logs its heading.
            if (HasPlayer) Events.Add(float.IsNaN(heading) ? $"{Frame}:place {x},{z}" : $"{Frame}:place {x},{z} facing {heading}");
            return HasPlayer;
        }

        public bool TryFaceNearestEnemy(float metres)
        {
            if (HasPlayer) Events.Add($"{Frame}:face {metres}");
            return HasPlayer;
        }

        /// <summary>
        /// An object is active when its path is a key, even with an empty text. TextAt therefore
        /// gives "" for an active object without text and null for an absent one.
        /// </summary>
        public bool IsActive(string path) => Active.ContainsKey(path);
        public string? TextAt(string path) => Active.TryGetValue(path, out var text) ? text : null;
    }

    private static (ScriptRunner, FakeHost) Make(string text)
        => (new ScriptRunner(ScriptParser.Parse(text, ScriptKeys.IsKnown)), new FakeHost());

    /// <summary>
    /// Frame goes up after Step and is kept between calls, so a second Run continues the numbering:
    /// after a Run of 5 the next event carries 5.
    /// </summary>
    private static void Run(ScriptRunner r, FakeHost h, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            r.Step(h);
            h.Frame++;
        }
    }

    [Fact]
    public void WaitCountsFrames_AndTapHoldsOneFrame()
    {
        // The wait uses up frames 0 to 2, so the key goes down in 3 and up in 4. The screenshot
        // shares the release frame but ends it, which puts quit in 5.
        var (r, h) = Make("wait 3\ntap K\nscreenshot a.png\nquit");
        Run(r, h, 10);
        Assert.Equal(["3:key K down", "4:key K up", "4:shot a.png", "5:quit"], h.Events);
        Assert.True(r.Finished);
    }

    [Fact]
    public void Commands_after_a_screenshot_wait_for_the_next_frame()
    {
        // otherwise "screenshot; tap Escape" would photograph the pause the tap causes
        var (r, h) = Make("key down W\nscreenshot a.png\ntap Escape");
        Run(r, h, 3);
        Assert.Equal(["0:key W down", "0:shot a.png", "1:key Escape down", "2:key Escape up"], h.Events);
    }

    [Fact]
    public void Click_PressesThenReleasesNextFrame()
    {
        // The release comes one frame after the press, and the next command already runs in the
        // frame of the release.
        var (r, h) = Make("click 100 200\nkey down W");
        Run(r, h, 3);
        Assert.Equal(["0:move 100,200", "0:button down", "1:button up", "1:key W down"], h.Events);
    }

    [Fact]
    public void ClickText_ClicksTheButtonCentre()
    {
        var (r, h) = Make("click-text \"Play\"");
        // The button can be added after parsing because its text is looked up when the command
        // runs.
        h.Buttons["Play"] = new Vector2(640, 400);
        Run(r, h, 2);
        Assert.Equal(["0:move 640,400", "0:button down", "1:button up"], h.Events);
    }

    [Fact]
    public void ClickText_WithNoSuchButton_Fails()
    {
        var (r, h) = Make("wait 1\nclick-text \"Missing\"");
        r.Step(h);
        var ex = Assert.Throws<ScriptException>(() => r.Step(h));
        Assert.Equal(2, ex.Line);
    }

    [Fact]
    public void WaitScene_ContinuesWhenReached()
    {
        var (r, h) = Make("wait-scene \"Menu\"\nquit");
        Run(r, h, 5);
        Assert.Empty(h.Events);
        h.ActiveSceneName = "Menu";
        // The scene name is checked again each frame, and quit runs in the very frame it matches.
        Run(r, h, 1);
        Assert.Equal(["5:quit"], h.Events);
    }

    [Fact]
    public void WaitScene_FailsAfterSixHundredFrames()
    {
        var (r, h) = Make("wait-scene \"Never\"");
        // Step is called directly because no event's frame number matters here. SceneTimeoutFrames
        // calls pass without an error, and the one after them throws.
        for (int i = 0; i < ScriptRunner.SceneTimeoutFrames; i++) r.Step(h);
        var ex = Assert.Throws<ScriptException>(() => r.Step(h));
        Assert.Contains("Never", ex.Message);
    }

    [Fact]
    public void NothingRunsAfterQuit()
    {
        var (r, h) = Make("quit\nscreenshot late.png");
        Run(r, h, 3);
        Assert.Equal(["0:quit"], h.Events);
    }

    [Fact]
    public void Place_and_face_nearest_run_in_the_same_frame_as_what_follows()
    {
        // None of these three commands ends the frame, so the tap's press lands in frame 0 as well
        // and only its release needs frame 1.
        var (r, h) = Make("place 27 -9.5\nplace 1 2 -90\nface-nearest\ntap E");
        Run(r, h, 2);
        Assert.Equal(["0:place 27,-9.5", "0:place 1,2 facing -90", $"0:face {ScriptRunner.FaceReachMetres}", "0:key E down", "1:key E up"], h.Events);
    }

    [Theory]
    [InlineData("place 1 2")]
    [InlineData("face-nearest")]
    [InlineData("fight-until-kills 2 100")]
    [InlineData("fight-until-active DialogueBox 100")]
    public void Player_commands_fail_with_their_line_where_the_scene_has_no_player(string command)
    {
        // the main menu has no player: a script must not go on as if it had placed one
        var (r, h) = Make("wait 1\n" + command);
        h.HasPlayer = false;
        h.ActiveSceneName = "MainMenu";
        // The wait takes the first step, so the player command is issued, and must fail, in the
        // second.
        r.Step(h);
        var ex = Assert.Throws<ScriptException>(() => r.Step(h));
        Assert.Equal(2, ex.Line);
        Assert.Contains("no object tagged 'Player' in scene 'MainMenu'", ex.Message);
    }

    [Fact]
    public void WaitUntilActive_goes_on_in_the_frame_the_object_is_active_and_fails_after_its_limit()
    {
        var (r, h) = Make("wait-until-active Exit 10\nquit");
        Run(r, h, 4);
        Assert.Empty(h.Events);
        h.Active["Exit"] = "";
        Run(r, h, 1);
        Assert.Equal(["4:quit"], h.Events);

        var (late, h2) = Make("wait 1\nwait-until-active \"HUD Canvas/LevelClearPanel\" 10");
        Run(late, h2, 11); // issued in frame 1: frames 1..10 may still see it
        var ex = Assert.Throws<ScriptException>(() => late.Step(h2));
        Assert.Equal(2, ex.Line);
        Assert.Contains("'HUD Canvas/LevelClearPanel' was not active within 10 frames", ex.Message);
    }

    [Fact]
    public void WaitUntilText_needs_the_exact_text_and_says_what_was_shown()
    {
        var (r, h) = Make("wait-until-text DoorText \"Door is locked\" 5\nquit");
        h.Active["DoorText"] = "Door is locked now";
        // The whole text has to match: "Door is locked now" begins with the wanted text and still
        // fails. Five steps use up the limit, and the sixth throws with the text that was shown.
        Run(r, h, 5);
        var ex = Assert.Throws<ScriptException>(() => r.Step(h));
        Assert.Contains("reads \"Door is locked now\"", ex.Message);

        var (ok, h2) = Make("wait-until-text DoorText \"Door is locked\" 5\nquit");
        h2.Active["DoorText"] = "Door is locked";
        Run(ok, h2, 1);
        Assert.Equal(["0:quit"], h2.Events);
    }

    [Fact]
    public void A_fight_turns_before_each_swing_holds_the_attack_three_frames_and_lets_go_when_the_kills_show()
    {
        var (r, h) = Make("fight-until-kills 2 1000\nquit");
        h.Active[ScriptRunner.KillsTextPath] = "0";
        // These are frames 0 to 80, so the run stops just as the third swing starts. The attack is
        // still held when the count changes, and the release in frame 81 comes from the fight
        // ending, not from the swing running its three frames.
        Run(r, h, 81);
        string face = $"face {ScriptRunner.FaceReachMetres}";
        string attack = "key " + ScriptRunner.AttackKey;
        // The key is sent down again in each of the three held frames, not only in the first.
        Assert.Equal([$"0:{face}", $"0:{attack} down", $"1:{attack} down", $"2:{attack} down", $"3:{attack} up"], h.Events.Take(5));
        Assert.Equal([$"40:{face}", $"40:{attack} down"], h.Events.SkipWhile(e => !e.StartsWith("40:", StringComparison.Ordinal)).Take(2));
        Assert.Equal(3, h.Events.Count(e => e.EndsWith(face, StringComparison.Ordinal))); // frames 0, 40, 80

        // two kills in one frame skip "1": the count is read as a number, not matched as a text
        h.Active[ScriptRunner.KillsTextPath] = "3";
        h.Events.Clear();
        Run(r, h, 1);
        Assert.Equal([$"81:{attack} up", "81:quit"], h.Events);
    }

    [Fact]
    public void A_fight_that_does_not_reach_its_kills_fails_with_the_count_shown()
    {
        var (r, h) = Make("wait 1\nfight-until-kills 5 100");
        h.Active[ScriptRunner.KillsTextPath] = "3";
        Run(r, h, 101); // issued in frame 1: it fights through frame 100
        var ex = Assert.Throws<ScriptException>(() => r.Step(h));
        Assert.Equal(2, ex.Line);
        Assert.Contains("5 kills were not reached within 100 frames", ex.Message);
        Assert.Contains("reads \"3\"", ex.Message);
    }

    [Fact]
    public void A_fight_until_an_object_shows_swings_on_with_the_kills_hidden_and_lets_go_in_the_frame_it_is_active()
    {
        // the arena's victory hides the HUD as the last foe falls: no kill count to read, the dialogue ends it
        var (r, h) = Make("fight-until-active DialogueBox 1000\nquit");
        // Frame 40 begins the second swing, so the key is still down when the dialogue shows in
        // frame 41. No kills text is ever set, and the swings go on regardless.
        Run(r, h, 41);
        string attack = "key " + ScriptRunner.AttackKey;
        Assert.Contains($"0:{attack} down", h.Events);
        Assert.Contains($"40:{attack} down", h.Events);
        h.Active["DialogueBox"] = "";
        h.Events.Clear();
        Run(r, h, 1);
        Assert.Equal([$"41:{attack} up", "41:quit"], h.Events);

        var (late, h2) = Make("wait 1\nfight-until-active DialogueBox 100");
        Run(late, h2, 101);
        var ex = Assert.Throws<ScriptException>(() => late.Step(h2));
        Assert.Equal(2, ex.Line);
        Assert.Contains("'DialogueBox' was not active after 100 frames of fighting", ex.Message);
        // This host holds no text at all, so TextAt returns null and the message has to put that
        // into words.
        Assert.Contains("reads nothing", ex.Message);
    }
}
