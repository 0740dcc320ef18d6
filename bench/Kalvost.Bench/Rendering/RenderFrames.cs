using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kalvost.Bench.Rendering;

/// <summary>
/// Rendered frames of the real window under Xvfb (`render-frames [--frames N] [--rounds R] [--baseline DLL]
/// [--build DLL] [--scenes A,B] [--presets A,B] [--pass-timing gpu|finish]`): the main menu and levels 1–3 at every settings
/// preset, each run a fresh process with the preset's saved settings, printing median and p99 per scene and
/// preset with the per-pass breakdown. `--baseline` names another build's Kalvost.Desktop.dll, run beside
/// this one in the same rounds so the two compare on a noisy host; `--build` measures a copy instead of
/// this tree's src/Kalvost.Desktop Release build (so rebuilding during a long run changes nothing). Needs `xvfb-run`.
/// </summary>
public static partial class RenderFrames
{
    /// <summary>The presets as the settings screen leaves them: saved preset number, effect switches, level override.</summary>
    private static readonly (string Name, string Ints, string? Level)[] Presets =
    [
        ("Low", "\"QualitySettings\": 1", null),
        ("Medium", "\"QualitySettings\": 2, \"Bloom\": 1, \"AA\": 1", null),
        ("High", "\"QualitySettings\": 3, \"Bloom\": 1, \"AA\": 1, \"vignette\": 1", null),
        // High with glow and vignette switched off: smoothing once multisampled the whole window there
        ("HighAA", "\"QualitySettings\": 3, \"AA\": 1", null),
        // chosen in the main menu, "Lowest" keeps the engine on level 2 until the game restarts, in the window
        // the saved settings opened (no multisampling): the level goes in by --quality over "Lowest"'s saved start
        ("Lowest", "\"QualitySettings\": 4", "2"),
    ];

    private static readonly string[] DefaultScenes = ["MainMenu", "Level1", "Level2", "Level3"];

