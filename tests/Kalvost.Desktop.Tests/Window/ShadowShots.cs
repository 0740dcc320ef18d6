namespace Kalvost.Desktop.Tests.Window;

/// <summary>Screenshots of the demo scene (a shadow-casting sun) at the levels without, with hard and with soft shadows, taken once for the class.</summary>
public sealed class ShadowShots : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-shadows-").FullName;
    private readonly Lazy<IReadOnlyDictionary<string, PngImage>> _shots;

    public ShadowShots() => _shots = new Lazy<IReadOnlyDictionary<string, PngImage>>(TakeAll);

    /// <summary>By quality level name: "VeryLow" (no shadows), "Low" (hard), "Medium" (soft).</summary>
    internal PngImage this[string level] => _shots.Value[level];

    private IReadOnlyDictionary<string, PngImage> TakeAll()
    {
        string[] levels = ["VeryLow", "Low", "Medium"];
        var tasks = levels.Select(l => Task.Run(() => Take(l))).ToArray();
        Task.WaitAll(tasks);
        var shots = new Dictionary<string, PngImage>();
        for (int i = 0; i < levels.Length; i++) shots[levels[i]] = tasks[i].Result;
        return shots;
    }

    private PngImage Take(string level)
    {
        string data = Path.Combine(_dir, level);
        string shot = Path.Combine(_dir, level + ".png");
        var r = WindowRunner.Run(_dir, "--scene", "DesktopDemo", "--quality", level, "--screenshot", shot, "--frames", "10", "--data-dir", data);
        if (r.ExitCode != 0) throw new InvalidOperationException($"the {level} run exited {r.ExitCode}: {r.Stderr}");
        return PngImage.Load(shot);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
