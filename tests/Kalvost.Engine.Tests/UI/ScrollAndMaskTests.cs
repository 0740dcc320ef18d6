/*
 * Checks clipping by RectMask, the link between a ScrollRect, its content and its scrollbar,
 * clicking by object path, and the log line for two UI rects on one object. Scrolling is driven
 * three ways in one test: from code, by the mouse wheel and by dragging. Those steps share one
 * content position, so the expected offsets build on the ones before.
 */
using System.Numerics;
using Kalvost.Engine.UI;

namespace Kalvost.Engine.Tests.UI;

public class ScrollAndMaskTests
{
    [Fact]
    public void A_mask_clips_hits_and_draw_rects_of_its_children()
    {
        var f = new UiFixture();
        var view = f.Add<Image>("View", null, 100, 100, 200, 100);
        view.GameObject.AddComponent<RectMask>();
        var (row, _) = f.AddButton("Row", view.Transform, 0, 80, 200, 60); // sticks out below the view
        f.Host.Step();
        // The row covers y 180 to 240 and the view ends at 200, so 190 is in the visible part. The
        // hit may be the label or the image, hence the search up to the Button.
        Assert.Same(row, f.HitAt(new(150, 190))?.GetComponentInParent<Button>());
        // This point is inside the row's own rect but 30 px below the mask's edge.
        Assert.Null(f.HitAt(new(150, 230)));
        var item = Assert.Single(f.UI.DrawList, d => d.Graphic == row.TargetGraphic);
        Assert.Equal(new Rect(100, 100, 200, 100), item.Clip);
        Assert.Null(f.UI.DrawList[0].Clip);
    }

    [Fact]
    public void Scrolling_moves_the_content_and_the_linked_scrollbar_follows()
    {
        var f = new UiFixture();
        var view = f.Add<Image>("View", null, 0, 0, 200, 100);
        var content = f.Add<UIRect>("Content", view.Transform, 0, 0, 200, 500);
        var track = f.Add<Image>("Track", null, 200, 0, 20, 100);
        var handle = f.Add<Image>("Handle", track.Transform, 0, 0, 0, 0);
        handle.SizeDelta = Vector2.Zero;
        var bar = track.GameObject.AddComponent<Scrollbar>(b => b.HandleRect = handle);
        var scroll = view.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.VerticalScrollbar = bar; });
        f.Host.Step();
        scroll.VerticalNormalizedPosition = 0.5f;
        // Content 500 high in a view of 100 leaves 400 to scroll, and half of that moves the
        // content up by 200. The bar's size is the visible share, 100 / 500 = 0.2.
        Assert.Equal(-200f, content.AnchoredPosition.Y);
        Assert.Equal(0.5f, bar.Value);
        Assert.Equal(0.2f, bar.Size, 4);

        bar.Value = 0f; // the store's reset writes the scroll bar
        Assert.Equal(0f, content.AnchoredPosition.Y);

        f.Input.SetMousePosition(new(100, 50));
        f.Input.AddScroll(new(0, -2)); // two notches toward the user scroll down 60 px
        f.Host.Step();
        Assert.Equal(-60f, content.AnchoredPosition.Y, 3);

        f.Press(new(100, 80));
        f.Input.SetMousePosition(new(100, 40)); // drag the content up by 40
        f.Host.Step();
        f.Release(new(100, 40));
        // The drag of 40 adds to the 60 already scrolled by the wheel.
        Assert.Equal(-100f, content.AnchoredPosition.Y, 3);
        // Out-of-range positions are clamped to 1 and not stored as given.
        scroll.VerticalNormalizedPosition = 9f;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Click_path_clicks_the_node_at_an_object_path()
    {
        var f = new UiFixture();
        var (b, _) = f.AddButton("Back", null, 500, 500);
        int n = 0;
        b.OnClick.AddListener(() => n++);
        // The path is made of object names, and AddButton names its object after the label plus "
        // Button".
        Assert.True(UITesting.ClickPath(f.Host, "Canvas/Back Button"));
        Assert.Equal(1, n);
        Assert.False(UITesting.ClickPath(f.Host, "Canvas/Nope"));
    }

    [Fact]
    public void Two_rects_on_one_object_are_reported()
    {
        var f = new UiFixture();
        var img = f.Add<Image>("Both", null, 0, 0, 10, 10);
        img.GameObject.AddComponent<Text>();
        Assert.True(f.World.Log.Contains("more than one UI rect"));
    }
}
