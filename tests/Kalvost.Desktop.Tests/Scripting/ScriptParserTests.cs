/*
 * Pins down the script language: which lines ScriptParser accepts, what the fields of a command
 * hold, and how bad lines are refused. The tests go through Parse, which hands the parser the text
 * and ScriptKeys.IsKnown as its check on key names, and then look at the returned commands or at
 * the ScriptException. No command is run, so no host or frame loop is needed.
 */
using Kalvost.Desktop.Scripting;

namespace Kalvost.Desktop.Tests.Scripting;

public class ScriptParserTests
{
    private static IReadOnlyList<ScriptCommand> Parse(string text) => ScriptParser.Parse(text, ScriptKeys.IsKnown);

    [Fact]
    public void FullExample_Parses()
    {
        var cmds = Parse("""
            wait 60                  # let 60 frames pass
            key down W
            key up W
            tap K
            mouse 640 360
            click 640 360
            click-text "Play"
            wait-scene "MainMenu"
            screenshot menu.png
            quit
            """);
        Assert.Equal(
            [ScriptOp.Wait, ScriptOp.KeyDown, ScriptOp.KeyUp, ScriptOp.Tap, ScriptOp.Mouse, ScriptOp.Click, ScriptOp.ClickText, ScriptOp.WaitScene, ScriptOp.Screenshot, ScriptOp.Quit],
            cmds.Select(c => c.Op));
        Assert.Equal(60, cmds[0].Frames);
        Assert.Equal("W", cmds[1].Text);
        Assert.Equal((640f, 360f), (cmds[5].X, cmds[5].Y));
        Assert.Equal("Play", cmds[6].Text);
        Assert.Equal("MainMenu", cmds[7].Text);
        // Line counts from 1 while the list index counts from 0, so the tenth command sits at
        // index 9.
        Assert.Equal(10, cmds[9].Line);
    }

    /// <summary>
    /// A # inside quotes is part of the text, while one after the closing quote starts a comment.
    /// The quotes themselves are not stored.
    /// </summary>
    [Theory]
    [InlineData("click-text \"Press # here\"", "Press # here")]
    [InlineData("click-text \"开始游戏\"", "开始游戏")]
    [InlineData("click-text \"Play\"   # comment", "Play")]
    public void QuotedTexts_KeepSpacesHashesAndCjk(string line, string text) => Assert.Equal(text, Parse(line)[0].Text);

    /// <summary>
    /// Besides plain names these rows cover a lower-case spelling, the short form Esc, and the bare
    /// digit 1 next to Alpha1.
    /// </summary>
    [Theory]
    [InlineData("key down Space")]
    [InlineData("key down escape")]
    [InlineData("tap F11")]
    [InlineData("key down Mouse0")]
    [InlineData("tap Alpha1")]
    [InlineData("tap 1")]
    [InlineData("tap Esc")]
    [InlineData("key down Enter")]
    public void KnownKeys_Parse(string line) => Assert.Single(Parse(line));

