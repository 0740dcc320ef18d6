/*
 * Carries one run from parsed options to an exit code. Run opens the preference store and log,
 * lets the game configure the world, adds the demo scenes, and settles scene, quality and display
 * before a window exists, so a bad option ends the run with a message and no window. It then opens
 * the window, hands control to WindowLoop until that returns, and tears down in a fixed order.
 * PickScene and StartingPoints turn the scene option into a build list index or an error that
 * names the valid choices.
 */
using System.Text;
using Kalvost.Desktop.Audio;
using Kalvost.Desktop.CommandLine;
using Kalvost.Desktop.Demo;
using Kalvost.Desktop.Diagnostics;
using Kalvost.Desktop.Platform;
using Kalvost.Desktop.Rendering;
using Kalvost.Desktop.Scripting;
using Kalvost.Engine;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.Quality;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Core;
using Raylib_cs;

namespace Kalvost.Desktop;

/// <summary>One run of the window: store and log, the game's setup, the starting scene, the window, the loop, shutdown.</summary>
internal sealed class DesktopSession
{
    private readonly Action<World> _configure;
    private readonly IReadOnlyList<string> _texts;
    private readonly DesktopOptions _o;
    /// <summary>
    /// Null when no script was given. Its presence also marks the device input as scripted and
    /// makes the window keep its size.
    /// </summary>
    private readonly IReadOnlyList<ScriptCommand>? _script;
    private readonly IScriptEnemies? _enemies;

    public DesktopSession(Action<World> configure, IReadOnlyList<string> texts, DesktopOptions options, IReadOnlyList<ScriptCommand>? script, IScriptEnemies? enemies)
    {
        _enemies = enemies;
        _configure = configure;
        _texts = texts;
        _o = options;
        _script = script;
    }

