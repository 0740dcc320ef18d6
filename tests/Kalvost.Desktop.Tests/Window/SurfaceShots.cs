namespace Kalvost.Desktop.Tests.Window;

/// <summary>Screenshots of the surface gallery (a wall of every scenery surface and a plain one under the sky, a torch) at VeryLow (no point lights), Low and High, taken once for the class.</summary>
public sealed class SurfaceShots : IDisposable
{
    private readonly string _dir = System.IO.Directory.CreateTempSubdirectory("kalvost-surfaces-").FullName;
    private readonly Lazy<IReadOnlyDictionary<string, (PngImage Shot, string Log)>> _shots;

    public SurfaceShots() => _shots = new(TakeAll);

    internal PngImage this[string level] => _shots.Value[level].Shot;

    internal string LogOf(string level) => _shots.Value[level].Log;

    internal string Directory => _dir;

    private IReadOnlyDictionary<string, (PngImage, string)> TakeAll()
    {
        string[] levels = ["VeryLow", "Low", "High"];
        var tasks = levels.Select(l => Task.Run(() => Take(l))).ToArray();
        Task.WaitAll(tasks);
        return levels.Select((l, i) => (l, tasks[i].Result)).ToDictionary(p => p.l, p => p.Result);
    }

    private (PngImage, string) Take(string level)
    {
        string data = Path.Combine(_dir, level);
        string shot = Path.Combine(_dir, level + ".png");
        var r = WindowRunner.Run(_dir, "--scene", "SurfaceGallery", "--quality", level, "--screenshot", shot, "--frames", "10", "--data-dir", data, "--verbose");
        if (r.ExitCode != 0) throw new InvalidOperationException($"the {level} run exited {r.ExitCode}: {r.Stderr}");
        return (PngImage.Load(shot), r.Stderr);
    }

    public void Dispose() => System.IO.Directory.Delete(_dir, recursive: true);
}
