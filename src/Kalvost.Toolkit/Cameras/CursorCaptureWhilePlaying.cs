using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Cameras;

/// <summary>
/// Asks for the pointer to be captured for mouse look while the game runs: not while time is
/// stopped (pause and result panels need the pointer) and not while on-screen touch controls are
/// shown. Released when disabled.
/// </summary>
public sealed class CursorCaptureWhilePlaying : Behaviour
{
    /// <summary>While true (touch controls on screen), the pointer stays free.</summary>
    public Func<bool>? KeepFree;

    protected override void Update()
    {
        var input = World.GetOrAddSystem<InputState>();
        input.CursorCaptureRequested = Time.TimeScale > 0f && KeepFree?.Invoke() != true;
    }

    protected override void OnDisable()
    {
        if (World.GetSystem<InputState>() is { } input) input.CursorCaptureRequested = false;
    }
}
