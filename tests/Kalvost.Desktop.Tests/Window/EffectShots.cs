namespace Kalvost.Desktop.Tests.Window;

/// <summary>
/// Screenshots of the effects check scene with one effect switched on at a time (and none), taken
/// once for the whole class, the runs side by side. The switches go in through saved preferences;
/// the level has no multisampling, so the frames with and without the off-screen pass compare.
/// </summary>
public sealed class EffectShots : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-effects-").FullName;
    private readonly Lazy<IReadOnlyDictionary<string, PngImage>> _shots;

    public EffectShots() => _shots = new Lazy<IReadOnlyDictionary<string, PngImage>>(TakeAll);

    /// <summary>Shot names: "off", "ao", "ssr", "blur" (still camera), "turning", "turning-blur",
    /// "all" (every effect), "blur-aa" (still-camera blur with anti-aliasing), "bloom", "vignette",
    /// and "aa-alone" (the anti-aliasing switch and no other effect).</summary>
    internal PngImage this[string name] => _shots.Value[name];

    private IReadOnlyDictionary<string, PngImage> TakeAll()
    {
        (string Name, string Scene, string[] Keys, int Frames)[] runs =
        [
            ("off", "DesktopEffects", [], 10),
            ("ao", "DesktopEffects", ["AO"], 10),
            ("ssr", "DesktopEffects", ["SSR"], 10),
            ("blur", "DesktopEffects", ["MB"], 10),
            ("turning", "DesktopEffectsTurning", [], 20),
            ("turning-blur", "DesktopEffectsTurning", ["MB"], 20),
            ("all", "DesktopEffects", ["AO", "SSR", "MB", "Bloom", "vignette"], 10),
            ("blur-aa", "DesktopEffects", ["MB", "AA"], 10),
            ("bloom", "DesktopEffects", ["Bloom"], 10),
            ("vignette", "DesktopEffects", ["vignette"], 10),
            ("aa-alone", "DesktopEffects", ["AA"], 10),
        ];
        var tasks = new Task<PngImage>[runs.Length];
        for (int i = 0; i < runs.Length; i++)
        {
            var run = runs[i];
            tasks[i] = Task.Run(() => Take(run.Name, run.Scene, run.Keys, run.Frames));
        }
        Task.WaitAll(tasks);
        var shots = new Dictionary<string, PngImage>();
        for (int i = 0; i < runs.Length; i++) shots[runs[i].Name] = tasks[i].Result;
        return shots;
    }

    private PngImage Take(string name, string scene, string[] effectKeys, int frames)
    {
        string data = Path.Combine(_dir, name);
        Directory.CreateDirectory(data);
        string ints = string.Join(", ", effectKeys.Select(k => $"\"{k}\": 1"));
        File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""{ "version": 1, "int": { {{ints}} }, "float": {}, "string": {} }""");
        string shot = Path.Combine(_dir, name + ".png");
        var r = WindowRunner.Run(_dir, "--scene", scene, "--quality", "Low", "--screenshot", shot, "--frames", frames.ToString(), "--data-dir", data);
        if (r.ExitCode != 0) throw new InvalidOperationException($"the {name} run exited {r.ExitCode}: {r.Stderr}");
        return PngImage.Load(shot);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
