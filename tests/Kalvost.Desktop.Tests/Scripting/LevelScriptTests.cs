using System.Numerics;
using Kalvost.ContentHost;
using Kalvost.Desktop.Game;
using Kalvost.Desktop.Platform;
using Kalvost.Desktop.Scripting;
using Kalvost.Engine;
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Shop;

namespace Kalvost.Desktop.Tests.Scripting;

/// <summary>
/// The shipped level scripts (scripts/levels), played on the headless host instead of the window:
/// each reaches its level-clear panel and quits, so a script gone stale fails here in seconds, not
/// in the Xvfb run. Keys and the pointer go straight into the world's input, as the window feeds them.
/// A level whose environment is downloaded gets the content host in-process on loopback, as the
/// desktop starts it, over a fresh download cache.
/// </summary>
public class LevelScriptTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int MaxFrames = 100_000;

    private sealed class HeadlessScriptHost(World world) : IScriptHost
    {
        private readonly WindowScriptHost _world = new(world, new DeviceInput { Scripted = true }, new GameScriptEnemies());
        private readonly InputState _input = world.GetOrAddSystem<InputState>();
        private Vector2 _pointer = new(640, 360);

        public readonly List<string> Shots = new();
        public bool Quit;

        public void SetKey(string key, bool down)
        {
            if (KeyCodeNames.TryParse(key, out var code)) _input.SetKey(code, down);
        }

        public void MovePointer(Vector2 reference) => _pointer = reference;

        public void SetPointerButton(bool down) => _input.SetKey(KeyCode.Mouse0, down);

        public void Feed() => _input.SetMousePosition(_input.ScreenFromReference(_pointer));

        public bool TryFindButton(string text, out Vector2 center) => _world.TryFindButton(text, out center);
        public string ActiveSceneName => _world.ActiveSceneName;
        public void RequestScreenshot(string path) => Shots.Add(path);
        public void RequestQuit() => Quit = true;
        public bool TryPlacePlayer(float x, float z, float heading) => _world.TryPlacePlayer(x, z, heading);
        public bool TryFaceNearestEnemy(float metres) => _world.TryFaceNearestEnemy(metres);
        public bool IsActive(string path) => _world.IsActive(path);
        public string? TextAt(string path) => _world.TextAt(path);
    }

    private static string ScriptPath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "scripts", "levels", $"{name}.txt");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"scripts/levels/{name}.txt is not above {AppContext.BaseDirectory}");
    }

    public static TheoryData<string, int, int> Scripts => new()
    {
        // script, the scene it starts in (as the runner starts it), the cash a first clear pays
        { "level1", SceneIndex.LevelBuildIndex(1), 500 },
        { "level2", SceneIndex.LevelBuildIndex(2), 750 },
        { "level3", SceneIndex.LevelBuildIndex(3), 1000 },
        { "level4", SceneIndex.LevelBuildIndex(4), 1250 },
        { "level6", SceneIndex.LevelBuildIndex(6), 1750 },
        { "level7", SceneIndex.LevelBuildIndex(7), 2000 },
        { "level8", SceneIndex.LevelBuildIndex(8), 2250 },
        { "level9", SceneIndex.LevelBuildIndex(LevelNine.Number), 2250 },
        { "level10", SceneIndex.LevelBuildIndex(EmperorsCourt.Number), 2500 },
        { "arena", SceneIndex.MainMenu, GladiatorArenaScene.Coins },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task The_level_script_plays_its_level_to_the_clear_panel_and_quits(string name, int scene, int pay)
    {
        var log = new Kalvost.Engine.Diagnostics.EngineLog();
        var host = new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
        var w = host.World;
        KalvostGame.Configure(w);
        var folder = Directory.CreateTempSubdirectory("kalvost-script-");
        ContentServer? content = null;
        try
        {
            // the level bundles served from this process, fetched into a cache of the test's own
            foreach (int level in LevelBundles.Levels) LevelBundles.Export(level, Path.Combine(folder.FullName, "served"));
            content = await ContentServer.StartAsync(new ContentHostOptions { ContentDirectory = Path.Combine(folder.FullName, "served") });
            var bundles = w.GetOrAddSystem<BundleSystem>();
            bundles.CacheRoot = Path.Combine(folder.FullName, "cache");
            bundles.Downloader = new BundleDownloader(new BundleCache(bundles.CacheRoot, new BundleReader(bundles.Limits)));
            string address = content.Url("");
            w.GetOrAddSystem<LocalContent>().Host = () => address;

            w.GetOrAddSystem<InputState>().SetScreenSize(1280, 720);
            w.Scenes.LoadScene(scene);
            var runner = new ScriptRunner(ScriptParser.Parse(File.ReadAllText(ScriptPath(name)), ScriptKeys.IsKnown));
            var sh = new HeadlessScriptHost(w);
            int frames = 0;
            // the window's loop: the script's step, the input fed, one fixed 1/60 s frame
            while (!sh.Quit)
            {
                Assert.True(frames < MaxFrames, $"the script ran {frames} frames without quitting");
                runner.Step(sh);
                sh.Feed();
                host.Step();
                frames++;
                // a download runs on its own threads: it gets real time between frames, as in the window
                if (w.FindObjectOfType<AssetDownloader>()?.Request is { IsDone: false }) await Task.Delay(1);
            }
            output.WriteLine($"{name}: {frames} frames, {w.Time.Time:0} s of game time, shots {string.Join(", ", sh.Shots)}");
            Assert.True(w.Find("HUD Canvas/LevelClearPanel") is not null, "quit before the level-clear panel showed");
            Assert.Contains($"{name}-clear.png", sh.Shots);
            w.Time.TimeScale = 1f;
            host.StepSeconds(6);
            Assert.Equal(pay, w.Prefs.GetInt(PrefKeys.Cash));
            Assert.False(log.Contains(Kalvost.Engine.Diagnostics.EngineLog.ExceptionPrefix), string.Join("\n", log.Lines));
        }
        finally
        {
            w.GetSystem<BundleSystem>()?.Downloader.Dispose();
            if (content is not null) await content.DisposeAsync();
            folder.Delete(recursive: true);
        }
    }
}
