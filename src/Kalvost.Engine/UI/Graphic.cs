using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.UI;

/// <summary>
/// A UI node that draws something (an image or a text) and, when <see cref="RaycastTarget"/>,
/// takes pointer hits over its rectangle. Disabling the component hides it without hiding children.
/// </summary>
public abstract class Graphic : UIRect
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Whether pointer hits stop here (and reach the nearest handler above).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The selectable that tints this graphic by its state (set by the selectable).</summary>
    public Selectable? TintedBy { get; internal set; }

    /// <summary>Position in the last draw list (-1 when not drawn).</summary>
    public int DrawIndex { get; internal set; } = -1;

    /// <summary>Whether a screen point counts as a hit on this graphic's own shape (rectangle tested already).</summary>
    protected internal virtual bool HitsShape(Vector2 screenPoint, UISystem system) => true;
}
