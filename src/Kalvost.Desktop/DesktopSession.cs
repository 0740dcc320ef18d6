using System.Diagnostics;
using System.Numerics;
using System.Text;
using Kalvost.Desktop.Audio;
using Kalvost.Desktop.CommandLine;
using Kalvost.Desktop.Demo;
using Kalvost.Desktop.Diagnostics;
using Kalvost.Desktop.Platform;
using Kalvost.Desktop.Rendering;
using Kalvost.Desktop.Scripting;
using Kalvost.Desktop.Ui;
using Kalvost.Engine;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.Quality;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Raylib_cs;

namespace Kalvost.Desktop;

/// <summary>One run of the window: world, loop, drawing, input, script, screenshots, shutdown.</summary>
internal sealed class DesktopSession : IScriptHost
{
    private readonly Action<World> _configure;
    private readonly IReadOnlyList<string> _texts;
    private readonly DesktopOptions _o;
    private readonly ScriptRunner? _script;
    private readonly DeviceInput _devices = new();
    private readonly FrameStats _stats = new();
    private readonly List<string> _pendingShots = new();
    private World _world = null!;
    private bool _quit;

    public DesktopSession(Action<World> configure, IReadOnlyList<string> texts, DesktopOptions options, IReadOnlyList<ScriptCommand>? script)
    {
        _configure = configure;
        _texts = texts;
        _o = options;
        _script = script is null ? null : new ScriptRunner(script);
        _devices.Scripted = script is not null;
    }

