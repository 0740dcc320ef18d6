/*
 * Checks the draw list that Host.Step leaves behind: its order, its colours after group alpha, and
 * whether it holds changes made during Update. Each test builds a small UI, steps a frame and
 * reads f.UI.DrawList. MoveOnUpdate supplies the change made in the middle of a frame.
 */
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.UI;

namespace Kalvost.Engine.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Draw_list_runs_back_to_front_with_group_alpha_multiplied()
    {
        var f = new UiFixture();
        // This canvas is created before the other elements but has sort order 5, so its image must
        // still be drawn last.
        var hud = f.AddCanvas("Hud", 5);
        var panel = f.Add<Panel>("Panel", null, 0, 0, 400, 400);
        panel.Color = new Color(1, 1, 1, 0.5f);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = f.Add<Image>("Inner", panel.Transform, 0, 0, 10, 10);
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var hidden = f.Add<Image>("Hidden", null, 0, 0, 10, 10);
        hidden.Enabled = false;
        f.Add<Image>("OnHud", hud.Transform, 0, 0, 10, 10);
        f.Host.Step();
        var names = f.UI.DrawList.Select(d => d.Graphic.Name).ToArray();
        Assert.Equal(new[] { "Panel", "Inner", "OnHud" }, names);
        // The panel's own alpha times its group's is 0.5 * 0.5 = 0.25. The inner image gets both
        // groups, 0.5 * 0.4 = 0.2, but not the panel's colour.
        Assert.Equal(0.25f, f.UI.DrawList[0].Color.A, 4);
        Assert.Equal(0.2f, f.UI.DrawList[1].Color.A, 4);
        Assert.Equal(-1, hidden.DrawIndex);
    }

    [Fact]
    public void Changes_made_during_update_show_in_the_same_frame_draw_list()
    {
        var f = new UiFixture();
        var label = f.Add<Text>("Timer", null, 0, 0, 100, 20);
        var mover = label.GameObject.AddComponent<MoveOnUpdate>();
        f.Host.Step();
        var item = Assert.Single(f.UI.DrawList);
        // The label started at x = 0, so a single step giving 50 shows that the list was built
        // after Update ran.
        Assert.Equal(50f, item.Rect.X);
        Assert.Equal("moved", ((Text)item.Graphic).Content);
        label.GameObject.SetActive(false);
        f.Host.Step();
        Assert.Empty(f.UI.DrawList);
        Assert.NotNull(mover);
    }

    private sealed class MoveOnUpdate : Engine.Objects.Behaviour
    {
        protected internal override void Update()
        {
            var t = GetComponent<Text>()!;
            t.AnchoredPosition = new(50, 0);
            t.Content = "moved";
        }
    }
}
