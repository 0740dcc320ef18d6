using System.Numerics;

namespace Kalvost.Engine.Input;

public sealed partial class InputState
{
    private bool _rawCaptured, _captured;
    private Vector2 _rawMotion;
    private Vector2 _lookDelta;

    /// <summary>
    /// Game code asks for the pointer to be captured: hidden, held in place by the platform, its
    /// motion read as look input. The platform decides (a window without focus never captures).
    /// </summary>
    public bool CursorCaptureRequested { get; set; }

    /// <summary>Whether the platform held the pointer captured for this frame; the UI ignores a captured mouse.</summary>
    public bool CursorCaptured => _captured;

    /// <summary>
    /// True (the default): pointer position changes move the mouse axes. A platform that captures
    /// the pointer sets false, so that only captured motion turns the camera and a free pointer
    /// moving over menus turns nothing.
    /// </summary>
    public bool PointerMovesAxes { get; set; } = true;

    /// <summary>The platform says whether it holds the pointer captured (takes effect next frame).</summary>
    public void SetCursorCaptured(bool captured) => _rawCaptured = captured;

    /// <summary>Adds captured pointer motion in pixels (x right, y down) to the next frame.</summary>
    public void AddMouseMotion(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) _rawMotion += delta;
        else LogOnce("input:motion", "Ignored non-finite mouse motion.");
    }

    private void PrepareCursor(Vector2 positionDelta)
    {
        _captured = _rawCaptured;
        _lookDelta = _captured ? _rawMotion : PointerMovesAxes ? positionDelta : Vector2.Zero;
        _rawMotion = Vector2.Zero;
    }
}
