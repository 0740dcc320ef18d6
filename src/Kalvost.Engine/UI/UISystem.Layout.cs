/*
 * Works out where UI nodes sit on screen. Layout collects the root canvases in drawing order,
 * gives each a rectangle in reference pixels with a scale and offset to screen pixels, then walks
 * down its children, parents before children. The LayoutContext is passed down by value, so what a
 * node changes reaches its own subtree but not its siblings. Store writes the results into the
 * nodes, and their order in _nodes is the drawing order: the draw list reads it forward, hit
 * testing backward. Both rely on the last Layout, so it must run again after the tree changes.
 */
using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

public sealed partial class UISystem
{
    private readonly List<Canvas> _roots = new();
    private readonly List<UIRect> _nodes = new();
    private int _layoutStamp;
    /// <summary>
    /// Window size taken at the start of Layout, kept so that Store gives screen-filling nodes the
    /// same size the canvases were scaled with.
    /// </summary>
    private Vector2 _screen;

    /// <summary>Every laid-out UI node of the last layout, back to front.</summary>
    public IReadOnlyList<UIRect> Nodes => _nodes;

    /// <summary>Screen pixels per reference pixel of screen-space canvases at the current window size.</summary>
    public float ScreenScale(Canvas canvas) => canvas.ComputeScale(Input.ScreenSize);

    /// <summary>Recomputes every rectangle (runs twice a frame; call it after changing the UI outside a frame).</summary>
    public void Layout()
    {
        // Store copies this number into the nodes it reaches, and Hits refuses a graphic whose
        // number differs from the current one.
        _layoutStamp++;
        _nodes.Clear();
        CollectRoots();
        var screen = _screen = Input.ScreenSize;
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = _roots[i];
            Rect local;
            Vector2 scale, offset;
            if (c.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
            {
                float f = c.ComputeScale(screen);
                c.ScaleFactor = f;
                c.IsVisible = true;
                // The window measured in reference pixels: 2000 x 1000 at scale 2 gives 1000 x
                // 500.
                local = new Rect(0f, 0f, screen.X / f, screen.Y / f);
                scale = new Vector2(f);
                offset = Vector2.Zero;
                var r = c.ReferenceResolution;
                // With that 1000 x 500 area and a reference of 800 x 500, the spare width is 2000
                // - 800 * 2 = 400 pixels. An alignment of 0.5 makes the offset 200, and the area
                // shrinks to 800 x 500. A zero or negative reference size skips the fit.
                if (c.FitReference && r.X > 0f && r.Y > 0f)
                {
                    // the reference area placed in the window's spare room (centred unless the canvas says
                    // otherwise); backdrops that fill the screen cover the bands
                    if (local.Width > r.X) offset.X = (screen.X - r.X * f) * c.FitAlignment.X;
                    if (local.Height > r.Y) offset.Y = (screen.Y - r.Y * f) * c.FitAlignment.Y;
                    local = new Rect(0f, 0f, MathF.Min(local.Width, r.X), MathF.Min(local.Height, r.Y));
                }
            }
            else
            {
                var size = c.SizeDelta;
                // The pivot lies at the local origin, so the offset set below puts it exactly on
                // the projected point.
                local = new Rect(-size.X * c.Pivot.X, -size.Y * c.Pivot.Y, size.X, size.Y);
                c.IsVisible = false;
                scale = Vector2.One;
                offset = Vector2.Zero;
                // Without a projector, a finite point and a depth above the threshold, the canvas
                // stays invisible. Its nodes are still laid out, but drawing and hit testing skip
                // them through IsVisible. The threshold also keeps a zero or negative depth out of
                // the division below.
                if (c.Projector is not null && c.Projector(c.Transform.Position, out var p, out float depth) && depth > 1e-4f && float.IsFinite(p.X) && float.IsFinite(p.Y))
                {
                    c.IsVisible = true;
                    c.Depth = depth;
                    float f = c.ScaleFactor = c.WorldScale / depth;
                    scale = new Vector2(f);
                    offset = p;
                }
            }
            // The root's own scale works about the local origin: the pivot in world space, the
            // top-left corner of the reference area in an overlay.
            var ls = c.Transform.LocalScale;
            scale *= new Vector2(ls.X, ls.Y);
            var ctx = new LayoutContext(c, scale, offset, 1f, true, true, default, false);
            // The order matters: the group comes before Store so that it affects the canvas
            // itself, and the mask comes after because it reads the stored screen rectangle and
            // clips only what lies below.
            ApplyGroup(c.GameObject, ref ctx.Alpha, ref ctx.Interactable, ref ctx.Blocks);
            Store(c, local, ctx);
            _nodes.Add(c);
            ApplyMask(c, ref ctx);
            LayoutChildren(c.Transform, local, ctx);
        }
    }

    /// <summary>What a subtree inherits from above: mapping to screen pixels, group state, clipping.</summary>
    private struct LayoutContext
    {
        public Canvas Canvas;
        /// <summary>
        /// A reference point p lands on the screen at p * Scale + Offset.
        /// </summary>
        public Vector2 Scale, Offset;
        public float Alpha;
        public bool Interactable, Blocks;
        /// <summary>
        /// Means something only while HasClip is true.
        /// </summary>
        public Rect Clip;
        public bool HasClip;

        public LayoutContext(Canvas canvas, Vector2 scale, Vector2 offset, float alpha, bool interactable, bool blocks, Rect clip, bool hasClip)
        {
            Canvas = canvas;
            Scale = scale;
            Offset = offset;
            Alpha = alpha;
            Interactable = interactable;
            Blocks = blocks;
            Clip = clip;
            HasClip = hasClip;
        }
    }

