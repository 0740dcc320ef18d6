using System.Globalization;
using System.Text.RegularExpressions;

namespace Kalvost.Desktop.Tests.Window;

/// <summary><c>--fps-report</c>'s per-pass lines from a real window, timed either way.</summary>
[Collection("window")]
public sealed class PassReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-passes-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData("gpu", "GPU timer queries")]
    [InlineData("finish", "GPU finished between passes")]
    public void FpsReport_GivesEveryPass_AndSaysHowItWasTimed(string timing, string method)
    {
        string data = Path.Combine(_dir, timing);
        Directory.CreateDirectory(data);
        // Bloom puts the frame through the effects, so that pass has work to time.
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "version": 1, "int": { "Bloom": 1 }, "float": {}, "string": {} }""");
        string script = Path.Combine(_dir, timing + ".txt");
        File.WriteAllText(script, "wait 40\nquit\n");
        var r = WindowRunner.Run(_dir, "--scene", "DesktopDemo", "--quality", "Medium", "--script", script, "--fps-report", "--pass-timing", timing, "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // llvmpipe has timer queries; a driver without them falls back to the finish clock and says so
        if (timing == "finish" || !r.Stdout.Contains("no GPU timer queries", StringComparison.Ordinal)) Assert.Contains(method, r.Stdout);
        var passes = new Dictionary<string, double>();
        foreach (Match m in Regex.Matches(r.Stdout, @"fps-report pass=(\S+) median=([\d.]+)ms p99=([\d.]+)ms"))
        {
            double median = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), p99 = double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture);
            Assert.True(p99 >= median, $"{m.Groups[1].Value}: p99 {p99} below median {median}");
            passes[m.Groups[1].Value] = median;
        }
        Assert.Equal(["shadows", "opaque", "transparent+particles", "effects", "interface", "swap", "game-logic"], passes.Keys);
        // the demo has a shadow-casting sun at a level with soft shadows, 3D, and a glow to make: each of those took time
        Assert.True(passes["shadows"] > 0 && passes["opaque"] > 0 && passes["effects"] > 0, r.Stdout);
    }
}
