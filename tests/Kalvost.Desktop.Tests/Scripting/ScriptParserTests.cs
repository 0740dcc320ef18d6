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
        Assert.Equal(10, cmds[9].Line);
    }

    [Theory]
    [InlineData("click-text \"Press # here\"", "Press # here")]
    [InlineData("click-text \"开始游戏\"", "开始游戏")]
    [InlineData("click-text \"Play\"   # comment", "Play")]
    public void QuotedTexts_KeepSpacesHashesAndCjk(string line, string text) => Assert.Equal(text, Parse(line)[0].Text);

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
    public void BadLines_FailWithLineNumberAndReason(string text, int line, string reason)
    {
        var ex = Assert.Throws<ScriptException>(() => Parse(text));
        Assert.Equal(line, ex.Line);
        Assert.Contains(reason, ex.Message);
        Assert.StartsWith($"script line {line}:", ex.Message);
    }

    [Fact]
    public void BlankLinesAndComments_AreSkipped() => Assert.Empty(Parse("\n  # only a comment\n\t\n"));
}
