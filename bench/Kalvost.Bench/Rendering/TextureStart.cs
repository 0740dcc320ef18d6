using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kalvost.Bench.Rendering;

/// <summary>
/// Start-up with the generated scenery textures (`texture-start [--rounds R] [--baseline DLL] [--build DLL]`): the
/// real window opened on one virtual display, the main menu's first frame drawn, then quit; each round runs
/// once with an empty data folder (textures made) and once with the folder of that run (textures read from the
/// cache), and `--baseline` runs another build's Kalvost.Desktop.dll beside it in the same rounds. Prints the
/// median time from the process start to the first frame's screenshot and the textures' own time from the game's log. Needs `Xvfb`.
/// </summary>
public static partial class TextureStart
{
    public static int Run(string[] args)
    {
        int rounds = 5;
        string? baseline = null, buildPath = null;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--baseline": baseline = Path.GetFullPath(Next()); break;
                case "--build": buildPath = Path.GetFullPath(Next()); break;
                default: Console.Error.WriteLine($"texture-start: unknown argument '{args[i]}'"); return 2;
            }
        }
        string current = buildPath ?? Path.Combine(RepoRoot(), "src/Kalvost.Desktop/bin/Release/net10.0/Kalvost.Desktop.dll");
        var builds = baseline is null ? new[] { ("now", current) } : new[] { ("now", current), ("before", baseline) };
        foreach (var (_, dll) in builds)
            if (!File.Exists(dll)) { Console.Error.WriteLine($"texture-start: no build at {dll}"); return 2; }

        string display = ":" + (90 + Environment.ProcessId % 100).ToString(CultureInfo.InvariantCulture);
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{display} -screen 0 1280x720x24 -nolisten tcp") { RedirectStandardError = true })!;
        // a second for the server to take the display; one that exits in it could not
        if (xvfb.WaitForExit(1000)) { Console.Error.WriteLine($"texture-start: Xvfb could not start on {display}: {xvfb.StandardError.ReadToEnd()}"); return 2; }
        try
        {
            var times = new Dictionary<string, List<double>>();
            var textures = new Dictionary<string, List<double>>();
            for (int round = 0; round < rounds; round++)
                foreach (var (build, dll) in builds)
                {
                    string dir = Directory.CreateTempSubdirectory("kalvost-texstart-").FullName;
                    try
                    {
                        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{ "version": 1, "int": { "QualitySettings": 1, "first": 1, "firstTime": 1 }, "float": {}, "string": {} }""");
                        foreach (string run in new[] { "cold", "cached" })
                        {
                            var (ms, log) = Start(dll, dir, display);
                            if (ms < 0) { Console.Error.WriteLine($"texture-start: {build} failed: {log}"); return 1; }
                            Add(times, $"{build} {run}", ms);
                            var m = Ready().Match(log);
                            if (m.Success) Add(textures, $"{build} {run}", double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                            Console.Error.WriteLine($"round {round + 1} {build} {run}: {ms:F0} ms{(m.Success ? $", textures {m.Groups[1].Value} ms" : "")}");
                        }
                    }
                    finally { Directory.Delete(dir, recursive: true); }
                }
            Console.WriteLine($"texture-start: median of {rounds} rounds, process start to the main menu's first frame on screen");
            foreach (var (key, list) in times)
                Console.WriteLine($"  {key,-14} {Median(list),7:F0} ms{(textures.TryGetValue(key, out var t) ? $"   textures {Median(t):F0} ms" : "")}");
            if (baseline is not null)
                foreach (string run in new[] { "cold", "cached" })
                    Console.WriteLine($"  ratio now/before ({run}): {Median(times["now " + run]) / Median(times["before " + run]):F2}");
            return 0;
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    private static (double Ms, string Log) Start(string dll, string dir, string display)
    {
        string shot = Path.Combine(dir, "first.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        // the first frame's screenshot, then frames enough for the textures to come in and be logged
        string script = Path.Combine(dir, "start.txt");
        File.WriteAllText(script, $"screenshot {shot}\nwait 240\nquit\n");
        foreach (var a in new[] { dll, "--data-dir", dir, "--scene", "MainMenu", "--script", script, "--verbose" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        if (File.Exists(shot)) File.Delete(shot);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // the first frame is on screen when its screenshot is written (the run may still be closing after)
        double ms = -1;
        while (!p.WaitForExit(2))
            if (ms < 0 && File.Exists(shot)) ms = sw.Elapsed.TotalMilliseconds;
        if (ms < 0 && File.Exists(shot)) ms = sw.Elapsed.TotalMilliseconds;
        stdout.GetAwaiter().GetResult();
        string log = stderr.GetAwaiter().GetResult();
        return (p.ExitCode == 0 ? ms : -1, log);
    }

    private static void Add(Dictionary<string, List<double>> d, string key, double v)
    {
        if (!d.TryGetValue(key, out var list)) d[key] = list = new();
        list.Add(v);
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Kalvost.slnx"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }

    [GeneratedRegex(@"Surface textures ready in (\d+) ms")]
    private static partial Regex Ready();
}
