using System.Numerics;

namespace Kalvost.Desktop.Platform;

/// <summary>The pointer this frame in reference (1280×720) coordinates, with left-button edges.</summary>
internal readonly record struct PointerState(Vector2 Position, bool LeftHeld, bool LeftPressed, bool LeftReleased);
