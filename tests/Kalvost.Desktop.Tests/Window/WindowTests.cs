/*
 * Each test starts the desktop as a child process, lets it run to its end and then judges the exit
 * code, the error output and the files it left behind. Tests that draw go through
 * WindowRunner.Run, check the exit code first, and only then decode the screenshot with PngImage.
 * Tests marked as plain facts expect a run that ends before a window opens, so they need no
 * display. xUnit builds a new instance for each test, so every test has its own temporary folder,
 * which Dispose deletes.
 */
namespace Kalvost.Desktop.Tests.Window;

/// <summary>Runs the real executable in a window (under Xvfb when headless) and looks at what it drew.</summary>
[Collection("window")]
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Lies inside the test's own folder, so no preferences, log or cache carry over from another
    /// test.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    [WindowFact]
    public void PoseGallery_WithPostEffects_Draws_AndLogsTheUnknownPoseOnce()
    {
        var shot = Path.Combine(_dir, "poses.png");
        var r = WindowRunner.Run(_dir, "--scene", "DesktopPoses", "--screenshot", shot, "--frames", "10", "--data-dir", DataDir);
        // Comes before the file is read, so a failed run reports its own error output instead of a
        // missing picture.
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(PngImage.Load(shot).DistinctColours() > 200);
        // Assert.Single fails on no match as well as on two, so it proves that the pose was
        // reported, and not again with each of the ten frames.
        Assert.Single(File.ReadAllLines(Path.Combine(DataDir, "kalvost.log")), l => l.Contains("Unknown pose 'no-such-pose'"));
        // a content fault: a warning, so the console shows it too, once
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains("warning: Unknown pose 'no-such-pose'"));
    }

    [WindowFact]
    public void Screenshot_HonoursWidthAndHeight()
    {
        var shot = Path.Combine(_dir, "small.png");
        var r = WindowRunner.Run(_dir, "--screenshot", shot, "--frames", "2", "--width", "640", "--height", "400", "--data-dir", DataDir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var png = PngImage.Load(shot);
        // The demo test gets 1280x720 without these flags, so this size can only come from them.
        Assert.Equal((640, 400), (png.Width, png.Height));
    }

    [WindowFact]
    public void WorldAxes_AppearOnScreen_XRight_YUp()
    {
        var shot = Path.Combine(_dir, "axes.png");
        var r = WindowRunner.Run(_dir, "--scene", "DesktopAxes", "--screenshot", shot, "--frames", "2", "--data-dir", DataDir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var png = PngImage.Load(shot);
        // Wide colour bounds leave room for shading; Centroid itself fails when a colour is
        // missing.
        var red = Centroid(png, c => c.R > 150 && c.G < 80 && c.B < 80);
        var blue = Centroid(png, c => c.B > 150 && c.R < 80 && c.G < 80);
        var green = Centroid(png, c => c.G > 150 && c.R < 80 && c.B < 80);
        Assert.True(red.X > png.Width / 2 && blue.X < png.Width / 2, $"+X should be on the right: red at {red}, blue at {blue}");
        // Image rows count downward from the top, so higher on screen means a smaller Y.
        Assert.True(green.Y < red.Y, $"+Y should be up: green at {green}, red at {red}");
    }

    [WindowFact]
    public void DynamicMesh_RewrittenInPlace_DrawsItsLatestContents()
    {
        var shot = Path.Combine(_dir, "dynamic.png");
        var r = WindowRunner.Run(_dir, "--scene", "DesktopDynamicMesh", "--screenshot", shot, "--frames", "12", "--data-dir", DataDir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var png = PngImage.Load(shot);
        // Counts magenta left of centre, where a mesh still showing its early contents would
        // appear.
        int left = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var c = png[x, y];
                if (c.R > 150 && c.B > 150 && c.G < 80 && x < png.Width / 2) left++;
            }
        // The early square on the left is gone; the bar on the right shows both squares (the grown triangle count).
        Assert.True(left < 50, $"{left} magenta pixels left of centre");
        // Centroid needs more than 100 matching pixels, so a frame with no magenta, which passes
        // the check on the left half, fails here.
        var bar = Centroid(png, c => c.R > 150 && c.B > 150 && c.G < 80);
        Assert.True(bar.X > png.Width * 0.55, $"the bar is centred at {bar}");
        // Width and height are counted along the one row and the one column that cross at the
        // bar's centre.
        int row = 0;
        for (int x = 0; x < png.Width; x++)
        {
            var c = png[x, (int)bar.Y];
            if (c.R > 150 && c.B > 150 && c.G < 80) row++;
        }
        // Two squares side by side are twice as wide as they are tall; a stale triangle count would draw one.
        int height = 0;
        for (int y = 0; y < png.Height; y++)
        {
            var c = png[(int)bar.X, y];
            if (c.R > 150 && c.B > 150 && c.G < 80) height++;
        }
        // Two squares of 100 px give a row of 200 against a limit of 170 and pass; a single one
        // gives 100 and fails.
        Assert.True(row > 1.7 * height, $"the bar is {row} px wide and {height} px tall");
    }

    [WindowFact]
    public void DemoScreenshot_IsDetailed_AndAScriptedClick_ChangesWhatIsDrawn()
    {
        var before = Path.Combine(_dir, "before.png");
        var after = Path.Combine(_dir, "after.png");
        var dump = Path.Combine(_dir, "ui.json");
        var script = Path.Combine(_dir, "click.txt");
        // The two screenshots enclose the click, so the lamps are what should differ between them.
        // The script ends the run itself with quit, as no frame count is passed.
        File.WriteAllText(script, $"""
            wait 3
            screenshot "{before}"
            click-text "Switch lamps"
            wait 2
            screenshot "{after}"
            quit
            """);
        var r = WindowRunner.Run(_dir, "--scene", "DesktopDemo", "--script", script, "--dump-ui", dump, "--data-dir", DataDir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        var a = PngImage.Load(before);
        var b = PngImage.Load(after);
        Assert.Equal((1280, 720), (a.Width, a.Height));
        // Colours are counted after rounding to 16 levels a channel, so slight noise on a flat
        // picture can't reach 200.
        Assert.True(a.DistinctColours() > 200, $"only {a.DistinctColours()} colours: a flat image");
        double changed = a.DifferenceFrom(b);
        // At 1280x720 this asks for more than 46,080 pixels that each moved by over 24 in some
        // channel.
        Assert.True(changed > 0.05, $"only {changed:P1} of the pixels changed after the click");
        var json = File.ReadAllText(dump);
        Assert.Contains("Switch lamps", json);
        Assert.Contains("Lamps off", json);
    }

    [WindowFact]
    public void DefaultScene_IsTheGamesFirst_AndScriptedF11_IsSavedOnQuit()
    {
        var script = Path.Combine(_dir, "f11.txt");
        var shot = Path.Combine(_dir, "menu.png");
        var dump = Path.Combine(_dir, "menu.json");
        // No --scene is passed, so the run has to choose its own start.
        File.WriteAllText(script, $"wait 1\ntap F11\nwait 2\nscreenshot \"{shot}\"\nquit\n");
        var r = WindowRunner.Run(_dir, "--script", script, "--dump-ui", dump, "--data-dir", DataDir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // This label belongs to the demo scene, as the test above shows; its absence means that
        // another scene was started.
        Assert.DoesNotContain("Switch lamps", File.ReadAllText(dump));
        Assert.True(PngImage.Load(shot).DistinctColours() > 20);
        // Read after the process has exited, so the key must have been written by then. Only its
        // presence is checked, not its value.
        var prefs = File.ReadAllText(Path.Combine(DataDir, "prefs.json"));
        Assert.Contains("desktop.fullscreen", prefs);
    }

    [Fact]
    public void UnknownScene_ExitsTwo_NamingTheKnownScenes_BeforeAnyWindow()
    {
        // The display variables are removed from the child's environment, so the scene name has to
        // be rejected without a window.
        var r = WindowRunner.RunWithoutDisplay(_dir, "--scene", "Atlantis", "--data-dir", DataDir);
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains("DesktopDemo", r.Stderr);
    }

    [Fact]
    public void EnvironmentScene_IsRefusedAsAStart_BeforeAnyWindow()
    {
        // The name holds a space but needs no quoting, since WindowRunner passes each argument as
        // a separate list entry.
        var r = WindowRunner.RunWithoutDisplay(_dir, "--scene", "ENV 1", "--data-dir", DataDir);
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains("'ENV 1' is only loaded beside another scene", r.Stderr);
        Assert.Contains("MainMenu", r.Stderr);
    }

    [Fact]
    public void WithoutADisplay_ExitsWithAMessage_InsteadOfCrashing()
    {
        // Nothing in these arguments is wrong, so the run gets as far as looking for a display.
        var r = WindowRunner.RunWithoutDisplay(_dir, "--data-dir", DataDir);
        Assert.True(r.ExitCode == DesktopApp.NoDisplayExitCode, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.StartsWith("error: no display:", r.Stderr);
    }

    [WindowFact]
    public void FailingScript_ExitsThree_WithTheLine()
    {
        var script = Path.Combine(_dir, "bad.txt");
        // Fail a little later than at once, so the virtual display is fully up when the run ends.
        File.WriteAllText(script, "wait 20\nclick-text \"No such button\"\n");
        var r = WindowRunner.Run(_dir, "--script", script, "--data-dir", DataDir);
        Assert.True(r.ExitCode == 3, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains("script line 2", r.Stderr);
    }

    [Fact]
    public void BadFlag_ExitsTwo_WithOneLineAndUsage_WithoutAWindow()
    {
        // Parsing happens before any window, so this runs without a display.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = _dir };
        psi.ArgumentList.Add(WindowRunner.DesktopDll);
        psi.ArgumentList.Add("--no-such-flag");
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Returns once the child closes its error stream, so the wait below normally has little
        // left to wait for.
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit(60_000);
        Assert.Equal(2, p.ExitCode);
        var lines = err.Split('\n');
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains("--no-such-flag", lines[0]);
        // This flag was not passed, so it can only come from the usage text, while the complaint
        // itself must stand on the first line.
        Assert.Contains("--screenshot", err);
    }

    /// <summary>
    /// Averages the positions of all matching pixels, so separate patches blend: two equal ones
    /// centred at x = 200 and x = 600 give 400, where nothing may be drawn.
    /// </summary>
    private static (double X, double Y) Centroid(PngImage png, Func<(byte R, byte G, byte B), bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
                if (match(png[x, y])) { sx += x; sy += y; n++; }
        // Guards the division below, which would give NaN for no match, and keeps a few stray
        // pixels from passing as a shape.
        Assert.True(n > 100, "colour not found on screen");
        return (sx / n, sy / n);
    }
}
