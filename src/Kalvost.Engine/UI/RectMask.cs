using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>Clips the children of its UI rect to that rect, for drawing and for pointer hits (scroll views, meters).</summary>
public sealed class RectMask : Behaviour
{
}