    [Theory]
    [InlineData("jump 3", 1, "unknown command")]
    [InlineData("# ok\nwait", 2, "takes 1 argument")]
    [InlineData("wait -1", 1, "frame count")]
    [InlineData("wait lots", 1, "frame count")]
    [InlineData("key press W", 1, "'down' or 'up'")]
    [InlineData("tap Banana", 1, "unknown key 'Banana'")]
    [InlineData("wait 1\ntap 12", 2, "unknown key '12'")]
    [InlineData("key down 65", 1, "unknown key '65'")]
    [InlineData("click 10", 1, "takes 2 argument")]
    [InlineData("click 2000 10", 1, "outside")]
    [InlineData("mouse NaN 3", 1, "two numbers")]
    [InlineData("click-text \"Play", 1, "unterminated")]
    [InlineData("screenshot shot.bmp", 1, ".png")]
    [InlineData("\n\nquit now", 3, "takes 0 argument")]
    [InlineData("wait-scene", 1, "scene name")]
    [InlineData("place 3", 1, "takes 2 or 3 argument")]
    [InlineData("place 1 2 east", 1, "heading")]
    [InlineData("place 1 2 720", 1, "heading")]
    [InlineData("place 1 2 90 5", 1, "takes 2 or 3 argument")]
    [InlineData("place 3 north", 1, "two numbers")]
    [InlineData("place Infinity 0", 1, "two numbers")]
    [InlineData("place 20000 0", 1, "from the origin")]
    [InlineData("face-nearest 3", 1, "takes 0 argument")]
    [InlineData("wait-until-active", 1, "wait-until-active PATH [FRAMES]")]
    [InlineData("wait-until-active Exit 0", 1, "frame limit 1..")]
    [InlineData("wait-until-active Exit soon", 1, "frame limit")]
    [InlineData("wait-until-active Exit 1 2", 1, "wait-until-active PATH [FRAMES]")]
    [InlineData("wait-until-text Objective", 1, "wait-until-text PATH TEXT [FRAMES]")]
    [InlineData("wait-until-text Objective \"x\" -5", 1, "frame limit")]
    [InlineData("fight-until-kills 5", 1, "fight-until-kills KILLS FRAMES")]
    [InlineData("fight-until-kills 0 100", 1, "kill count 1..")]
    [InlineData("fight-until-kills 2 0", 1, "frame limit 1..")]
    [InlineData("wait 1\nfight-until-kills two 100", 2, "kill count")]
    [InlineData("fight-until-active DialogueBox", 1, "fight-until-active PATH FRAMES")]
    [InlineData("fight-until-active \"\" 100", 1, "fight-until-active PATH FRAMES")]
    [InlineData("fight-until-active DialogueBox 0", 1, "frame limit 1..")]
    [InlineData("fight-until-active DialogueBox 100 2", 1, "fight-until-active PATH FRAMES")]
    public void BadLines_FailWithLineNumberAndReason(string text, int line, string reason)
    {
        var ex = Assert.Throws<ScriptException>(() => Parse(text));
        Assert.Equal(line, ex.Line);
        Assert.Contains(reason, ex.Message);
        // The number must also open the message, so that someone who sees only the message can
        // find the line.
        Assert.StartsWith($"script line {line}:", ex.Message);
    }

    [Fact]
    public void LevelCommands_Parse_WithDefaultAndGivenLimits()
    {
        var cmds = Parse("""
            place -27.5 3
            face-nearest
            wait-until-active "HUD Canvas/LevelClearPanel"
            wait-until-active Exit 300
            wait-until-text "HUD Canvas/HUD/DoorText" "You have used <color=yellow> Iron Key</color>" 120
            wait-until-text Objective "Clear the chapel court"
            fight-until-kills 5 18000
            fight-until-active "HUD Canvas/DialogueBox" 20000
            """);
        Assert.Equal(
            [ScriptOp.Place, ScriptOp.FaceNearest, ScriptOp.WaitUntilActive, ScriptOp.WaitUntilActive, ScriptOp.WaitUntilText, ScriptOp.WaitUntilText, ScriptOp.FightUntilKills, ScriptOp.FightUntilActive],
            cmds.Select(c => c.Op));
        // The second number of place is kept in Y, although the host takes it as z.
        Assert.Equal((-27.5f, 3f), (cmds[0].X, cmds[0].Y));
        // No limit was given here or at index 5, so the parser fills in the default, while Exit at
        // index 3 keeps its own 300.
        Assert.Equal(("HUD Canvas/LevelClearPanel", ScriptRunner.SceneTimeoutFrames), (cmds[2].Text, cmds[2].Frames));
        Assert.Equal(("Exit", 300), (cmds[3].Text, cmds[3].Frames));
        Assert.Equal(("HUD Canvas/HUD/DoorText", "You have used <color=yellow> Iron Key</color>", 120), (cmds[4].Text, cmds[4].Value, cmds[4].Frames));
        Assert.Equal(ScriptRunner.SceneTimeoutFrames, cmds[5].Frames);
        Assert.Equal((5, 18000), (cmds[6].Count, cmds[6].Frames));
        Assert.Equal(("HUD Canvas/DialogueBox", 20000), (cmds[7].Text, cmds[7].Frames));
    }

    [Fact]
    public void BlankLinesAndComments_AreSkipped() => Assert.Empty(Parse("\n  # only a comment\n\t\n"));
}
