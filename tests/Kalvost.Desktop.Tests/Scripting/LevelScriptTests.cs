using System.Numerics;
using Kalvost.Desktop.Game;
using Kalvost.Desktop.Platform;
using Kalvost.Desktop.Scripting;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;
using Kalvost.Game.Content;
using Kalvost.Game.Core;

namespace Kalvost.Desktop.Tests.Scripting;

/// <summary>
/// The shipped level scripts (scripts/levels), played on the headless host instead of the window:
/// each reaches its level-clear panel and quits, so a script gone stale fails here in seconds, not
/// in the Xvfb run. Keys and the pointer go straight into the world's input, as the window feeds them.
/// </summary>
public class LevelScriptTests(Xunit.Abstractions.ITestOutputHelper output)
{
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
        public bool TryPlacePlayer(float x, float z) => _world.TryPlacePlayer(x, z);
        public bool TryFaceNearestEnemy(float metres) => _world.TryFaceNearestEnemy(metres);
        public bool IsActive(string path) => _world.IsActive(path);
        public string? TextAt(string path) => _world.TextAt(path);
    }

    private static string ScriptPath(int level)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "scripts", "levels", $"level{level}.txt");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"scripts/levels/level{level}.txt is not above {AppContext.BaseDirectory}");
    }

    [Theory]
    [InlineData(1, 500)]
    [InlineData(2, 750)]
    [InlineData(3, 1000)]
    [InlineData(4, 1250)]
    public void The_level_script_plays_its_level_to_the_clear_panel_and_quits(int level, int pay)
    {
        var log = new Kalvost.Engine.Diagnostics.EngineLog();
        var host = new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
        var w = host.World;
        KalvostGame.Configure(w);
        w.GetOrAddSystem<InputState>().SetScreenSize(1280, 720);
        w.Scenes.LoadScene(SceneIndex.LevelBuildIndex(level));
        var runner = new ScriptRunner(ScriptParser.Parse(File.ReadAllText(ScriptPath(level)), ScriptKeys.IsKnown));
        var sh = new HeadlessScriptHost(w);
        int frames = 0;
        // the window's loop: the script's step, the input fed, one fixed 1/60 s frame
        while (!sh.Quit)
        {
            Assert.True(frames < 60_000, $"the script ran {frames} frames without quitting");
            runner.Step(sh);
            sh.Feed();
            host.Step();
            frames++;
        }
        output.WriteLine($"level {level}: {frames} frames, {w.Time.Time:0} s of game time, shots {string.Join(", ", sh.Shots)}");
        Assert.True(w.Find("HUD Canvas/LevelClearPanel") is not null, "quit before the level-clear panel showed");
        Assert.Contains($"level{level}-clear.png", sh.Shots);
        w.Time.TimeScale = 1f;
        host.StepSeconds(6);
        Assert.Equal(pay, w.Prefs.GetInt(PrefKeys.Cash));
        Assert.False(log.Contains(Kalvost.Engine.Diagnostics.EngineLog.ExceptionPrefix), string.Join("\n", log.Lines));
    }
}
