using System.Numerics;

namespace Kalvost.Engine.Input;

/// <summary>
/// The world's input for the current frame. The host (desktop window, script player or test)
/// writes raw device states at any time between frames (<see cref="SetKey"/>,
/// <see cref="SetMousePosition"/>, <see cref="SetTouch"/>…); at the start of each frame the
/// states are frozen and the edges computed, so every reader in the frame sees the same values.
/// A press and release between two frames still shows as down (and up) for one frame.
/// Screen positions are pixels from the top-left corner, x right, y down.
/// </summary>
public sealed partial class InputState : WorldSystem
{
    public override int Order => SystemOrder.Input;

    /// <summary>Width and height of the reference resolution the UI is laid out in.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>One past the highest key code, for hosts that keep a state per key.</summary>
    public const int KeyCount = (int)KeyCode.JoystickRightTrigger + 1;

    /// <summary>Travel (0..1) past which an analogue trigger holds its button.</summary>
    public const float TriggerPressPoint = 0.5f;
    private const int TypedCapacity = 256;

    private readonly bool[] _raw = new bool[KeyCount];
    private readonly bool[] _pressLatch = new bool[KeyCount];
    private readonly bool[] _releaseLatch = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private bool _anyHeld, _anyDown;

    private Vector2 _rawMouse;
    private Vector2 _rawScroll;
    private Vector2 _mouse;
    private Vector2 _mouseDelta;
    private Vector2 _scroll;
    private bool _mouseSeen;

    private readonly float[] _rawPad = new float[(int)AnalogAxis.RightTrigger + 1];
    private readonly float[] _pad = new float[(int)AnalogAxis.RightTrigger + 1];

    private readonly char[] _rawTyped = new char[TypedCapacity];
    private int _rawTypedCount;
    private readonly char[] _typed = new char[TypedCapacity];
    private int _typedCount;

    private int _preparedFrame = -1;

    /// <summary>Window size in pixels as the host last reported it (1280×720 until then).</summary>
    public Vector2 ScreenSize { get; private set; } = ReferenceResolution;

    public int ScreenWidth => (int)ScreenSize.X;

    public int ScreenHeight => (int)ScreenSize.Y;

    // ---- host side ----

    /// <summary>The host reports the window's size in pixels; non-positive or non-finite sizes are ignored.</summary>
    public void SetScreenSize(float width, float height)
    {
        if (!float.IsFinite(width) || !float.IsFinite(height) || width < 1f || height < 1f)
        {
            LogOnce("input:screen", $"Ignored a screen size of {width}x{height}.");
            return;
        }
        ScreenSize = new Vector2(width, height);
    }

