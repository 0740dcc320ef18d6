using System.Numerics;

namespace Kalvost.Engine.UI;

/// <summary>A component on a graphic's object (or above it) that can refuse pointer hits on that graphic.</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
