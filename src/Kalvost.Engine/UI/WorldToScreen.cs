using System.Numerics;

namespace Kalvost.Engine.UI;

/// <summary>Projects a world point to screen pixels; false when it is behind the camera.</summary>
public delegate bool WorldToScreen(Vector3 world, out Vector2 screen, out float depth);
