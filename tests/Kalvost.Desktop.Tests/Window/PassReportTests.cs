using System.Globalization;
using System.Text.RegularExpressions;

namespace Kalvost.Desktop.Tests.Window;

/// <summary><c>--fps-report</c>'s per-pass lines from a real window, timed either way.</summary>
[Collection("window")]
public sealed class PassReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-passes-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void MainMenu_WithEveryPresetEffectOn_SpendsNothingOnEffects()
    {
        // The menu is interface over an empty scene: a full-screen effect pass there changes no pixel.
        var passes = Report("menu", "MainMenu", """{ "Bloom": 1, "vignette": 1, "AA": 1, "first": 1 }""", "gpu", out _);
        Assert.Equal(0.0, passes["effects"]);
        Assert.Equal(0.0, passes["shadows"]);
    }

    [WindowTheory]
    [InlineData("gpu", "GPU timer queries")]
    [InlineData("finish", "GPU finished between passes")]
    public void FpsReport_GivesEveryPass_AndSaysHowItWasTimed(string timing, string method)
    {
        // Bloom puts the frame through the effects, so that pass has work to time.
        var passes = Report(timing, "DesktopDemo", """{ "Bloom": 1 }""", timing, out string stdout);
        // llvmpipe has timer queries; a driver without them falls back to the finish clock and says so
        if (timing == "finish" || !stdout.Contains("no GPU timer queries", StringComparison.Ordinal)) Assert.Contains(method, stdout);
        Assert.Equal(["shadows", "opaque", "transparent+particles", "effects", "interface", "swap", "game-logic"], passes.Keys);
        // the demo has a shadow-casting sun at a level with soft shadows, 3D, and a glow to make: each of those took time
        Assert.True(passes["shadows"] > 0 && passes["opaque"] > 0 && passes["effects"] > 0, stdout);
    }

    // A short scripted run at the Medium level with these saved integers; each pass's median by name.
    private Dictionary<string, double> Report(string name, string scene, string ints, string timing, out string stdout)
    {
        string data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""{ "version": 1, "int": {{ints}}, "float": {}, "string": {} }""");
        string script = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(script, "wait 40\nquit\n");
        var r = WindowRunner.Run(_dir, "--scene", scene, "--quality", "Medium", "--script", script, "--fps-report", "--pass-timing", timing, "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Stderr);
        stdout = r.Stdout;
        var passes = new Dictionary<string, double>();
        foreach (Match m in Regex.Matches(r.Stdout, @"fps-report pass=(\S+) median=([\d.]+)ms p99=([\d.]+)ms"))
        {
            double median = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), p99 = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            Assert.True(p99 >= median, $"{m.Groups[1].Value}: p99 {p99} below median {median}");
            passes[m.Groups[1].Value] = median;
        }
        return passes;
    }
}
