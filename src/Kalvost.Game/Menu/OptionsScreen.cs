/*
 * Connects the options controls to the player's stored settings and the key map. Refresh copies
 * the settings to the controls, and each setter goes the other way through Change, which edits the
 * shared settings object, commits it and redraws the figures. Rebinding is a small state machine
 * held in _listening: BeginRebind sets it, Update waits for a key, and Press performs the rebind
 * and clears it. RefreshRows draws the list from _listening, _marked and the key map, so it has to
 * run after any of them changes.
 */
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Menu;

/// <summary>
/// The options screen of the menu and the pause panel: volumes, window, mouse look, the key
/// bindings list (press a key to rebind; a taken key swaps and the two rows are marked) and the
/// gamepad's buttons. Every change is saved and applied at once through <see cref="SettingsService"/>.
/// </summary>
public sealed class OptionsScreen : Behaviour
{
    public static readonly Color RowColor = new(0.2f, 0.22f, 0.28f);
    public static readonly Color ClashColor = new(0.7f, 0.22f, 0.15f);
    public static readonly Color ListeningColor = new(0.55f, 0.45f, 0.12f);

    public Slider? Master, Music, Effects, Sensitivity;
    public Text? MasterValue, MusicValue, EffectsValue, SensitivityValue, WindowSize;
    public Toggle? Fullscreen, VSync, Invert;
    public GameObject? Panel, BindingsPanel, GamepadPanel;
    public Text? Notice;

    /// <summary>One row of the bindings list: the slot's id (the action, for a button), its key's caption and the key button's back.</summary>
    public sealed record Row(string Action, Text Key, Image Back);

    public List<Row> Rows = new();

    private string? _listening;
    /// <summary>
    /// True while Refresh fills the controls; Change ignores edits during that time, so showing a
    /// value cannot save it again.
    /// </summary>
    private bool _refreshing;
    /// <summary>
    /// Slot ids whose rows are drawn in ClashColor: both sides of a swap, or the action whose key
    /// was refused. Opening the list, starting a rebind, the next key press or a reset clears them.
    /// </summary>
    private readonly HashSet<string> _marked = new(StringComparer.Ordinal);

    /// <summary>The action waiting for a key, or null.</summary>
    public string? Listening => _listening;

    private SettingsService Service => World.GetOrAddSystem<SettingsService>();

    private KeyMap Map => World.GetOrAddSystem<InputState>().KeyMap;

    public void Open()
    {
        Panel?.SetActive(true);
        BindingsPanel?.SetActive(false);
        GamepadPanel?.SetActive(false);
        Refresh();
    }

    public void Close()
    {
        // Ends a pending rebind; otherwise Update would go on waiting and bind the next key
        // pressed after the panel is hidden.
        _listening = null;
        Panel?.SetActive(false);
    }

    public void OpenBindings()
    {
        _marked.Clear();
        if (Notice is not null) Notice.Content = "";
        BindingsPanel?.SetActive(true);
        RefreshRows();
    }

    public void CloseBindings()
    {
        _listening = null;
        BindingsPanel?.SetActive(false);
    }

    public void OpenGamepad() => GamepadPanel?.SetActive(true);

    public void CloseGamepad() => GamepadPanel?.SetActive(false);

    /// <summary>Shows the stored values on every control without raising their change events.</summary>
    public void Refresh()
    {
        var s = Service.Current;
        _refreshing = true;
        Master?.SetValueWithoutNotify(s.MasterVolume);
        Music?.SetValueWithoutNotify(s.MusicVolume);
        Effects?.SetValueWithoutNotify(s.EffectsVolume);
        Sensitivity?.SetValueWithoutNotify(s.MouseSensitivity);
        Fullscreen?.SetIsOnWithoutNotify(s.Fullscreen);
        VSync?.SetIsOnWithoutNotify(s.VSync);
        Invert?.SetIsOnWithoutNotify(s.InvertMouse);
        _refreshing = false;
        ShowFigures();
    }

    public void SetMaster(float v) => Change(s => s.MasterVolume = v);

    public void SetMusic(float v) => Change(s => s.MusicVolume = v);

    public void SetEffects(float v) => Change(s => s.EffectsVolume = v);

    /// <summary>
    /// Clamped here, so the stored sensitivity stays in range whatever the control sends.
    /// </summary>
    public void SetSensitivity(float v) => Change(s => s.MouseSensitivity = Math.Clamp(v, PlayerSettings.MinSensitivity, PlayerSettings.MaxSensitivity));

    public void SetInvert(bool on) => Change(s => s.InvertMouse = on);

    public void SetFullscreen(bool on) => Change(s => s.Fullscreen = on, display: true);

    public void SetVSync(bool on) => Change(s => s.VSync = on, display: true);

