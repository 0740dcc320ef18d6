/*
 * Pins the contract of DesktopCommandLine.Parse, which returns a result that either carries
 * Options and lets the game run, or carries an exit code and stops it. Refusals exit with 2 and a
 * one-line error; --help exits with 0 and no error. Parse also looks at the disk for --script and
 * --data-dir, so the tests that touch those make a temp file and delete it in finally.
 */
using Kalvost.Desktop.CommandLine;

namespace Kalvost.Desktop.Tests.CommandLine;

public class DesktopCommandLineTests
{
    [Fact]
    public void NoFlags_GiveDefaults()
    {
        var r = DesktopCommandLine.Parse([]);
        Assert.True(r.ShouldRun);
        var o = r.Options!;
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.Scene);
        // Null means neither window flag was given, which differs from the false that --windowed
        // stores.
        Assert.Null(o.Fullscreen);
        Assert.Null(o.Frames);
        Assert.False(o.FpsReport);
        Assert.False(o.FixedStep);
    }

    [Fact]
    public void EveryFlag_IsRead()
    {
        // GetTempFileName creates the file, which matters because a --script path that does not
        // exist is refused.
        var script = Path.GetTempFileName();
        try
        {
            // --frames is accepted here because --screenshot comes with it; alone it is refused.
            var r = DesktopCommandLine.Parse(["--scene", "MainMenu", "--data-dir", "/tmp/kd", "--screenshot", "a.png", "--frames", "5",
                "--script", script, "--dump-ui", "ui.json", "--fps-report", "--fullscreen", "--width", "800", "--height", "600", "--quality", "Low", "--verbose"]);
            var o = r.Options!;
            Assert.Equal("MainMenu", o.Scene);
            Assert.Equal("/tmp/kd", o.DataDir);
            Assert.Equal("a.png", o.ScreenshotPath);
            Assert.Equal(5, o.Frames);
            Assert.Equal(script, o.ScriptPath);
            Assert.Equal("ui.json", o.DumpUiPath);
            Assert.True(o.FpsReport);
            Assert.True(o.Fullscreen);
            Assert.Equal((800, 600), (o.Width, o.Height));
            Assert.Equal("Low", o.Quality);
            Assert.True(o.Verbose);
            // No argument above is named for FixedStep: Parse derives it from the others, and it
            // stays false when there are none.
            Assert.True(o.FixedStep);
        }
        finally { File.Delete(script); }
    }

    [Theory]
    [InlineData("--windowed", false)]
    [InlineData("--fullscreen", true)]
    public void WindowMode_IsTriState(string flag, bool fullscreen) => Assert.Equal(fullscreen, DesktopCommandLine.Parse([flag]).Options!.Fullscreen);

    /// <summary>
    /// The 60 applies when --frames is left out; an explicit count wins, as the 5 in
    /// EveryFlag_IsRead shows.
    /// </summary>
    [Fact]
    public void Screenshot_DefaultsToSixtyFrames() => Assert.Equal(60, DesktopCommandLine.Parse(["--screenshot", "x.png"]).Options!.Frames);

    /// <summary>
    /// A row should break one rule only, or it no longer shows which check refused it. That is why
    /// "--frames 0" comes with a screenshot: without one it would be refused anyway, like "--frames
    /// 10". The sizes 100 and 99999 are whole numbers, so those rows test the range and "abc" tests
    /// the number parsing.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--width", "abc")]
    [InlineData("--width", "100")]
    [InlineData("--height", "99999")]
    [InlineData("--frames", "0", "--screenshot", "a.png")]
    [InlineData("--frames", "10")]
    [InlineData("--screenshot", "a.jpg")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--scene", "-1")]
    [InlineData("--scene", " ")]
    [InlineData("--script", "/no/such/script.txt")]
    [InlineData("stray")]
    [InlineData("--width")]
    public void BadFlags_GiveOneLineErrorAndExitTwo(params string[] args)
    {
        var r = DesktopCommandLine.Parse(args);
        Assert.False(r.ShouldRun);
        Assert.Equal(2, r.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(r.Error));
        // The error must fit on one line; the longer flag list travels separately in Usage, which
        // a refusal fills in as well.
        Assert.DoesNotContain('\n', r.Error);
        Assert.Contains("--screenshot", r.Usage);
    }

    /// <summary>
    /// Compares whole messages, so rewording one in the parser means changing it here. The rows
    /// with "ten" and "cpu" add the flag their option depends on, so that the bad value is reported
    /// and not the missing companion.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--width", "abc" }, "--width needs a whole number, got 'abc'.")]
    [InlineData(new[] { "--height", "1.5" }, "--height needs a whole number, got '1.5'.")]
    [InlineData(new[] { "--screenshot", "a.png", "--frames", "ten" }, "--frames needs a whole number, got 'ten'.")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a directory; an empty one would mean the default folder.")]
    [InlineData(new[] { "--data-dir", "  " }, "--data-dir needs a directory; an empty one would mean the default folder.")]
    [InlineData(new[] { "--fps-report", "--pass-timing", "cpu" }, "--pass-timing must be gpu, finish or off, got 'cpu'.")]
    [InlineData(new[] { "--pass-timing", "finish" }, "--pass-timing needs --fps-report.")]
    public void BadValues_AreNamedWithTheirFlag(string[] args, string error) => Assert.Equal(error, DesktopCommandLine.Parse(args).Error);

    /// <summary>
    /// Without --pass-timing the result is Gpu, the same as asking for it by name. The rows all
    /// carry --fps-report because --pass-timing is refused without it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fps-report" }, PassTiming.Gpu)]
    [InlineData(new[] { "--fps-report", "--pass-timing", "gpu" }, PassTiming.Gpu)]
    [InlineData(new[] { "--fps-report", "--pass-timing", "finish" }, PassTiming.Finish)]
    [InlineData(new[] { "--fps-report", "--pass-timing", "off" }, PassTiming.Off)]
    public void PassTiming_DefaultsToGpuQueries(string[] args, PassTiming timing) => Assert.Equal(timing, DesktopCommandLine.Parse(args).Options!.PassTiming);

    [Fact]
    public void DataDirThatIsAFile_IsRefused()
    {
        // The path exists but is a file, so it can never serve as the data folder.
        var file = Path.GetTempFileName();
        try { Assert.Equal(2, DesktopCommandLine.Parse(["--data-dir", file]).ExitCode); }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Help_ListsEveryFlag_AndExitsZero()
    {
        var r = DesktopCommandLine.Parse(["--help"]);
        Assert.False(r.ShouldRun);
        Assert.Equal(0, r.ExitCode);
        // Help stops the run just as a refusal does; the null Error and the exit code of 0 tell
        // the two apart.
        Assert.Null(r.Error);
        foreach (var flag in new[] { "--scene", "--data-dir", "--screenshot", "--frames", "--script", "--dump-ui", "--fps-report", "--pass-timing", "--windowed", "--fullscreen", "--width", "--height", "--verbose" })
            Assert.Contains(flag, r.Usage);
    }
}
