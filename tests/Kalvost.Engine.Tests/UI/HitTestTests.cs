/*
 * Checks which graphic takes a hit at a screen point when several overlap. The tests stack images
 * over the same square, change one property such as order, group, filter or sprite alpha, and ask
 * f.HitAt for the winner. A graphic that refuses the hit lets it fall through to the one behind,
 * so the name returned shows the outcome. Refuse and ActiveOnly are the filters used for this.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// The middle of the 100 to 200 square that the overlapping images share.
    /// </summary>
    private static readonly Vector2 Centre = new(150, 150);

    [Fact]
    public void Later_siblings_are_hit_before_earlier_ones_and_children_before_parents()
    {
        var f = new UiFixture();
        var back = f.Add<Image>("Back", null, 100, 100, 100, 100);
        var front = f.Add<Image>("Front", null, 100, 100, 100, 100);
        Assert.Same(front, f.HitAt(Centre));
        var child = f.Add<Image>("Child", back.Transform, 0, 0, 100, 100);
        // Moving Back to the end puts it and its child in front of Front. The child then wins over
        // Back, which covers the same square.
        back.Transform.SetAsLastSibling();
        Assert.Same(child, f.HitAt(Centre));
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_hit_first_whatever_the_creation_order()
    {
        var f = new UiFixture();
        var top = f.AddCanvas("Top", 10);
        var low = f.AddCanvas("Low", -1);
        var onTop = f.Add<Image>("OnTop", top.Transform, 100, 100, 100, 100);
        f.Add<Image>("OnLow", low.Transform, 100, 100, 100, 100);
        f.Add<Image>("OnDefault", null, 100, 100, 100, 100);
        Assert.Same(onTop, f.HitAt(Centre));
        // At -5 the canvas drops below both others. The default canvas then wins over Low, so its
        // sort order is higher than -1.
        top.SortOrder = -5;
        Assert.Equal("OnDefault", f.HitAt(Centre)!.Name);
    }

    /// <summary>
    /// Each value names the one change that the theory below makes to an otherwise identical scene;
    /// Plain makes none.
    /// </summary>
    public enum Setup { Plain, GroupNoBlock, GroupAlphaZero, NestedNoBlock, IgnoreParentRestores, NotRaycastTarget, Disabled, Inactive, FilterRefuses, FilterOnParent }

    [Theory]
    [InlineData(Setup.Plain, "Front")]
    [InlineData(Setup.GroupNoBlock, "Back")]          // hits pass through a group that does not block
    [InlineData(Setup.GroupAlphaZero, "Front")]       // invisible still blocks
    [InlineData(Setup.NestedNoBlock, "Back")]         // an outer group's setting reaches nested nodes
    [InlineData(Setup.IgnoreParentRestores, "Front")] // a group ignoring its parents blocks again
    [InlineData(Setup.NotRaycastTarget, "Back")]
    [InlineData(Setup.Disabled, "Back")]
    [InlineData(Setup.Inactive, "Back")]
    [InlineData(Setup.FilterRefuses, "Back")]
    [InlineData(Setup.FilterOnParent, "Back")]
    public void Canvas_groups_targets_and_filters_decide_what_takes_the_hit(Setup setup, string expected)
    {
        var f = new UiFixture();
        f.Add<Image>("Back", null, 100, 100, 100, 100);
        // Holder and Inner form a chain of parents above Front, so settings can be placed one or
        // two levels up. Holder takes no hits itself, which leaves Front and Back as the possible
        // answers.
        var holder = f.Add<Image>("Holder", null, 0, 0, 400, 400);
        holder.RaycastTarget = false;
        var inner = f.World.CreateObject("Inner", holder.Transform);
        var front = f.Add<Image>("Front", inner.Transform, 100, 100, 100, 100);
        switch (setup)
        {
            case Setup.GroupNoBlock: front.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Setup.GroupAlphaZero: front.GameObject.AddComponent<CanvasGroup>().Alpha = 0f; break;
            case Setup.NestedNoBlock: holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Setup.IgnoreParentRestores:
                holder.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                // Inner sits between Holder and Front, so its group cuts off the non-blocking
                // setting inherited from Holder, and Front blocks again.
                inner.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case Setup.NotRaycastTarget: front.RaycastTarget = false; break;
            case Setup.Disabled: front.Enabled = false; break;
            case Setup.Inactive: inner.SetActive(false); break;
            case Setup.FilterRefuses: front.GameObject.AddComponent<Refuse>(); break;
            // A filter on a parent also rules over the graphics below it, although Front has no
            // filter of its own.
            case Setup.FilterOnParent: inner.AddComponent<Refuse>(); break;
        }
        Assert.Equal(expected, f.HitAt(Centre)?.Name);
    }

    [Fact]
    public void An_element_that_accepts_hits_only_while_active_lets_them_through_when_hidden()
    {
        var f = new UiFixture();
        f.Add<Image>("Behind", null, 100, 100, 100, 100);
        var element = f.Add<Image>("Element", null, 100, 100, 100, 100);
        element.GameObject.AddComponent<ActiveOnly>();
        Assert.Equal("Element", f.HitAt(Centre)?.Name);
        element.GameObject.SetActive(false);
        Assert.Equal("Behind", f.HitAt(Centre)?.Name);
    }

    [Theory]
    [InlineData(0f, 0.1f, true)]     // threshold 0: the whole rectangle
    [InlineData(0.5f, 0.1f, false)]  // transparent pixel below the threshold
    [InlineData(0.5f, 0.9f, true)]
    public void Alpha_threshold_uses_the_sprite_alpha_at_the_point(float threshold, float alpha, bool hit)
    {
        var f = new UiFixture();
        var img = f.Add<Image>("Img", null, 100, 100, 100, 100);
        img.Sprite = "round";
        img.AlphaHitTestMinimumThreshold = threshold;
        Vector2 seenUv = default;
        f.UI.SpriteAlpha = (sprite, uv) => { seenUv = uv; return alpha; };
        // The point (125, 175) lies 25 right of and 75 below the top left corner of a 100 by 100
        // image, which gives the sample position (0.25, 0.75).
        Assert.Equal(hit, f.HitAt(new(125, 175)) == img);
        // The sampled position is checked only for positive thresholds, since at 0 the whole
        // rectangle counts and the alpha need not be read.
        if (threshold > 0) Assert.Equal(new Vector2(0.25f, 0.75f), seenUv);
    }

    [Fact]
    public void Hits_follow_anchors_when_the_window_is_resized()
    {
        var f = new UiFixture();
        var corner = f.Add<Image>("Corner", null, 0, 0, 0, 0);
        // Pins a 100 by 100 image to the bottom right corner. At 1920 by 1080 it covers 1820 to
        // 1920 across and 980 to 1080 down, so the old point misses and (1900, 1060) hits.
        corner.Place(new(1, 1), new(1, 1), Vector2.Zero, new(100, 100));
        Assert.Same(corner, f.HitAt(new(1230, 670)));
        f.Input.SetScreenSize(1920, 1080);
        Assert.Null(f.HitAt(new(1230, 670)));
        Assert.Same(corner, f.HitAt(new(1900, 1060)));
    }

    /// <summary>
    /// Refuses every point, so whatever it governs can never take a hit.
    /// </summary>
    private sealed class Refuse : Behaviour, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint) => false;
    }

    /// <summary>
    /// Ties the filter's answer to the object's active state, so hiding the element also has to let
    /// hits through.
    /// </summary>
    private sealed class ActiveOnly : Behaviour, IRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint) => GameObject.ActiveInHierarchy;
    }
}
