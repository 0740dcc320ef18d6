using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.UI;

public sealed partial class UISystem
{
    private readonly List<UIDrawItem> _draw = new();

    /// <summary>The graphics to draw this frame, back to front (built at the end of each frame, or by <see cref="BuildDrawList"/>).</summary>
    public IReadOnlyList<UIDrawItem> DrawList => _draw;

    /// <summary>Rebuilds <see cref="DrawList"/> from the last layout.</summary>
    public void BuildDrawList()
    {
        for (int i = 0; i < _draw.Count; i++) _draw[i].Graphic.DrawIndex = -1;
        _draw.Clear();
        for (int i = 0; i < _nodes.Count; i++)
        {
            if (_nodes[i] is not Graphic g || !g.Enabled || g.RootCanvas is not { IsVisible: true } canvas) continue;
            var c = g.Color;
            if (g.TintedBy is { } sel && sel.IsAttached && sel.TargetGraphic == g) c = Multiply(c, sel.CurrentTint);
            c = c with { A = c.A * g.GroupAlpha };
            if (c.A <= 0f) continue;
            if (g.HasClipValue && (g.ClipValue.Width <= 0f || g.ClipValue.Height <= 0f)) continue;
            g.DrawIndex = _draw.Count;
            _draw.Add(new UIDrawItem(g, g.ScreenRect, c, g.LayoutScale.Y, canvas, g.ClipRect));
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
