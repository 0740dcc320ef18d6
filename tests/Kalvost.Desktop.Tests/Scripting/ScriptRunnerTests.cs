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
    }

    private static (ScriptRunner, FakeHost) Make(string text)
        => (new ScriptRunner(ScriptParser.Parse(text, ScriptKeys.IsKnown)), new FakeHost());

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
        var (r, h) = Make("click 100 200\nkey down W");
        Run(r, h, 3);
        Assert.Equal(["0:move 100,200", "0:button down", "1:button up", "1:key W down"], h.Events);
    }

    [Fact]
    public void ClickText_ClicksTheButtonCentre()
    {
        var (r, h) = Make("click-text \"Play\"");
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
        Run(r, h, 1);
        Assert.Equal(["5:quit"], h.Events);
    }

    [Fact]
    public void WaitScene_FailsAfterSixHundredFrames()
    {
        var (r, h) = Make("wait-scene \"Never\"");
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
}
