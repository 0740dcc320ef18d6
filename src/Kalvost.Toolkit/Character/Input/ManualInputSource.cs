using Kalvost.Engine;

namespace Kalvost.Toolkit.Character.Input;

/// <summary>
/// Input filled by hand (tests, scripted characters). A press or release made between frames is an
/// edge during the next frame; made inside a frame, during that frame.
/// </summary>
public sealed class ManualInputSource : ICharacterInputSource
{
    private readonly World _world;
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _held = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _downFrame = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _upFrame = new(StringComparer.Ordinal);

    public ManualInputSource(World world) => _world = world ?? throw new ArgumentNullException(nameof(world));

    private int EdgeFrame => _world.InFrame ? _world.Time.FrameCount : _world.Time.FrameCount + 1;

    public void SetAxis(string name, float value) => _axes[name] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public void Press(string name)
    {
        if (!(_held.TryGetValue(name, out bool h) && h)) _downFrame[name] = EdgeFrame;
        _held[name] = true;
    }

    public void Release(string name)
    {
        if (_held.TryGetValue(name, out bool h) && h) _upFrame[name] = EdgeFrame;
        _held[name] = false;
    }

    /// <summary>A press that is released right after the frame it is seen in.</summary>
    public void Tap(string name)
    {
        _downFrame[name] = EdgeFrame;
        _upFrame[name] = EdgeFrame + 1;
        _held[name] = false;
    }

    public float GetAxis(string name) => _axes.TryGetValue(name, out float v) ? v : 0f;

    public bool GetButton(string name) => (_held.TryGetValue(name, out bool v) && v) || GetButtonDown(name);

    public bool GetButtonDown(string name) => _downFrame.TryGetValue(name, out int f) && f == _world.Time.FrameCount;

    public bool GetButtonUp(string name) => _upFrame.TryGetValue(name, out int f) && f == _world.Time.FrameCount;
}