    /// <summary>Raw key (or mouse button) state; edges appear at the next frame start.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        int k = (int)key;
        if ((uint)k >= KeyCount || key == KeyCode.None) return;
        if (held && !_raw[k]) _pressLatch[k] = true;
        if (!held && _raw[k]) _releaseLatch[k] = true;
        _raw[k] = held;
    }

    /// <summary>Mouse button 0 (left), 1 (right) or 2 (middle).</summary>
    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button > 2) return;
        SetKey(KeyCode.Mouse0 + button, held);
    }

    /// <summary>Pointer position in screen pixels; non-finite positions are ignored with a log line.</summary>
    public void SetMousePosition(Vector2 screenPixels)
    {
        if (!float.IsFinite(screenPixels.X) || !float.IsFinite(screenPixels.Y))
        {
            LogOnce("input:mouse", "Ignored a non-finite mouse position.");
            return;
        }
        _rawMouse = screenPixels;
    }

    /// <summary>Pointer position given in reference (1280×720) pixels, as scripts write it.</summary>
    public void SetMousePositionReference(Vector2 referencePixels) => SetMousePosition(ScreenFromReference(referencePixels));

    /// <summary>Adds wheel motion (y: positive away from the user) to the next frame.</summary>
    public void AddScroll(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) _rawScroll += delta;
    }

    /// <summary>Raw gamepad axis value (clamped to -1..1; non-finite reads as 0).</summary>
    public void SetGamepadAxis(AnalogAxis axis, float value)
    {
        int a = (int)axis;
        if (axis == AnalogAxis.None || (uint)a >= (uint)_rawPad.Length) return;
        _rawPad[a] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>Characters typed since the last frame (text fields read them).</summary>
    public void AddTypedText(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length && _rawTypedCount < TypedCapacity; i++)
        {
            char c = text[i];
            if (!char.IsControl(c)) _rawTyped[_rawTypedCount++] = c;
        }
    }

    /// <summary>Releases every key, button, touch and on-screen control (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < KeyCount; k++) SetKey((KeyCode)k, false);
        Array.Clear(_rawPad);
        for (int i = 0; i < _contactCount; i++) _contacts[i].Released = true;
        for (int i = 0; i < _buttonList.Count; i++) _buttonList[i].SetVirtual(false);
        for (int i = 0; i < _axisList.Count; i++) _axisList[i].Virtual = 0f;
    }

    // ---- frame side ----

    protected internal override void BeginFrame() => Prepare();

    /// <summary>
    /// Freezes this frame's states; runs once per frame however often it is called. Systems that
    /// read input in their own BeginFrame call it first, whatever order the systems were added in.
    /// </summary>
    public void Prepare()
    {
        int frame = World.Time.FrameCount;
        if (frame == _preparedFrame) return;
        _preparedFrame = frame;
        float dt = World.Time.UnscaledDeltaTime;

        _anyHeld = _anyDown = false;
        for (int k = 1; k < KeyCount; k++)
        {
            bool was = _held[k];
            bool now = _raw[k] || TriggerHeld((KeyCode)k);
            _held[k] = now;
            _down[k] = _pressLatch[k] || (now && !was);
            _up[k] = _releaseLatch[k] || (!now && was);
            _pressLatch[k] = _releaseLatch[k] = false;
            _anyHeld |= now;
            _anyDown |= _down[k];
        }

        _mouseDelta = _mouseSeen ? _rawMouse - _mouse : Vector2.Zero;
        _mouse = _rawMouse;
        _mouseSeen = true;
        PrepareCursor(_mouseDelta);
        _scroll = _rawScroll;
        _rawScroll = Vector2.Zero;

        Array.Copy(_rawPad, _pad, _pad.Length);
        Array.Copy(_rawTyped, _typed, _rawTypedCount);
        _typedCount = _rawTypedCount;
        _rawTypedCount = 0;

        PrepareTouches();
        PrepareVirtual(dt);
    }

    // A trigger's button follows its axis, so a host that reports the axis gets the button too.
    private bool TriggerHeld(KeyCode key) => key switch
    {
        KeyCode.JoystickLeftTrigger => _rawPad[(int)AnalogAxis.LeftTrigger] >= TriggerPressPoint,
        KeyCode.JoystickRightTrigger => _rawPad[(int)AnalogAxis.RightTrigger] >= TriggerPressPoint,
        _ => false,
    };

    // ---- readers ----

    public bool GetKey(KeyCode key) => Read(_held, key);

    /// <summary>True in the one frame the key went down.</summary>
    public bool GetKeyDown(KeyCode key) => Read(_down, key);

    /// <summary>True in the one frame the key came up.</summary>
    public bool GetKeyUp(KeyCode key) => Read(_up, key);

    public bool AnyKey => _anyHeld;

    public bool AnyKeyDown => _anyDown;

    public bool GetMouseButton(int button) => (uint)button <= 2 && _held[(int)KeyCode.Mouse0 + button];

    public bool GetMouseButtonDown(int button) => (uint)button <= 2 && _down[(int)KeyCode.Mouse0 + button];

    public bool GetMouseButtonUp(int button) => (uint)button <= 2 && _up[(int)KeyCode.Mouse0 + button];

    /// <summary>Gamepad axis value this frame, before any binding's dead zone.</summary>
    public float GetGamepadAxis(AnalogAxis axis)
    {
        int a = (int)axis;
        return (uint)a < (uint)_pad.Length ? _pad[a] : 0f;
    }

    /// <summary>Pointer position in screen pixels this frame.</summary>
    public Vector2 MousePosition => _mouse;

    /// <summary>Pointer position in reference (1280×720) pixels.</summary>
    public Vector2 MousePositionReference => ReferenceFromScreen(_mouse);

    /// <summary>Pointer motion since the last frame, in screen pixels.</summary>
    public Vector2 MouseDelta => _mouseDelta;

    /// <summary>Wheel motion this frame.</summary>
    public Vector2 MouseScrollDelta => _scroll;

    /// <summary>Characters typed since the last frame.</summary>
    public ReadOnlySpan<char> TypedText => _typed.AsSpan(0, _typedCount);

    public Vector2 ReferenceFromScreen(Vector2 screen) => screen * ReferenceResolution / ScreenSize;

    public Vector2 ScreenFromReference(Vector2 reference) => reference * ScreenSize / ReferenceResolution;

    private static bool Read(bool[] states, KeyCode key)
    {
        int k = (int)key;
        return (uint)k < KeyCount && states[k];
    }

    private void LogOnce(string key, string line) => World.Log.WriteOnce(key, line);
}
