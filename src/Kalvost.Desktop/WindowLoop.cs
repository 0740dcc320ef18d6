/*
 * Runs the game window from scene load to exit code. Run wires the input, UI, rendering and
 * texture objects around the world, loads the scene, then hands over to Frames, which keeps one
 * order: script step, device input, focus and canvas upkeep, one world step, then drawing,
 * screenshots and timing. When there is a script, its host is given the same device input as the
 * loop and passes back quit requests and screenshot paths. Run needs an open raylib window, and
 * PassReport is filled in as it ends.
 */
using Kalvost.Desktop.Audio;
using Kalvost.Desktop.CommandLine;
using Kalvost.Desktop.Diagnostics;
using Kalvost.Desktop.Platform;
using Kalvost.Desktop.Rendering;
using Kalvost.Desktop.Rendering.Textures;
using Kalvost.Desktop.Scripting;
using Kalvost.Desktop.Ui;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.Quality;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Raylib_cs;

namespace Kalvost.Desktop;

/// <summary>
/// The frames of an open window: input in, one world frame on the real-time host (its clock is the only
/// one), drawing, screenshots, focus changes, until the world, the window or the script ends the run.
/// </summary>
internal sealed class WindowLoop
{
    private readonly World _world;
    private readonly RealtimeHost _host;
    private readonly DesktopOptions _o;
    private readonly IReadOnlyList<string> _texts;
    private readonly DeviceInput _devices;
    private readonly ScriptRunner? _script;
    private readonly WindowScriptHost? _scriptHost;
    /// <summary>
    /// _focused is the last state reported to the world; _everFocused holds reports back until the
    /// window has had focus once.
    /// </summary>
    private bool _everFocused, _focused;

    public WindowLoop(World world, DesktopOptions options, IReadOnlyList<string> texts, DeviceInput devices, ScriptRunner? script, IScriptEnemies? enemies)
    {
        _world = world;
        _host = new RealtimeHost(world);
        _o = options;
        _texts = texts;
        _devices = devices;
        _script = script;
        _scriptHost = script is null ? null : new WindowScriptHost(world, devices, enemies);
    }

    public FrameStats Stats { get; } = new();

    /// <summary>The per-pass figures of an <c>--fps-report</c> run, once <see cref="Run"/> has ended; null otherwise.</summary>
    public string? PassReport { get; private set; }

    public int Run(int sceneIndex, QualitySettings quality, AudioOutput audio)
    {
        var input = _world.GetOrAddSystem<InputState>();
        input.PointerMovesAxes = false; // mouse look only while the pointer is captured
        var ui = _world.GetOrAddSystem<UISystem>();
        var renderScene = _world.GetOrAddSystem<RenderScene>();
        renderScene.Switches = new QualitySwitches(quality);
        // the game's settings load the bindings with the rest of the player's settings
        if (_world.GetSystem<SettingsService>() is null) KeyMapPrefs.Apply(_world.Prefs, input, _world.Log);
        _world.Scenes.LoadScene(sceneIndex);
        // The using locals are disposed in reverse order, so the renderer goes before the surface
        // and sprite libraries it was given.
        using var sprites = new SpriteLibrary();
        using var fonts = new FontSet(_texts, _world.Log);
        ui.Layout();
        fonts.AddTexts(ui);
        using var surfaces = SurfaceTextureLibrary.Start(SurfaceTextureFolder(), _world.Log);
        var uiRenderer = new UiRenderer(fonts.Atlas, sprites) { Surfaces = surfaces };
        using var renderer = new WorldRenderer(_world, sprites, surfaces);
        // Null unless a report was asked for with pass timing on, which is why the frame code
        // calls the timer through ?. throughout.
        using var timer = _o.FpsReport && _o.PassTiming != PassTiming.Off ? PassTimer.Create(preferFinish: _o.PassTiming == PassTiming.Finish) : null;
        renderer.Timer = timer;
        // The finally block runs before the using locals are disposed, so the timer can still be
        // read, and it also runs when Frames throws.
        try { return Frames(input, ui, quality, audio, fonts, uiRenderer, renderer, timer); }
        finally { PassReport = timer?.Report(); }
    }

    // Textures are made once and kept beside the preferences; a run without a data folder keeps them in memory.
    private string? SurfaceTextureFolder()
    {
        try { return Path.Combine(DataPaths.Resolve(_o.DataDir), "cache", "textures"); }
        catch (Exception ex) when (ex is ArgumentException or IOException or UnauthorizedAccessException)
        {
            _world.Log.WriteOnce("desktop:texture-cache", $"No folder for the texture cache ({ex.Message}); textures are made in memory.");
            return null;
        }
    }

