/*
 * Carries volumes, window size and mouse look between the preference store, the audio system and
 * the key map. Load starts from the property defaults and replaces each one whose stored value has
 * a fitting kind and range; Save writes the whole set back, while ApplyAudio and ApplyLook push
 * the current values out. Setting a property changes nothing outside the object until a caller
 * applies it, and it is lost unless saved.
 */
using Kalvost.Engine.Audio;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;

namespace Kalvost.Game.Core;

/// <summary>
/// The desktop player's own settings (volumes, window, mouse look), kept in the preference store
/// under keys of their own beside the game's. A stored value that is not usable falls back to its
/// default with one log line.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>
    /// Stored values are found by these exact strings, so changing one makes Load miss what players
    /// already saved and use the default.
    /// </summary>
    public const string MasterVolumeKey = "settings.masterVolume";
    public const string MusicVolumeKey = "settings.musicVolume";
    public const string EffectsVolumeKey = "settings.effectsVolume";
    public const string WindowWidthKey = "settings.windowWidth";
    public const string WindowHeightKey = "settings.windowHeight";
    public const string FullscreenKey = "desktop.fullscreen";
    public const string VSyncKey = "settings.vsync";
    public const string MouseSensitivityKey = "settings.mouseSensitivity";
    public const string InvertMouseKey = "settings.invertMouse";

    /// <summary>
    /// Both ends are accepted. Load enforces the range but Save does not, so a value outside it is
    /// written and then ignored at the next Load.
    /// </summary>
    public const float MinSensitivity = 0.2f;
    public const float MaxSensitivity = 3f;
    public const int MinWindowWidth = 640;
    public const int MinWindowHeight = 360;

    /// <summary>The window sizes the settings screen offers, smallest first.</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizes { get; } = new[]
    {
        (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440),
    };

    /// <summary>
    /// These initial values are also the fallbacks that Load passes to its readers.
    /// </summary>
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public bool VSync { get; set; } = true;
    public float MouseSensitivity { get; set; } = 1f;
    public bool InvertMouse { get; set; }

    /// <summary>True when the window size was stored by the player (otherwise the platform keeps its own).</summary>
    public bool HasStoredWindowSize { get; private set; }

    public static PlayerSettings Load(IPreferenceStore prefs, EngineLog log)
    {
        var s = new PlayerSettings();
        s.MasterVolume = Fraction(prefs, log, MasterVolumeKey, s.MasterVolume);
        s.MusicVolume = Fraction(prefs, log, MusicVolumeKey, s.MusicVolume);
        s.EffectsVolume = Fraction(prefs, log, EffectsVolumeKey, s.EffectsVolume);
        s.MouseSensitivity = Number(prefs, log, MouseSensitivityKey, s.MouseSensitivity, MinSensitivity, MaxSensitivity);
        s.Fullscreen = Flag(prefs, log, FullscreenKey, s.Fullscreen);
        s.VSync = Flag(prefs, log, VSyncKey, s.VSync);
        s.InvertMouse = Flag(prefs, log, InvertMouseKey, s.InvertMouse);
        if (prefs.HasKey(WindowWidthKey) || prefs.HasKey(WindowHeightKey))
        {
            // The size is taken as a pair or not at all. With only a width of 1920 stored, the
            // height reads as -1, the check fails and both defaults stay.
            int w = Whole(prefs, WindowWidthKey), h = Whole(prefs, WindowHeightKey);
            if (w >= MinWindowWidth && h >= MinWindowHeight)
            {
                s.WindowWidth = w;
                s.WindowHeight = h;
                s.HasStoredWindowSize = true;
            }
            else log.Warn($"Ignoring the stored window size {w}x{h}: it must be at least {MinWindowWidth}x{MinWindowHeight}; using {s.WindowWidth}x{s.WindowHeight}.");
        }
        return s;
    }

    public void Save(IPreferenceStore prefs)
    {
        prefs.SetFloat(MasterVolumeKey, MasterVolume);
        prefs.SetFloat(MusicVolumeKey, MusicVolume);
        prefs.SetFloat(EffectsVolumeKey, EffectsVolume);
        prefs.SetInt(WindowWidthKey, WindowWidth);
        prefs.SetInt(WindowHeightKey, WindowHeight);
        prefs.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        prefs.SetInt(VSyncKey, VSync ? 1 : 0);
        prefs.SetFloat(MouseSensitivityKey, MouseSensitivity);
        prefs.SetInt(InvertMouseKey, InvertMouse ? 1 : 0);
        // Both window keys now exist, so the size counts as stored even if the player only changed
        // a volume.
        HasStoredWindowSize = true;
    }

    public void ApplyAudio(AudioSystem audio)
    {
        audio.Volume = MasterVolume;
        audio.MusicVolume = MusicVolume;
        audio.EffectsVolume = EffectsVolume;
    }

    /// <summary>Scales (and for invert, flips) the mouse's part of the look axes; the pad's stick keeps its own feel.</summary>
    public void ApplyLook(KeyMap map)
    {
        // Scales start from the table, not from what the map holds now, so applying twice does not
        // multiply the sensitivity twice.
        foreach (var row in GameKeyMap.Table)
        {
            // Rows without an axis, without a mouse part or on the scroll wheel keep their
            // binding.
            if (row.Axis is not { Mouse: not MouseAxis.None and not MouseAxis.ScrollWheel } axis) continue;
            float scale = axis.MouseScale * MouseSensitivity;
            // Only the vertical axis flips: a table scale of 0.5 at sensitivity 2 gives 1, or -1
            // when inverted.
            if (InvertMouse && axis.Mouse == MouseAxis.Y) scale = -scale;
            // The new binding replaces the axis as a whole, so the pad and smoothing values must
            // be copied along with the new mouse scale.
            map.BindAxis(row.Action, new AxisBinding(axis.Mouse)
            {
                Gamepad = axis.Gamepad, DeadZone = axis.DeadZone, GamepadScale = axis.GamepadScale,
                Sensitivity = axis.Sensitivity, Gravity = axis.Gravity, Snap = axis.Snap, MouseScale = scale,
            });
        }
    }

    /// <summary>
    /// The window size to open: the wanted one, shrunk to the screen when larger (logged once with
    /// both sizes). A screen of unknown size (0) leaves the wanted size.
    /// </summary>
    public static (int Width, int Height) FitWindow(int width, int height, int screenWidth, int screenHeight, EngineLog log)
    {
        // One unknown screen side is enough to keep the wanted size.
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        // Each side is limited on its own, so the proportions can change: 1280x800 on a 1366x768
        // screen gives 1280x768. The minimum wins over the screen, so a 600 wide screen still
        // gives 640.
        int w = Math.Max(MinWindowWidth, Math.Min(width, screenWidth));
        int h = Math.Max(MinWindowHeight, Math.Min(height, screenHeight));
        log.Warn($"The window size {width}x{height} is larger than the screen ({screenWidth}x{screenHeight}); using {w}x{h}.");
        return (w, h);
    }

    private static float Fraction(IPreferenceStore prefs, EngineLog log, string key, float fallback)
        => Number(prefs, log, key, fallback, 0f, 1f);

    /// <summary>
    /// A missing key gives the fallback silently; a stored value that is unusable gives it with a
    /// warning.
    /// </summary>
    private static float Number(IPreferenceStore prefs, EngineLog log, string key, float fallback, float min, float max)
    {
        if (!prefs.TryGetKind(key, out var kind)) return fallback;
        // A whole number is accepted, so a stored 1 reads as 1.0. Other kinds become NaN, which
        // the finite check below rejects.
        float v = kind switch
        {
            PrefKind.Float => prefs.GetFloat(key),
            PrefKind.Int => prefs.GetInt(key),
            _ => float.NaN,
        };
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        string shown = kind == PrefKind.String ? $"'{prefs.GetString(key)}'" : v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        log.Warn($"Ignoring the stored {key} {shown}: it must be a number from {min} to {max}; using {fallback}.");
        return fallback;
    }

    private static bool Flag(IPreferenceStore prefs, EngineLog log, string key, bool fallback)
    {
        if (!prefs.TryGetKind(key, out var kind)) return fallback;
        // The kind must be whole as well: a float 1 is refused and logged.
        if (kind == PrefKind.Int && prefs.GetInt(key) is 0 or 1) return prefs.GetInt(key) == 1;
        log.Warn($"Ignoring the stored {key}: it must be 0 or 1; using {(fallback ? 1 : 0)}.");
        return fallback;
    }

    /// <summary>
    /// Returns -1 for a missing key or another kind. That is below both window minimums, so Load
    /// rejects the size and does the logging.
    /// </summary>
    private static int Whole(IPreferenceStore prefs, string key)
        => prefs.TryGetKind(key, out var kind) && kind == PrefKind.Int ? prefs.GetInt(key) : -1;
}