    public int Run()
    {
        var log = new EngineLog();
        FilePreferenceStore prefs;
        try { prefs = FilePreferenceStore.Open(_o.DataDir, log); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"error: cannot use data directory: {ex.Message}");
            return DesktopCommandLine.UsageExitCode;
        }
        // Attached right after the store opens, since it needs the store's folder; lines logged
        // during the opening are replayed into it. Disposed when Run returns, so shutdown can
        // still log.
        using var logPolicy = LogPolicy.Attach(log, prefs.DirectoryPath, _o.Verbose, Console.Error);
        var world = new World(prefs, log: log);
        try { _configure(world); }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"error: the game's setup failed: {ex}");
            return 1;
        }
        // Runs after the game's setup so that the game's own scenes keep the lowest indices, which
        // PickScene relies on for its default of 0.
        AddDemoScenes(world.Scenes);
        int scene = PickScene(world.Scenes);
        if (scene < 0) return DesktopCommandLine.UsageExitCode;

        // A command line choice wins over the stored preference; with neither, a stored value
        // other than 1 means windowed.
        bool fullscreen = _o.Fullscreen ?? prefs.GetInt(DesktopApp.FullscreenPref) == 1;
        var quality = world.GetOrAddSystem<QualitySettings>();
        if (_o.Quality is not null)
        {
            // Accepts an index or a level name. Text that parses as a number is taken as an index,
            // and the range check below covers both forms.
            int level = int.TryParse(_o.Quality, out int qi) ? qi : quality.IndexOf(_o.Quality);
            if (level < 0 || level >= quality.LevelCount)
            {
                Console.Error.WriteLine($"error: unknown --quality '{_o.Quality}'; levels: {string.Join(", ", quality.Names)}.");
                return DesktopCommandLine.UsageExitCode;
            }
            quality.SetQualityLevel(level);
        }
        // without a display the native window library crashes the process before it can say why
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()) is { } noDisplay)
        {
            Console.Error.WriteLine($"error: {noDisplay}");
            return DesktopApp.NoDisplayExitCode;
        }
        var flags = ConfigFlags.ResizableWindow;
        // Vertical sync would hold frames back to the display's rate, so it is left out of
        // fixed-step runs and of runs that measure frame times.
        if (quality.VSyncCount > 0 && !_o.FixedStep && !_o.FpsReport) flags |= ConfigFlags.VSyncHint;
        if (PostEffects.WindowMultisamples(new QualitySwitches(quality)))
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags are hints read when the window is created, so they have to be set before
        // InitWindow.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_o.Width, _o.Height, "Kalvost");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: could not open a window (is a display available?)");
            return 1;
        }
        // Raylib closes the window on Escape by default; clearing the exit key leaves Escape to
        // the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (fullscreen) Raylib.ToggleFullscreen();
        if (world.GetSystem<SettingsService>() is { } settings)
        {
            var display = new WindowDisplay(log, keepSize: _script is not null || _o.FixedStep, vsyncAllowed: (flags & ConfigFlags.VSyncHint) != 0);
            // Copies the mode chosen above into the settings before they are applied, so that a
            // command line override is not undone by the stored value. The callback for later
            // changes is hooked up after that.
            settings.Current.Fullscreen = fullscreen;
            display.ApplyAtStart(settings.Current);
            settings.ApplyDisplay = display.Apply;
        }
        var devices = new DeviceInput { Scripted = _script is not null };
        var loop = new WindowLoop(world, _o, _texts, devices, _script is null ? null : new ScriptRunner(_script), _enemies);
        var audio = new AudioOutput(log);
        int code;
        try { code = loop.Run(scene, quality, audio); }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or ArgumentException)
        {
            // A graphics resource that cannot be made (no GL 3.3, a broken font file): say so and stop cleanly.
            Console.Error.WriteLine($"error: {ex.Message}");
            code = 1;
        }
        finally
        {
            // The world hears of the quit first, while audio and window still exist; the window
            // closes last. This also runs when the loop fails with one of the caught errors.
            world.NotifyQuit();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        if (_o.FpsReport)
        {
            Console.Out.WriteLine(loop.Stats.Report());
            // A missing pass report has two causes, told apart here: timing was turned off, or the
            // GL functions could not be loaded.
            Console.Out.WriteLine(loop.PassReport ?? (_o.PassTiming == PassTiming.Off ? "fps-report passes: not timed (--pass-timing off)" : "fps-report passes: not timed (no GL function loader)"));
        }
        return code;
    }

    private static void AddDemoScenes(SceneManager scenes)
    {
        foreach (var def in new[] { DesktopDemoScene.Definition, AxesScene.Definition, DynamicMeshScene.Definition, PoseGalleryScene.Definition, EffectsScene.Definition, EffectsScene.Turning,
            CharacterLineupScene.Definition, CharacterLineupScene.Faces, CharacterLineupScene.Walk, HitFeedbackScene.Definition, SurfaceGalleryScene.Definition })
            if (scenes.IndexOf(def.Name) < 0) scenes.Add(def);
    }

    /// <summary>
    /// Returns a build list index, or -1 once the reason has been printed, so the caller just has
    /// to exit.
    /// </summary>
    private int PickScene(SceneManager scenes)
    {
        // The game's first scene when it registered any; the demo was appended after them.
        if (_o.Scene is null) return 0;
        int index;
        // Numbers are tried first, so a scene whose name is a number is reached by its index. With
        // 12 scenes, 12 is refused and the message gives 0..11.
        if (int.TryParse(_o.Scene, out index))
        {
            if (index >= scenes.SceneCountInBuildList)
            {
                Console.Error.WriteLine($"error: --scene {index} is not in the build list (0..{scenes.SceneCountInBuildList - 1}).");
                return -1;
            }
        }
        else if ((index = scenes.IndexOf(_o.Scene)) < 0)
        {
            Console.Error.WriteLine($"error: unknown --scene '{_o.Scene}'; scenes to start in: {StartingPoints(scenes)}.");
            return -1;
        }
        var def = scenes.GetDefinition(index)!;
        // Scenes meant to be loaded beside another are refused here, whether asked for by index or
        // by name.
        if (def.IsStartingPoint) return index;
        Console.Error.WriteLine($"error: --scene '{def.Name}' is only loaded beside another scene and cannot be started alone; scenes to start in: {StartingPoints(scenes)}.");
        return -1;
    }

    /// <summary>
    /// Joins the startable scenes in build list order for the error messages; the separator depends
    /// on the builder being empty, not on i, because skipped scenes may come first.
    /// </summary>
    private static string StartingPoints(SceneManager scenes)
    {
        var names = new StringBuilder();
        for (int i = 0; i < scenes.SceneCountInBuildList; i++)
        {
            var def = scenes.GetDefinition(i)!;
            if (!def.IsStartingPoint) continue;
            names.Append(names.Length == 0 ? "" : ", ").Append(def.Name);
        }
        return names.ToString();
    }
}
