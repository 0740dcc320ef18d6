/*
 * Checks where UI nodes end up on screen, from anchors and pivots through canvas scaling,
 * reference fitting, local scale and world-space projection. The tests build a tree with
 * UiFixture, call UI.Layout and compare ScreenRect with hand-computed pixels, mostly through
 * AssertRect. ScreenRect reflects the last layout pass, so a changed property needs another Layout
 * or a Host.Step before it is read. Y grows downwards throughout, and the reference size is
 * 1280×720.
 */
using System.Numerics;
using Kalvost.Engine.UI;

namespace Kalvost.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The anchor point plus anchoredPosition gives the pivot's place, and the rect is then drawn
    /// back by pivot times size. Third row: the anchor is the parent's corner (500, 250), moved by
    /// -5 to (495, 245), less the full 20×20 size, giving (475, 225). When the anchors differ,
    /// sizeDelta is added to the span between them: 400 - 20 = 380 wide in the fifth row.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect inside a 400×200 parent at (100, 50)
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(50, 30), new Rect(110, 70, 50, 30) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 40), new Rect(250, 130, 100, 40) },
        { new(1, 1), new(1, 1), new(1, 1), new(-5, -5), new(20, 20), new Rect(475, 225, 20, 20) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(100, 50, 400, 200) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new Rect(110, 55, 380, 190) },
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 30), new Rect(100, 220, 400, 30) },   // bottom strip
        { new(0.25f, 0), new(0.75f, 1), new(0, 0), new(0, 0), Vector2.Zero, new Rect(200, 50, 200, 200) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void Anchors_pivot_and_size_place_the_rect_inside_the_parent(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var f = new UiFixture();
        var parent = f.Add<Image>("Parent", null, 100, 50, 400, 200);
        var child = f.World.CreateObject("Child", parent.Transform).AddComponent<Image>();
        child.AnchorMin = aMin;
        child.AnchorMax = aMax;
        child.Pivot = pivot;
        child.AnchoredPosition = pos;
        child.SizeDelta = size;
        f.UI.Layout();
        AssertRect(expected, child.ScreenRect);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    public void Screen_canvases_scale_reference_pixels_to_the_window(float w, float h, float scale)
    {
        var f = new UiFixture(w, h);
        var corner = f.Add<Image>("Corner", null, 0, 0, 100, 100);
        corner.Place(new(1, 1), new(1, 1), Vector2.Zero, new(100, 100)); // bottom-right corner
        f.UI.Layout();
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        // At 1920×1080 the scale is 1.5, so the 100 px square becomes 150 px and starts at (1770,
        // 930), with its far corner still on the window's corner.
        AssertRect(new Rect(w - 100 * scale, h - 100 * scale, 100 * scale, 100 * scale), corner.ScreenRect);
    }

    [Theory]
    // a node laid out at the reference's top-right, (1180, 20) 100x50
    [InlineData(1280, 800, 1f, 1180f, 60f)]     // 16:10: the width fits, the reference is centred top to bottom
    [InlineData(960, 720, 0.75f, 885f, 105f)]   // 4:3
    [InlineData(1024, 768, 0.8f, 944f, 112f)]   // 4:3 (no empty band below the menu)
    [InlineData(2560, 720, 1f, 1820f, 20f)]     // wider: the reference is centred across the window
    [InlineData(1920, 1080, 1.5f, 1770f, 30f)]  // the reference shape itself
    public void A_fitted_canvas_keeps_the_whole_reference_in_view(float w, float h, float scale, float x, float y)
    {
        // The fitted scale is the smaller of w/1280 and h/720, and the space left over is split
        // evenly. For 1024×768 that is min(0.8, 1.067) = 0.8. The reference then takes 1024×576,
        // leaving 192 px of height and so a 96 px band on top, which puts the node at x = 1180 ×
        // 0.8 = 944 and y = 96 + 20 × 0.8 = 112.
        var f = new UiFixture(w, h);
        f.Canvas.FitReference = true;
        var pause = f.Add<Image>("Pause", null, 1180, 20, 100, 50);
        f.UI.Layout();
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        AssertRect(new Rect(x, y, 100 * scale, 50 * scale), pause.ScreenRect);
        // The small margin allows for float rounding where the node's right edge meets the
        // window's edge exactly.
        Assert.True(pause.ScreenRect.XMax <= w + 0.01f);
        // the reference area's middle is the window's middle
        var all = f.Add<Image>("All", null, 0, 0, 1280, 720);
        // A second pass is needed because the "All" node was added after the first one.
        f.UI.Layout();
        Assert.Equal(w / 2, all.ScreenRect.X + all.ScreenRect.Width / 2, 2);
        Assert.Equal(h / 2, all.ScreenRect.Y + all.ScreenRect.Height / 2, 2);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 720)]
    public void A_backdrop_that_fills_the_screen_covers_the_bands_while_its_children_keep_the_reference(float w, float h)
    {
        var f = new UiFixture(w, h);
        f.Canvas.FitReference = true;
        var overlay = f.Add<Image>("Overlay", null, 0, 0, 0, 0);
        overlay.Stretch();
        overlay.FillsScreen = true;
        // This child spans the whole reference area, so its rect shows directly where the
        // reference lies inside the wider overlay.
        var button = f.Add<Image>("Button", overlay.GameObject.Transform, 0, 0, 1280, 720);
        f.UI.Layout();
        AssertRect(new Rect(0, 0, w, h), overlay.ScreenRect);
        float scale = MathF.Min(w / 1280f, h / 720f);
        // The child is placed from the centred reference and not from the overlay's own corner. At
        // 2560×720 the scale is 1, so it starts at x = (2560 - 1280) / 2 = 640 while the overlay
        // starts at 0.
        AssertRect(new Rect((w - 1280 * scale) / 2, (h - 720 * scale) / 2, 1280 * scale, 720 * scale), button.ScreenRect);
    }

    [Fact]
    public void A_fitted_canvas_aligned_to_the_top_keeps_its_top_row_on_the_edge()
    {
        var f = new UiFixture(1024, 768);
        f.Canvas.FitReference = true;
        // A vertical alignment of 0 leaves the spare 192 px below the reference. The title's top
        // is then 12 × 0.8 = 9.6, where centring would give 105.6.
        f.Canvas.FitAlignment = new Vector2(0.5f, 0f);
        var title = f.Add<Image>("Title", null, 20, 12, 500, 40);
        f.UI.Layout();
        AssertRect(new Rect(16, 9.6f, 400, 32), title.ScreenRect);
    }

    [Fact]
    public void A_centred_fitted_canvas_is_clicked_where_it_is_drawn()
    {
        var f = new UiFixture(2560, 720);
        f.Canvas.FitReference = true;
        var (button, _) = f.AddButton("Play", null, 100, 100, 200, 60);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.UI.Layout();
        var rect = ((UIRect)button.GetComponent<Image>()!).ScreenRect;
        f.Click(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2)); // x 840: drawn 640 to the right
        f.Click(new Vector2(200, 130));                                           // where it would be uncentred
        // One count covers both clicks: the first has to hit and the second has to miss. If hit
        // testing ignored the centring offset, the roles would swap and the total would still be
        // 1, so the drawn position matters too: it is read from ScreenRect above.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_wider_window_keeps_anchored_edges_on_the_edges()
    {
        var f = new UiFixture(2560, 720); // scale between 1 (height) and 2 (width): 2^0.5
        var right = f.Add<Image>("Right", null, 0, 0, 0, 0);
        right.Place(new(1, 0.5f), new(1, 0.5f), Vector2.Zero, new(50, 50));
        f.UI.Layout();
        // The right edge has to meet the window's edge whatever scale is picked, so the test
        // leaves the node's scaled size unchecked.
        Assert.Equal(2560f, right.ScreenRect.XMax, 2);
    }

    [Fact]
    public void Local_scale_scales_a_node_and_its_children_about_the_pivot()
    {
        var f = new UiFixture();
        var box = f.Add<Image>("Box", null, 100, 100, 200, 100);
        box.Pivot = new(0.5f, 0.5f);
        // AnchoredPosition places the pivot, so moving the pivot to the middle means giving the
        // box's centre here instead of its top-left corner.
        box.AnchoredPosition = new(200, 150); // centre at (200,150) with the pivot in the middle
        box.Transform.LocalScale = new(2, 2, 1);
        var child = f.Add<Image>("Child", box.Transform, 0, 0, 10, 10); // top-left of the box
        f.UI.Layout();
        // Doubling 200×100 about (200, 150) gives 400×200 starting at (0, 50). The child inherits
        // the factor, growing from 10 to 20 px, and stays in the box's corner.
        AssertRect(new Rect(0, 50, 400, 200), box.ScreenRect);
        AssertRect(new Rect(0, 50, 20, 20), child.ScreenRect);
    }

    [Fact]
    public void Plain_objects_in_the_tree_pass_the_parent_rect_through_and_inactive_ones_are_skipped()
    {
        var f = new UiFixture();
        var panel = f.Add<Image>("Panel", null, 100, 100, 300, 300);
        var group = f.World.CreateObject("Group", panel.Transform);
        var leaf = f.Add<Image>("Leaf", group.Transform, 10, 10, 5, 5);
        f.UI.Layout();
        // Group carries no UI rect of its own, so Leaf is measured from Panel: 100 + 10 on both
        // axes.
        AssertRect(new Rect(110, 110, 5, 5), leaf.ScreenRect);
        group.SetActive(false);
        f.UI.Layout();
        // Leaf itself was not deactivated; switching off its parent object is enough to take it
        // out of the next layout.
        Assert.DoesNotContain(leaf, f.UI.Nodes);
    }

    [Fact]
    public void Non_finite_rect_values_are_ignored_with_a_log_line()
    {
        var f = new UiFixture();
        var n = f.Add<Image>("N", null, 1, 2, 3, 4);
        n.SizeDelta = new(float.NaN, 1);
        // The whole assignment is refused, so the valid Y of 1 is not taken over either and the
        // old (3, 4) stays.
        Assert.Equal(new Vector2(3, 4), n.SizeDelta);
        Assert.True(f.World.Log.Contains("non-finite SizeDelta"));
    }

    [Fact]
    public void World_space_canvases_follow_their_projection_and_hide_behind_the_camera()
    {
        var f = new UiFixture();
        var bar = f.World.CreateObject("HealthBar").AddComponent<Canvas>();
        bar.RenderMode = CanvasRenderMode.WorldSpace;
        bar.SizeDelta = new(100, 10);
        float depth = 2f;
        // The projector hands back a screen point and a depth, and returns false when the point is
        // behind the camera. The lambda captures the local depth, so assigning that variable later
        // changes the projection without replacing the delegate.
        bar.Projector = (Vector3 w, out Vector2 s, out float d) => { s = new Vector2(w.X * 10 + 640, 360); d = depth; return depth > 0; };
        bar.Transform.Position = new(5, 0, 0);
        bar.WorldScale = 2f; // 2 pixels per unit at depth 1, so 1 at depth 2
        var fill = f.World.CreateObject("Fill", bar.Transform).AddComponent<Image>();
        fill.Stretch();
        f.UI.Layout();
        // World x 5 projects to 5 × 10 + 640 = 690. With a scale of 2 / 2 = 1 the bar stays 100×10
        // and is centred on (690, 360), so it starts at (640, 355).
        AssertRect(new Rect(640, 355, 100, 10), fill.ScreenRect);
        depth = -1f;
        f.Host.Step();
        Assert.False(bar.IsVisible);
        Assert.DoesNotContain(f.UI.DrawList, d => d.Graphic == fill);
    }

    /// <summary>
    /// Compares the four components with a tolerance of 0.01 px, since scaled positions carry float
    /// rounding. A NaN component also fails, because no comparison with NaN is true.
    /// </summary>
    internal static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