    public int Run()
    {
        var log = new EngineLog();
        log.AddStandardErrorSink();
        IPreferenceStore prefs;
        try { prefs = FilePreferenceStore.Open(_o.DataDir, log); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"error: cannot use data directory: {ex.Message}");
            return DesktopCommandLine.UsageExitCode;
        }
        _world = new World(prefs, log: log);
        try { _configure(_world); }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"error: the game's setup failed: {ex}");
            return 1;
        }
        if (_world.Scenes.IndexOf(DesktopDemoScene.Name) < 0) _world.Scenes.Add(DesktopDemoScene.Definition);
        if (_world.Scenes.IndexOf(AxesScene.Name) < 0) _world.Scenes.Add(AxesScene.Definition);
        if (_world.Scenes.IndexOf(DynamicMeshScene.Name) < 0) _world.Scenes.Add(DynamicMeshScene.Definition);
        if (_world.Scenes.IndexOf(PoseGalleryScene.Name) < 0) _world.Scenes.Add(PoseGalleryScene.Definition);
        if (_world.Scenes.IndexOf(EffectsScene.Name) < 0) _world.Scenes.Add(EffectsScene.Definition);
        if (_world.Scenes.IndexOf(EffectsScene.TurningName) < 0) _world.Scenes.Add(EffectsScene.Turning);
        int scene = PickScene();
        if (scene < 0) return DesktopCommandLine.UsageExitCode;

        bool fullscreen = _o.Fullscreen ?? prefs.GetInt(DesktopApp.FullscreenPref) == 1;
        var quality = _world.GetOrAddSystem<QualitySettings>();
        if (_o.Quality is not null)
        {
            int level = int.TryParse(_o.Quality, out int qi) ? qi : quality.IndexOf(_o.Quality);
            if (level < 0 || level >= quality.LevelCount)
            {
                Console.Error.WriteLine($"error: unknown --quality '{_o.Quality}'; levels: {string.Join(", ", quality.Names)}.");
                return DesktopCommandLine.UsageExitCode;
            }
            quality.SetQualityLevel(level);
        }
        var flags = ConfigFlags.ResizableWindow;
        if (quality.VSyncCount > 0 && !_o.FixedStep && !_o.FpsReport) flags |= ConfigFlags.VSyncHint;
        if (quality.CurrentLevel.AntiAliasing > 0) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_o.Width, _o.Height, "Kalvost");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: could not open a window (is a display available?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        if (fullscreen) Raylib.ToggleFullscreen();
        var audio = new AudioOutput(log);
        int code;
        try { code = Loop(scene, quality, audio); }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or ArgumentException)
        {
            // A graphics resource that cannot be made (no GL 3.3, a broken font file): say so and stop cleanly.
            Console.Error.WriteLine($"error: {ex.Message}");
            code = 1;
        }
        finally
        {
            _world.NotifyQuit();
            audio.Dispose();
            Raylib.CloseWindow();
        }
        if (_o.FpsReport) Console.Out.WriteLine(_stats.Report());
        return code;
    }

    private int PickScene()
    {
        var scenes = _world.Scenes;
        // The game's first scene when it registered any; the demo was appended after them.
        if (_o.Scene is null) return 0;
        if (int.TryParse(_o.Scene, out int index))
        {
            if (index < scenes.SceneCountInBuildList) return index;
            Console.Error.WriteLine($"error: --scene {index} is not in the build list (0..{scenes.SceneCountInBuildList - 1}).");
            return -1;
        }
        int byName = scenes.IndexOf(_o.Scene);
        if (byName >= 0) return byName;
        var names = new StringBuilder();
        for (int i = 0; i < scenes.SceneCountInBuildList; i++) names.Append(i == 0 ? "" : ", ").Append(scenes.GetDefinition(i)!.Name);
        Console.Error.WriteLine($"error: unknown --scene '{_o.Scene}'; known scenes: {names}.");
        return -1;
    }

    private int Loop(int sceneIndex, QualitySettings quality, AudioOutput audio)
    {
        var input = _world.GetOrAddSystem<InputState>();
        input.PointerMovesAxes = false; // mouse look only while the pointer is captured
        var ui = _world.GetOrAddSystem<UISystem>();
        var renderScene = _world.GetOrAddSystem<RenderScene>();
        var switches = new QualitySwitches(quality);
        renderScene.Switches = switches;
        KeyMapPrefs.Apply(_world.Prefs, input, _world.Log);
        _world.Scenes.LoadScene(sceneIndex);
        using var sprites = new SpriteLibrary();
        using var fonts = new FontSet(_texts, _world.Log);
        ui.Layout();
        fonts.AddTexts(ui);
        var uiRenderer = new UiRenderer(fonts.Atlas, sprites);
        using var renderer = new WorldRenderer(_world, sprites);
        int targetFps = int.MinValue;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        while (!_quit && !_world.QuitRequested)
        {
            if (Raylib.WindowShouldClose()) break;
            double start = clock.Elapsed.TotalSeconds;
            if (targetFps != _world.Time.TargetFrameRate && !_o.FixedStep && !_o.FpsReport)
            {
                targetFps = _world.Time.TargetFrameRate;
                Raylib.SetTargetFPS(FramePacing.Cap(targetFps, quality.VSyncCount, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));
            }
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (_script is not null)
            {
                try { _script.Step(this); }
                catch (ScriptException ex)
                {
                    Console.Error.WriteLine(ex.Message);
                    return DesktopApp.ScriptFailedExitCode;
                }
            }
            _devices.Feed(input, w, h);
            GiveWorldCanvasesAProjector(ui);
            double dt = _o.FixedStep ? 1.0 / 60.0 : Math.Clamp(start - last, 0, 0.25);
            last = start;
            _world.RunFrame(frame == 0 && !_o.FixedStep ? 1.0 / 60.0 : dt);
            frame++;
            if (input.GetKeyDown(KeyCode.F11)) ToggleFullscreen();
            if (fonts.Refresh()) uiRenderer.Font = fonts.Atlas;
            audio.Update(_world);

            Raylib.BeginDrawing();
            renderer.Draw(w, h);
            uiRenderer.Draw(ui);
            bool last1 = _o.Frames is { } n && frame >= n;
            if (_pendingShots.Count > 0 || (last1 && _o.ScreenshotPath is not null))
            {
                Rlgl.DrawRenderBatchActive();
                foreach (var path in _pendingShots) Save(path);
                _pendingShots.Clear();
                if (last1) Save(_o.ScreenshotPath!);
            }
            Raylib.EndDrawing();
            _stats.Add((clock.Elapsed.TotalSeconds - start) * 1000.0);
            _stats.AddDrawCalls(renderer.DrawCalls);
            if (last1) break;
        }
        if (_o.DumpUiPath is not null) DumpUi();
        return 0;
    }

    private bool _everFocused, _focused;

    // Losing focus pauses audio-heavy games and flushes preferences. Scripted runs skip it (a virtual
    // display may never focus the window), and a window that was never focused never "loses" focus.
    private void TrackFocus()
    {
        if (_o.FixedStep) return;
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        if (!_everFocused || focused == _focused) return;
        _focused = focused;
        _world.NotifyFocus(focused);
    }

    private WorldToScreen? _projector;

    // World-space canvases (health bars, door signs) need the main camera's projection to be placed.
    private void GiveWorldCanvasesAProjector(UISystem ui)
    {
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].RenderMode == CanvasRenderMode.WorldSpace && canvases[i].Projector is null)
                canvases[i].Projector = _projector ??= Project;
    }

    private bool Project(Vector3 world, out Vector2 screen, out float depth)
    {
        screen = default;
        depth = 0f;
        var cam = _world.GetSystem<RenderScene>()?.MainCamera;
        if (cam is null) return false;
        var t = cam.Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        depth = local.Z;
        if (depth <= cam.NearClip) return false;
        var size = _world.GetOrAddSystem<InputState>().ScreenSize;
        float tanHalf = MathF.Tan(cam.FieldOfView * (MathF.PI / 180f) * 0.5f);
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        screen = new Vector2((local.X / (depth * tanHalf * aspect) + 1f) * 0.5f * size.X, (1f - local.Y / (depth * tanHalf)) * 0.5f * size.Y);
        return float.IsFinite(screen.X) && float.IsFinite(screen.Y);
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleFullscreen();
        _world.Prefs.SetInt(DesktopApp.FullscreenPref, Raylib.IsWindowFullscreen() ? 1 : 0);
    }

    private void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) _world.Log.Write($"Could not write screenshot '{full}'.");
    }

    private void DumpUi()
    {
        try { File.WriteAllText(_o.DumpUiPath!, UITesting.DumpJson(_world)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot write --dump-ui '{_o.DumpUiPath}': {ex.Message}");
        }
    }

    // ---- script host ----

    public void SetKey(string key, bool down)
    {
        if (KeyTable.TryParse(key, out var code))
        {
            if (code == KeyCode.Mouse0) _devices.SetScriptButton(down);
            else _devices.SetScriptKey(code, down);
        }
    }

    public void MovePointer(Vector2 reference) => _devices.SetScriptPointer(reference);

    public void SetPointerButton(bool down) => _devices.SetScriptButton(down);

    public bool TryFindButton(string text, out Vector2 center)
    {
        var input = _world.GetOrAddSystem<InputState>();
        _world.GetOrAddSystem<UISystem>().Layout();
        if (!UITesting.TryGetClickPoint(_world, text, out var screen)) { center = default; return false; }
        center = input.ReferenceFromScreen(screen);
        return true;
    }

    public string ActiveSceneName => _world.Scenes.ActiveScene.Name;

    public void RequestScreenshot(string path) => _pendingShots.Add(path);

    public void RequestQuit() => _quit = true;
}