    private int Frames(InputState input, UISystem ui, QualitySettings quality, AudioOutput audio, FontSet fonts, UiRenderer uiRenderer, WorldRenderer renderer, PassTimer? timer)
    {
        var projector = ScreenProjection.For(_world);
        // A value no real frame rate setting has, so the first frame applies the cap.
        int targetFps = int.MinValue;
        int frame = 0;
        while (!_world.QuitRequested && _scriptHost?.QuitRequested != true)
        {
            if (Raylib.WindowShouldClose()) break;
            double start = _host.Now;
            timer?.Begin(FramePass.GameLogic);
            if (targetFps != _world.Time.TargetFrameRate && !_o.FixedStep && !_o.FpsReport)
            {
                targetFps = _world.Time.TargetFrameRate;
                Raylib.SetTargetFPS(FramePacing.Cap(targetFps, quality.VSyncCount, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));
            }
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (_script is not null)
            {
                // The script acts before the devices are fed and the world steps. When it fails,
                // the run leaves at once with its own exit code, skipping the rest of the frame
                // and the UI dump.
                try { _script.Step(_scriptHost!); }
                catch (ScriptException ex)
                {
                    Console.Error.WriteLine(ex.Message);
                    return DesktopApp.ScriptFailedExitCode;
                }
            }
            _devices.Feed(input, w, h);
            TrackFocus();
            GiveWorldCanvasesAProjector(ui, projector);
            // A fixed step advances 1/60 s however long the frame really took, so 60 frames make
            // one second of stepped time; Tick goes by the host's clock.
            if (_o.FixedStep) _host.Step(1.0 / 60.0);
            else _host.Tick();
            frame++;
            if (input.GetKeyDown(KeyCode.F11)) ToggleFullscreen();
            if (fonts.Refresh()) uiRenderer.Font = fonts.Atlas;
            audio.Update(_world);
            timer?.End();

            Raylib.BeginDrawing();
            renderer.Draw(w, h);
            timer?.Begin(FramePass.Interface);
            uiRenderer.Draw(ui);
            timer?.End();
            bool lastFrame = _o.Frames is { } n && frame >= n;
            var shots = _scriptHost?.PendingShots;
            if (shots is { Count: > 0 } || (lastFrame && _o.ScreenshotPath is not null))
            {
                // raylib queues draw calls in a batch; flushing it puts them into the framebuffer
                // before Save reads the pixels back.
                Rlgl.DrawRenderBatchActive();
                if (shots is not null)
                {
                    foreach (var path in shots) Save(path);
                    // The list belongs to the script host, so if it were not cleared the same
                    // paths would be saved again next frame.
                    shots.Clear();
                }
                if (lastFrame) Save(_o.ScreenshotPath!);
            }
            timer?.Begin(FramePass.Swap);
            Raylib.EndDrawing();
            timer?.EndFrame();
            // Taken after EndDrawing, so the figure includes the buffer swap and raylib's wait for
            // the target frame rate.
            Stats.Add((_host.Now - start) * 1000.0);
            Stats.AddDrawCalls(renderer.DrawCalls);
            if (lastFrame) break;
        }
        if (_o.DumpUiPath is not null) DumpUi();
        return 0;
    }

    // Losing focus flushes preferences and tells behaviours (a game pauses its sound). Fixed-step runs
    // (scripts, screenshots) skip it so they replay the same whatever the display does with focus, and a
    // window that was never focused never "loses" focus.
    private void TrackFocus()
    {
        if (_o.FixedStep) return;
        bool focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        // Reports changes only: a window that opens unfocused stays silent, its first focus
        // reports true, and later frames report nothing until the state flips.
        if (!_everFocused || focused == _focused) return;
        _focused = focused;
        _world.NotifyFocus(focused);
    }

    // World-space canvases (health bars, door signs) need the main camera's projection to be placed.
    private static void GiveWorldCanvasesAProjector(UISystem ui, WorldToScreen projector)
    {
        // Checked each frame, so canvases added while the game runs are covered; one that already
        // has a projector keeps it.
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].RenderMode == CanvasRenderMode.WorldSpace && canvases[i].Projector is null)
                canvases[i].Projector = projector;
    }

    private void ToggleFullscreen()
    {
        Raylib.ToggleFullscreen();
        // Read back after the toggle, so the stored value is the state the window reports; the
        // live settings get the same value to keep the two in agreement.
        _world.Prefs.SetInt(DesktopApp.FullscreenPref, Raylib.IsWindowFullscreen() ? 1 : 0);
        if (_world.GetSystem<SettingsService>() is { } settings) settings.Current.Fullscreen = Raylib.IsWindowFullscreen();
    }

    private void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        // The image lives in unmanaged memory, so it is released by hand whether or not the export
        // worked.
        Raylib.UnloadImage(image);
        if (!ok) _world.Log.Warn($"Could not write screenshot '{full}'.");
    }

    private void DumpUi()
    {
        // A failed write only prints an error; Frames still returns 0.
        try { File.WriteAllText(_o.DumpUiPath!, UITesting.DumpJson(_world)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot write --dump-ui '{_o.DumpUiPath}': {ex.Message}");
        }
    }
}