    private void LayoutChildren(Transform parent, Rect parentRect, LayoutContext inherited)
    {
        var kids = parent.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var t = kids[i];
            var go = t.GameObject;
            // Skips the whole subtree, so its nodes keep the values of an earlier layout and are
            // missing from _nodes.
            if (!go.ActiveInHierarchy) continue;
            var ctx = inherited;
            ApplyGroup(go, ref ctx.Alpha, ref ctx.Interactable, ref ctx.Blocks);
            var node = go.GetComponent<UIRect>();
            if (node is null)
            {
                // A plain object in the tree passes its parent's rectangle through.
                LayoutChildren(t, parentRect, ctx);
                continue;
            }
            // Example on one axis: parent 0 to 400, anchors 0.25 and 0.75, size delta 20, pivot
            // 0.5, position 10. The anchors fall at 100 and 300, the size is 220, the pivot point
            // 210, and the rectangle runs from 100 to 320.
            var aMin = parentRect.Min + node.AnchorMin * parentRect.Size;
            var aMax = parentRect.Min + node.AnchorMax * parentRect.Size;
            var size = aMax - aMin + node.SizeDelta;
            var pivot = node.Pivot;
            var pivotPoint = aMin + (aMax - aMin) * pivot + node.AnchoredPosition;
            var local = new Rect(pivotPoint.X - size.X * pivot.X, pivotPoint.Y - size.Y * pivot.Y, size.X, size.Y);
            var ls = t.LocalScale;
            var s = new Vector2(ls.X, ls.Y);
            // Children live in this node's frame: scaled about its pivot, then by the parent's mapping.
            var parentScale = ctx.Scale;
            ctx.Scale = parentScale * s;
            // Chosen so that the pivot stays where the parent's mapping puts it. With parent scale
            // 2, offset 0, pivot point 100 and own scale 0.5, the scale becomes 1 and the offset
            // 100, so the pivot lands on 200 as before.
            ctx.Offset = parentScale * (pivotPoint - s * pivotPoint) + ctx.Offset;
            Store(node, local, ctx);
            _nodes.Add(node);
            ApplyMask(node, ref ctx);
            LayoutChildren(t, local, ctx);
        }
    }

    private void Store(UIRect node, Rect local, in LayoutContext ctx)
    {
        node.LocalRectValue = local;
        var p0 = local.Min * ctx.Scale + ctx.Offset;
        var p1 = local.Max * ctx.Scale + ctx.Offset;
        // Filling the screen replaces only the screen rectangle; the local one and the mapping
        // stay, so children are placed as usual. The Min and Max put the corners back in order
        // when a negative scale has swapped them.
        node.ScreenRectValue = node.FillsScreen && ctx.Canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay
            ? new Rect(0f, 0f, _screen.X, _screen.Y)
            : Rect.FromMinMax(Vector2.Min(p0, p1), Vector2.Max(p0, p1));
        node.LayoutScale = ctx.Scale;
        node.LayoutOffset = ctx.Offset;
        node.GroupAlpha = ctx.Alpha;
        node.GroupInteractable = ctx.Interactable;
        node.GroupBlocksRaycasts = ctx.Blocks;
        node.RootCanvas = ctx.Canvas;
        node.ClipValue = ctx.Clip;
        node.HasClipValue = ctx.HasClip;
        node.LayoutStamp = _layoutStamp;
    }

    /// <summary>
    /// Must run after Store, whose screen rectangle it reads. Nested masks can only narrow the
    /// clip.
    /// </summary>
    private static void ApplyMask(UIRect node, ref LayoutContext ctx)
    {
        var mask = node.GetComponent<RectMask>();
        if (mask is null || !mask.Enabled) return;
        var r = node.ScreenRectValue;
        ctx.Clip = ctx.HasClip ? Intersect(ctx.Clip, r) : r;
        ctx.HasClip = true;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        // Rectangles that don't overlap give an empty one instead of a negative size: 0 to 10 with
        // 20 to 30 gives 20 to 20. The draw list drops graphics with such a clip.
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return Rect.FromMinMax(min, max);
    }

    private static void ApplyGroup(GameObject go, ref float alpha, ref bool interactable, ref bool blocks)
    {
        var g = go.GetComponent<CanvasGroup>();
        if (g is null || !g.Enabled) return;
        // Replaces the inherited state instead of combining with it: under a parent alpha of 0.5,
        // a group alpha of 0.5 gives 0.5 here and 0.25 below.
        if (g.IgnoreParentGroups)
        {
            alpha = g.Alpha;
            interactable = g.Interactable;
            blocks = g.BlocksRaycasts;
            return;
        }
        alpha *= g.Alpha;
        interactable &= g.Interactable;
        blocks &= g.BlocksRaycasts;
    }

    private void CollectRoots()
    {
        _roots.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // A canvas under an active canvas is placed as a node of that tree, so making it a
            // root too would lay it out twice.
            if (!c.IsActiveAndEnabled || HasCanvasAbove(c)) continue;
            _roots.Add(c);
        }
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < _roots.Count; i++)
        {
            var x = _roots[i];
            int j = i - 1;
            while (j >= 0 && Compare(_roots[j], x) > 0)
            {
                _roots[j + 1] = _roots[j];
                j--;
            }
            _roots[j + 1] = x;
        }
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } above && above.IsActiveAndEnabled) return true;
        return false;
    }

    // World-space canvases draw under the overlays; among them, farther first.
    private static int Compare(Canvas a, Canvas b)
    {
        int ma = a.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
        int mb = b.RenderMode == CanvasRenderMode.WorldSpace ? 0 : 1;
        if (ma != mb) return ma.CompareTo(mb);
        // Sort order outranks depth: a far world canvas of order 1 draws over a near one of order
        // 0. Registration order settles what is still equal.
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        if (ma == 0 && a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        return a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }
}
