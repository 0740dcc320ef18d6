using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.UI;

/// <summary>A background rectangle: an image that starts as translucent white and usually stretches over its parent.</summary>
public sealed class Panel : Image
{
    public Panel() => Color = new Color(1f, 1f, 1f, 0.39f);
}