    public static int Run(string[] args)
    {
        int frames = 300, rounds = 1;
        string? baseline = null, timing = null, buildPath = null;
        var scenes = DefaultScenes;
        var presets = Presets.Select(p => p.Name).ToArray();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--baseline": baseline = Path.GetFullPath(Next()); break;
                case "--build": buildPath = Path.GetFullPath(Next()); break;
                case "--scenes": scenes = Next().Split(','); break;
                case "--presets": presets = Next().Split(','); break;
                case "--pass-timing": timing = Next(); break;
                default: Console.Error.WriteLine($"render-frames: unknown argument '{args[i]}'"); return 2;
            }
        }
        string current = buildPath ?? Path.Combine(RepoRoot(), "src/Kalvost.Desktop/bin/Release/net10.0/Kalvost.Desktop.dll");
        foreach (var dll in baseline is null ? [current] : new[] { current, baseline })
            if (!File.Exists(dll)) { Console.Error.WriteLine($"render-frames: no build at {dll} (dotnet build src/Kalvost.Desktop -c Release)"); return 2; }
        var builds = baseline is null ? new[] { ("now", current) } : new[] { ("now", current), ("before", baseline) };
        var results = new Dictionary<(string Scene, string Preset, string Build), List<Figures>>();
        for (int round = 0; round < rounds; round++)
            foreach (var scene in scenes)
                foreach (var preset in presets)
                {
                    var p = Presets.FirstOrDefault(x => x.Name == preset);
                    if (p.Name is null) { Console.Error.WriteLine($"render-frames: unknown preset '{preset}'"); return 2; }
                    // both builds back to back, so each pair sees the same load on the host
                    foreach (var (build, dll) in builds)
                    {
                        // Pass timing adds flushes (and a finish before the swap), so the frame times
                        // come from a run without it and the breakdown from a second run.
                        var f = Measure(dll, scene, p, frames, build == "now" ? "off" : null);
                        if (f is null) return 1;
                        if (build == "now")
                        {
                            var timed = Measure(dll, scene, p, frames, timing ?? "gpu");
                            if (timed is null) return 1;
                            f = f with { Passes = timed.Passes, Method = timed.Method, TimedMedian = timed.Median };
                        }
                        if (!results.TryGetValue((scene, preset, build), out var list)) results[(scene, preset, build)] = list = new();
                        list.Add(f);
                        Console.Error.WriteLine($"round {round + 1} {scene} {preset} {build}: median {f.Median:F2} ms");
                    }
                }
        Print(results, scenes, presets, builds.Select(b => b.Item1).ToArray());
        return 0;
    }

    private sealed record Figures(double Median, double P99, Dictionary<string, double> Passes, string Method, double TimedMedian = double.NaN);

    private static Figures? Measure(string dll, string scene, (string Name, string Ints, string? Level) preset, int frames, string? timing)
    {
        string dir = Directory.CreateTempSubdirectory("kalvost-render-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "prefs.json"), $$"""{ "version": 1, "int": { {{preset.Ints}}, "first": 1, "firstTime": 1 }, "float": {}, "string": {} }""");
            string script = Path.Combine(dir, "run.txt");
            File.WriteAllText(script, $"wait {frames}\nquit\n");
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetDirectoryName(dll)! };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--data-dir", dir, "--scene", scene, "--script", script, "--fps-report" })
                psi.ArgumentList.Add(a);
            if (preset.Level is { } level) { psi.ArgumentList.Add("--quality"); psi.ArgumentList.Add(level); }
            if (timing is not null) { psi.ArgumentList.Add("--pass-timing"); psi.ArgumentList.Add(timing); }
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var total = Total().Match(output);
            if (p.ExitCode != 0 || !total.Success)
            {
                Console.Error.WriteLine($"render-frames: {scene} at {preset.Name} failed (exit {p.ExitCode}): {stderr.GetAwaiter().GetResult()}{output}");
                return null;
            }
            var passes = new Dictionary<string, double>();
            foreach (Match m in Pass().Matches(output)) passes[m.Groups[1].Value] = Number(m.Groups[2]);
            string method = output.Contains("GPU timer queries for drawing", StringComparison.Ordinal) ? "gpu" : passes.Count > 0 ? "finish" : "-";
            return new Figures(Number(total.Groups[1]), Number(total.Groups[2]), passes, method);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static void Print(Dictionary<(string, string, string), List<Figures>> results, string[] scenes, string[] presets, string[] builds)
    {
        string[] passNames = ["shadows", "opaque", "transparent+particles", "effects", "interface", "swap", "game-logic"];
        Console.WriteLine("render-frames: 1280x720 under Xvfb; median and p99 of each run's frames (ms), the median over rounds; xLow against the");
        Console.WriteLine("same build's Low; passes are per-pass medians from a second run with pass timing on (its frame median under 'timed')");
        Console.WriteLine($"{"scene",-9} {"preset",-7} {"build",-7} {"median",7} {"p99",7} {"xLow",5}  {"shadow",6} {"opaque",6} {"transp",6} {"effect",6} {"ui",6} {"swap",6} {"logic",6} {"timed",6} timing");
        foreach (var scene in scenes)
            foreach (var preset in presets)
                foreach (var build in builds)
                {
                    if (!results.TryGetValue((scene, preset, build), out var list)) continue;
                    double median = MedianOf(list.Select(f => f.Median)), p99 = MedianOf(list.Select(f => f.P99));
                    double low = results.TryGetValue((scene, "Low", build), out var l) ? MedianOf(l.Select(f => f.Median)) : double.NaN;
                    var cells = passNames.Select(n => list[0].Passes.Count == 0 ? "     -" : $"{MedianOf(list.Select(f => f.Passes.GetValueOrDefault(n))),6:F2}");
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{scene,-9} {preset,-7} {build,-7} {median,7:F2} {p99,7:F2} {median / low,5:F2}  {string.Join(' ', cells)} {MedianOf(list.Select(f => f.TimedMedian)),6:F2} {list[0].Method}"));
                }
    }

    private static double MedianOf(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    private static double Number(Group g) => double.Parse(g.Value, CultureInfo.InvariantCulture);

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kalvost.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    [GeneratedRegex(@"fps-report: frames=\d+ median=([\d.]+)ms p99=([\d.]+)ms")]
    private static partial Regex Total();

    [GeneratedRegex(@"fps-report pass=(\S+) median=([\d.]+)ms")]
    private static partial Regex Pass();
}
