using System.Diagnostics;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Hosting;
using Kalvost.Game.Content;

namespace Kalvost.Bench.Audio;

/// <summary>
/// Music and fight-feedback figures (`music-figures [frames]`): how long each theme (base and combat
/// layer) takes to render, what the menu's first build pays for its theme, and the bytes a story
/// level with its theme, combat layer and feedback allocates per frame once running.
/// </summary>
public static class MusicFigures
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
        ThemeSynth.Base(MusicThemes.Menu); // warm the JIT
        var all = new List<MusicTheme> { MusicThemes.Menu, MusicThemes.Arena };
        all.AddRange(MusicThemes.Levels);
        double total = 0;
        foreach (var theme in all)
        {
            var sw = Stopwatch.StartNew();
            var b = ThemeSynth.Base(theme);
            var c = ThemeSynth.Combat(theme);
            sw.Stop();
            total += sw.Elapsed.TotalMilliseconds;
            Console.WriteLine($"{theme.Name,-14} {theme.Length,6:0.0} s loop  {sw.Elapsed.TotalMilliseconds,7:0.0} ms  {(b.Length + c.Length) * 4 / 1024,6} KiB");
        }
        Console.WriteLine($"all {all.Count} themes: {total:0.0} ms (each renders once per world, when its scene is first built)");

        var menuHost = new HeadlessHost();
        Kalvost.Game.Content.KalvostGame.Configure(menuHost.World);
        var build = Stopwatch.StartNew();
        menuHost.World.Scenes.LoadScene(0);
        menuHost.Step();
        build.Stop();
        Console.WriteLine($"menu first build and frame, theme included: {build.Elapsed.TotalMilliseconds:0.0} ms");

        var host = new HeadlessHost();
        Kalvost.Game.Content.KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(1));
        host.Step(300);
        var audio = host.World.GetOrAddSystem<AudioSystem>();
        long voices = audio.VoicesStarted;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        voices = audio.VoicesStarted - voices;
        Console.WriteLine($"level 1 steady state with music and feedback: {bytes / (double)frames:0.0} bytes/frame over {frames} frames, {voices} sounds started (each one-shot voice is an object)");
        return 0;
    }
}
