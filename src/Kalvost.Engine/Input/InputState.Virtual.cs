namespace Kalvost.Engine.Input;

public sealed partial class InputState
{
    private readonly Dictionary<string, VirtualButton> _buttons = new(StringComparer.Ordinal);
    private readonly List<VirtualButton> _buttonList = new();
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly List<VirtualAxis> _axisList = new();
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private int _mapVersion = -1;

    /// <summary>
    /// The key bindings of this world's named buttons and axes (rebind through it). Empty until the
    /// game installs its table: the engine knows no action names.
    /// </summary>
    public KeyMap KeyMap { get; private set; } = new();

    /// <summary>Replaces the whole key map (the game's table, the desktop's saved bindings).</summary>
    public void SetKeyMap(KeyMap map)
    {
        KeyMap = map ?? throw new ArgumentNullException(nameof(map));
        _mapVersion = -1;
    }

    // ---- on-screen controls ----

    /// <summary>Declares a button an on-screen control feeds, so reading it before the first press is not an unknown name.</summary>
    public void RegisterButton(string name) => ButtonFor(name, create: true)!.Registered = true;

    public void RegisterAxis(string name) => AxisFor(name, create: true)!.Registered = true;

    /// <summary>An on-screen button went down (held until <see cref="SetButtonUp"/>).</summary>
    public void SetButtonDown(string name) => ButtonFor(name, create: true)!.SetVirtual(true);

    public void SetButtonUp(string name) => ButtonFor(name, create: true)!.SetVirtual(false);

    /// <summary>A tap: the next frame sees the button go down and up (never held).</summary>
    public void PressButton(string name)
    {
        var b = ButtonFor(name, create: true)!;
        b.SetVirtual(true);
        b.SetVirtual(false);
    }

