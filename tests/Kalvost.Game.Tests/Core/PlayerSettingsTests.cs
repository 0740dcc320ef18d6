/*
 * Checks that player settings survive a save and reload through a preference store, and that they
 * reach the systems which use them. Values go in through Save or straight under their keys, come
 * back through PlayerSettings.Load or SettingsService.Load, and are compared with what the audio
 * system, the key map and the input axes then report. Window fitting is tested as a plain
 * calculation beside this. Each test builds its own log and store or world, so no test sees values
 * left by another.
 */
using Kalvost.Engine;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;
using Kalvost.Game.Core;

namespace Kalvost.Game.Tests.Core;

/// <summary>The player's settings: stored and read back, bad stored values falling back with one line, the window fitted to the screen.</summary>
public class PlayerSettingsTests
{
    /// <summary>
    /// The store writes to the same log that is handed back, so a test can count the lines of the
    /// store and of the loader in one place.
    /// </summary>
    private static (MemoryPreferenceStore Prefs, EngineLog Log) Store()
    {
        var log = new EngineLog();
        return (new MemoryPreferenceStore(log), log);
    }

    [Fact]
    public void Saved_settings_come_back_in_a_new_run_and_reach_the_audio_system()
    {
        var (prefs, log) = Store();
        // These values differ from the known fallbacks (volumes 1, window 1280 by 720, sensitivity
        // 1, vsync on), so a setting lost on the way shows up as a mismatch.
        var s = new PlayerSettings
        {
            MasterVolume = 0.5f, MusicVolume = 0.25f, EffectsVolume = 0.75f, WindowWidth = 1600, WindowHeight = 900,
            Fullscreen = true, VSync = false, MouseSensitivity = 2f, InvertMouse = true,
        };
        s.Save(prefs);

        // A new world over the same store stands in for the second run: only what Save wrote can
        // carry over. Load also hands the volumes to the audio system, which is checked below.
        var world = new World(prefs, log: log);
        var again = world.GetOrAddSystem<SettingsService>().Load();
        Assert.Equal((0.5f, 0.25f, 0.75f), (again.MasterVolume, again.MusicVolume, again.EffectsVolume));
        Assert.Equal((1600, 900, true, false), (again.WindowWidth, again.WindowHeight, again.Fullscreen, again.VSync));
        Assert.Equal((2f, true), (again.MouseSensitivity, again.InvertMouse));
        Assert.True(again.HasStoredWindowSize);
        var audio = world.GetOrAddSystem<AudioSystem>();
        Assert.Equal((0.5f, 0.25f, 0.75f), (audio.Volume, audio.MusicVolume, audio.EffectsVolume));
        Assert.DoesNotContain(log.Lines, l => l.Contains("Ignoring", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label used as the failure message, a writer that plants the bad value, and
    /// a check for the fallback. Width and height are judged as a pair: a width stored as text also
    /// drops the valid height 900 back to 720, and two sizes of 10 still give one log line.
    /// </summary>
    public static TheoryData<string, Action<IPreferenceStore>, Func<PlayerSettings, bool>> BadValues => new()
    {
        { "volume above 1", p => p.SetFloat(PlayerSettings.MasterVolumeKey, 1.5f), s => s.MasterVolume == 1f },
        { "volume below 0", p => p.SetFloat(PlayerSettings.MusicVolumeKey, -0.2f), s => s.MusicVolume == 1f },
        { "volume not a number", p => p.SetFloat(PlayerSettings.EffectsVolumeKey, float.NaN), s => s.EffectsVolume == 1f },
        { "volume stored as text", p => p.SetString(PlayerSettings.MasterVolumeKey, "loud"), s => s.MasterVolume == 1f },
        { "sensitivity out of range", p => p.SetFloat(PlayerSettings.MouseSensitivityKey, 40f), s => s.MouseSensitivity == 1f },
        { "flag not 0 or 1", p => p.SetInt(PlayerSettings.VSyncKey, 7), s => s.VSync },
        { "window too small", p => { p.SetInt(PlayerSettings.WindowWidthKey, 10); p.SetInt(PlayerSettings.WindowHeightKey, 10); }, s => s.WindowWidth == 1280 && !s.HasStoredWindowSize },
        { "window width as text", p => { p.SetString(PlayerSettings.WindowWidthKey, "wide"); p.SetInt(PlayerSettings.WindowHeightKey, 900); }, s => s.WindowHeight == 720 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_falls_back_to_its_default_with_one_log_line(string why, Action<IPreferenceStore> store, Func<PlayerSettings, bool> fellBack)
    {
        var (prefs, log) = Store();
        store(prefs);
        var s = PlayerSettings.Load(prefs, log);
        Assert.True(fellBack(s), why);
        // Single fails on no line as well as on two, so a silent fallback is caught like a
        // repeated one.
        Assert.Single(log.Lines, l => l.Contains("Ignoring the stored", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each side is limited on its own: 1920 by 1200 on a 1920 by 1080 screen keeps its width and
    /// loses 120 in height. The smallest window wins over the screen, so a 400 by 300 screen still
    /// gives 640 by 360.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 1920, 1080, 1920, 1080, true)]
    [InlineData(1600, 900, 1920, 1080, 1600, 900, false)]
    [InlineData(1920, 1200, 1920, 1080, 1920, 1080, true)]
    [InlineData(1600, 900, 0, 0, 1600, 900, false)] // screen size unknown
    [InlineData(3000, 2000, 400, 300, 640, 360, true)] // never below the smallest window
    public void A_window_larger_than_the_screen_is_clamped_with_a_log_line(int w, int h, int sw, int sh, int ew, int eh, bool logged)
    {
        var log = new EngineLog();
        Assert.Equal((ew, eh), PlayerSettings.FitWindow(w, h, sw, sh, log));
        Assert.Equal(logged ? 1 : 0, log.Lines.Count(l => l.Contains("larger than the screen", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The base mouse scale is 0.1 and sensitivity multiplies it on both axes; inverting turns the
    /// sign of Y alone. Sensitivity 0.5 inverted gives 0.05 for X and -0.05 for Y.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.1f, 0.1f)]
    [InlineData(2f, false, 0.2f, 0.2f)]
    [InlineData(0.5f, true, 0.05f, -0.05f)]
    public void Mouse_sensitivity_and_invert_scale_the_mouse_part_of_the_look_axes(float sensitivity, bool invert, float x, float y)
    {
        var map = GameKeyMap.Create();
        new PlayerSettings { MouseSensitivity = sensitivity, InvertMouse = invert }.ApplyLook(map);
        Assert.True(map.TryGetAxis(InputActions.MouseX, out var ax));
        Assert.True(map.TryGetAxis(InputActions.MouseY, out var ay));
        Assert.Equal(x, ax!.MouseScale, 5);
        Assert.Equal(y, ay!.MouseScale, 5);
        Assert.Equal(1f, ay.GamepadScale); // the stick keeps its own feel
        Assert.Equal(AnalogAxis.RightStickY, ay.Gamepad);
    }

    [Fact]
    public void Sensitivity_and_invert_reach_the_look_axis_a_camera_reads()
    {
        float plain = LookYAfterPointerMovesDown(new PlayerSettings());
        float inverted = LookYAfterPointerMovesDown(new PlayerSettings { InvertMouse = true });
        float doubled = LookYAfterPointerMovesDown(new PlayerSettings { MouseSensitivity = 2f });
        // A zero reading would satisfy both comparisons below, so it is ruled out first.
        Assert.NotEqual(0f, plain);
        Assert.Equal(-plain, inverted, 5);
        Assert.Equal(2f * plain, doubled, 5);
    }

    private static float LookYAfterPointerMovesDown(PlayerSettings chosen)
    {
        var world = new World();
        GameKeyMap.Install(world);
        // The settings take the full route: saved to the world's store, then loaded by the
        // service, which applies them to the key map installed above.
        chosen.Save(world.Prefs);
        world.GetOrAddSystem<SettingsService>().Load();
        var host = new Kalvost.Engine.Hosting.HeadlessHost(world);
        var input = world.GetOrAddSystem<InputState>();
        // The first step fixes the pointer's starting place, so the second sees only the move of
        // 10 down and not a jump from wherever the pointer was before.
        input.SetMousePosition(new System.Numerics.Vector2(100, 100));
        host.Step();
        input.SetMousePosition(new System.Numerics.Vector2(100, 110));
        host.Step();
        return input.GetAxisRaw(InputActions.MouseY);
    }
}
