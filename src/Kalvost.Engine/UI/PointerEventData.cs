using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>One pointer (the mouse or a finger) as UI handlers see it; reused from frame to frame, so copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, the finger id for touches; -100 for a synthetic event raised from code.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Screen pixels, top-left origin.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The graphic under the pointer this frame, if any.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object that received the press, while held.</summary>
    public GameObject? PressedObject { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Wheel motion this frame (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }
}