    /// <summary>An on-screen stick or slider sets the axis (clamped to -1..1; non-finite reads as 0).</summary>
    public void SetAxis(string name, float value)
    {
        var a = AxisFor(name, create: true)!;
        a.Registered = true;
        a.Virtual = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    public void SetAxisPositive(string name) => SetAxis(name, 1f);

    public void SetAxisNegative(string name) => SetAxis(name, -1f);

    public void SetAxisZero(string name) => SetAxis(name, 0f);

    // ---- readers ----

    /// <summary>True while a bound key or an on-screen control holds the named button. Unknown names log once and read false.</summary>
    public bool GetButton(string name) => ButtonFor(name, create: false)?.Held ?? false;

    public bool GetButtonDown(string name) => ButtonFor(name, create: false)?.Down ?? false;

    public bool GetButtonUp(string name) => ButtonFor(name, create: false)?.Up ?? false;

    /// <summary>Smoothed axis value in -1..1 (mouse axes: scaled motion). Unknown names log once and read 0.</summary>
    public float GetAxis(string name)
    {
        var a = AxisFor(name, create: false);
        if (a is null) return 0f;
        return Math.Abs(a.Virtual) > Math.Abs(a.Smoothed) ? a.Virtual : a.Smoothed;
    }

    /// <summary>Unsmoothed axis value: -1, 0 or 1 from keys, or the on-screen control's value.</summary>
    public float GetAxisRaw(string name)
    {
        var a = AxisFor(name, create: false);
        if (a is null) return 0f;
        return Math.Abs(a.Virtual) > Math.Abs(a.Raw) ? a.Virtual : a.Raw;
    }

    /// <summary>True when the name is bound in the key map or declared by an on-screen control.</summary>
    public bool IsKnownButton(string name) => KeyMap.TryGetButton(name, out _) || (_buttons.TryGetValue(name, out var b) && b.Registered);

    public bool IsKnownAxis(string name) => KeyMap.TryGetAxis(name, out _) || (_axes.TryGetValue(name, out var a) && a.Registered);

    private VirtualButton? ButtonFor(string name, bool create)
    {
        if (string.IsNullOrEmpty(name)) { ReportUnknown("button", name ?? string.Empty); return null; }
        RefreshMap();
        if (_buttons.TryGetValue(name, out var b))
        {
            if (!create && !b.Registered && b.Keys.Length == 0 && !KeyMap.TryGetButton(name, out _)) { ReportUnknown("button", name); return null; }
            return b;
        }
        bool bound = KeyMap.TryGetButton(name, out var keys);
        if (!create && !bound) { ReportUnknown("button", name); return null; }
        b = AddButton(name);
        b.Keys = keys;
        return b;
    }

    private VirtualAxis? AxisFor(string name, bool create)
    {
        if (string.IsNullOrEmpty(name)) { ReportUnknown("axis", name ?? string.Empty); return null; }
        RefreshMap();
        if (_axes.TryGetValue(name, out var a))
        {
            if (!create && !a.Registered && a.Binding is null) { ReportUnknown("axis", name); return null; }
            return a;
        }
        bool bound = KeyMap.TryGetAxis(name, out var binding);
        if (!create && !bound) { ReportUnknown("axis", name); return null; }
        a = AddAxis(name);
        a.Binding = binding;
        return a;
    }

    private VirtualButton AddButton(string name)
    {
        var b = new VirtualButton(name);
        _buttons.Add(name, b);
        _buttonList.Add(b);
        return b;
    }

    private VirtualAxis AddAxis(string name)
    {
        var a = new VirtualAxis(name);
        _axes.Add(name, a);
        _axisList.Add(a);
        return a;
    }

    private void ReportUnknown(string kind, string name)
    {
        if (_reportedUnknown.Contains(name)) return;
        _reportedUnknown.Add(name);
        World.Log.Warn($"Unknown input {kind} \"{name}\"; it reads as {(kind == "axis" ? "0" : "false")}.");
    }

    private void RefreshMap()
    {
        if (_mapVersion == KeyMap.Version) return;
        _mapVersion = KeyMap.Version;
        // Every bound name gets its state up front, so smoothing and edges run from the first frame.
        foreach (var name in KeyMap.Buttons.Keys)
            if (!_buttons.ContainsKey(name)) AddButton(name);
        foreach (var name in KeyMap.Axes.Keys)
            if (!_axes.ContainsKey(name)) AddAxis(name);
        for (int i = 0; i < _buttonList.Count; i++)
        {
            var b = _buttonList[i];
            b.Keys = KeyMap.TryGetButton(b.Name, out var keys) ? keys : Array.Empty<KeyCode>();
        }
        for (int i = 0; i < _axisList.Count; i++)
        {
            var a = _axisList[i];
            a.Binding = KeyMap.TryGetAxis(a.Name, out var binding) ? binding : null;
        }
    }

    private void PrepareVirtual(float dt)
    {
        RefreshMap();
        for (int i = 0; i < _buttonList.Count; i++) ComputeButton(_buttonList[i]);
        for (int i = 0; i < _axisList.Count; i++) ComputeAxis(_axisList[i], dt);
    }

    private void ComputeButton(VirtualButton b)
    {
        bool held = b.VirtualHeld, down = b.VirtualPressLatch, up = b.VirtualReleaseLatch;
        var keys = b.Keys;
        for (int k = 0; k < keys.Length; k++)
        {
            held |= GetKey(keys[k]);
            down |= GetKeyDown(keys[k]);
            up |= GetKeyUp(keys[k]);
        }
        bool was = b.Held;
        b.Held = held;
        b.Down = down || (held && !was);
        // A key released while another binding still holds the button is not a release.
        b.Up = (up && !held) || (!held && was);
        b.VirtualPressLatch = b.VirtualReleaseLatch = false;
    }

    private void ComputeAxis(VirtualAxis a, float dt)
    {
        var bind = a.Binding;
        if (bind is null) { a.Raw = a.Smoothed = 0f; return; }
        float keyRaw = (AnyHeld(bind.Positive) ? 1f : 0f) - (AnyHeld(bind.Negative) ? 1f : 0f);
        float s = a.KeySmoothed;
        if (keyRaw != 0f)
        {
            if (bind.Snap && s != 0f && Math.Sign(s) != Math.Sign(keyRaw)) s = 0f;
            s = MoveTowards(s, keyRaw, bind.Sensitivity * dt);
        }
        else s = MoveTowards(s, 0f, bind.Gravity * dt);
        a.KeySmoothed = s;

        float other = 0f;
        if (bind.Mouse != MouseAxis.None)
        {
            other = bind.Mouse switch
            {
                MouseAxis.X => _lookDelta.X,
                MouseAxis.Y => -_lookDelta.Y, // screen y grows downward; the axis grows upward
                _ => _scroll.Y,
            } * bind.MouseScale;
        }
        if (bind.Gamepad != AnalogAxis.None)
        {
            float g = GetGamepadAxis(bind.Gamepad);
            float mag = Math.Abs(g);
            float dz = Math.Clamp(bind.DeadZone, 0f, 0.99f);
            g = mag <= dz ? 0f : Math.Sign(g) * (mag - dz) / (1f - dz) * bind.GamepadScale;
            other = Strongest(other, g);
        }
        a.Raw = Strongest(keyRaw, other);
        a.Smoothed = Strongest(s, other);
    }

    private static float Strongest(float a, float b) => Math.Abs(b) > Math.Abs(a) ? b : a;

    private bool AnyHeld(KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
            if (GetKey(keys[i])) return true;
        return false;
    }

    private static float MoveTowards(float current, float target, float maxDelta)
        => Math.Abs(target - current) <= maxDelta ? target : current + Math.Sign(target - current) * maxDelta;
}