    /// <summary>The next offered window size (after the largest, the smallest).</summary>
    public void NextWindowSize()
    {
        var sizes = PlayerSettings.WindowSizes;
        var s = Service.Current;
        // Stays -1 when the current size is not in the list, and the step below then gives index
        // 0, the first size. With three sizes, index 2 leads to 3 % 3 = 0, so the list wraps. The
        // list must not be empty, as the remainder would divide by zero.
        int at = -1;
        for (int i = 0; i < sizes.Count; i++)
            if (sizes[i].Width == s.WindowWidth && sizes[i].Height == s.WindowHeight) at = i;
        var next = sizes[(at + 1) % sizes.Count];
        Change(x => { x.WindowWidth = next.Width; x.WindowHeight = next.Height; }, display: true);
    }

    public void BeginRebind(string action)
    {
        _listening = action;
        _marked.Clear();
        if (Notice is not null) Notice.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Press a key for {0}. Esc cancels.", ControlNames.Action(action));
        RefreshRows();
    }

    /// <summary>Rebinds the listening action to <paramref name="key"/> and says what happened.</summary>
    public RebindOutcome? Press(KeyCode key)
    {
        // Without a pending rebind the key is ignored and null is returned.
        if (_listening is not { } action) return null;
        // Cleared before RefreshRows runs, so the row shows its key again instead of "...". It is
        // cleared for a refused key too, and another try needs a new BeginRebind.
        _listening = null;
        var outcome = KeyBindings.Rebind(World.Prefs, Map, action, key);
        _marked.Clear();
        string name = ControlNames.Action(action), keyName = ControlNames.Key(key);
        string line = outcome.Result switch
        {
            RebindResult.Refused => Format("{0} is kept for a shortcut", keyName),
            RebindResult.Swapped => Format("{0} is now on {1}; {2} moved to {3}", name, keyName, ControlNames.Action(outcome.Other!), ControlNames.Key(outcome.OldKey)),
            _ => Format("{0} is now on {1}", name, keyName),
        };
        if (outcome.Result == RebindResult.Swapped)
        {
            // A swap changes two slots, so both rows are marked to show the player where the old
            // key went.
            _marked.Add(action);
            _marked.Add(outcome.Other!);
        }
        if (outcome.Result == RebindResult.Refused) _marked.Add(action);
        if (Notice is not null) Notice.Content = line;
        RefreshRows();
        return outcome;
    }

    public void ResetBindings()
    {
        _listening = null;
        _marked.Clear();
        KeyBindings.ResetAll(World.Prefs, Map);
        if (Notice is not null) Notice.Content = "Every key is back to its default";
        RefreshRows();
    }

    protected override void Update()
    {
        if (_listening is null) return;
        var input = World.GetOrAddSystem<InputState>();
        // Tested before the scan below, so Escape cancels and is not bound by it.
        if (input.GetKeyDown(KeyCode.Escape))
        {
            _listening = null;
            if (Notice is not null) Notice.Content = "";
            RefreshRows();
            return;
        }
        if (!input.AnyKeyDown) return;
        // Scans key codes upwards and stops before the first pad button, so pad input cannot be
        // bound here. If several keys go down in one frame, the lowest code wins and the rest are
        // dropped.
        for (int k = (int)KeyCode.None + 1; k < (int)KeyCode.JoystickButton0; k++)
        {
            if (!input.GetKeyDown((KeyCode)k)) continue;
            Press((KeyCode)k);
            return;
        }
    }

    private void RefreshRows()
    {
        foreach (var row in Rows)
        {
            // An id without a slot gives an empty key list, so the row is still drawn.
            var keys = KeyBindings.Slot(row.Action)?.KeysIn(Map) ?? Array.Empty<KeyCode>();
            bool listening = row.Action == _listening;
            row.Key.Content = listening ? "..." : ControlNames.Key(KeyBindings.PrimaryKey(keys));
            // Listening takes precedence over a mark, and a mark over the plain row colour.
            row.Back.Color = listening ? ListeningColor : _marked.Contains(row.Action) ? ClashColor : RowColor;
        }
    }

    /// <summary>
    /// The edit works directly on Service.Current, so it must come before the commit. The display
    /// flag picks Commit for window settings and CommitQuiet for the others.
    /// </summary>
    private void Change(Action<PlayerSettings> edit, bool display = false)
    {
        if (_refreshing) return;
        edit(Service.Current);
        if (display) Service.Commit();
        else Service.CommitQuiet();
        ShowFigures();
    }

    private void ShowFigures()
    {
        var s = Service.Current;
        if (MasterValue is not null) MasterValue.Content = Percent(s.MasterVolume);
        if (MusicValue is not null) MusicValue.Content = Percent(s.MusicVolume);
        if (EffectsValue is not null) EffectsValue.Content = Percent(s.EffectsVolume);
        if (SensitivityValue is not null) SensitivityValue.Content = s.MouseSensitivity.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "×";
        if (WindowSize is not null) WindowSize.Content = $"{s.WindowWidth} × {s.WindowHeight}";
    }

    /// <summary>
    /// Turns a fraction into a whole percentage: 0.8 gives "80%". Exact halves round to the even
    /// number, so 0.125 becomes 12.5 and then "12%".
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    private static string Format(string pattern, params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, args);
}
