/*
 * Checks the UITesting helpers that find buttons by visible text, work out where to click, and
 * dump the UI tree as JSON. The tests set up competing buttons through UiFixture so that the right
 * choice depends on state, markup or canvas order.
 */
using System.Text.Json;
using Kalvost.Engine.UI;

namespace Kalvost.Engine.Tests.UI;

public class UITestingTests
{
    [Fact]
    public void Click_text_finds_the_active_interactable_button_by_its_visible_text()
    {
        var f = new UiFixture();
        var (off, _) = f.AddButton("Play", null, 0, 0);
        off.Interactable = false;
        var (hidden, _) = f.AddButton("Play", null, 300, 0);
        hidden.GameObject.SetActive(false);
        var (play, _) = f.AddButton("<color=yellow>Play</color>", null, 600, 0);
        int n = 0;
        play.OnClick.AddListener(() => n++);
        // Two earlier buttons with the same label are passed over, one not interactable and one
        // inactive. The match is made on the text without its colour tag.
        Assert.Same(play, UITesting.FindButtonByText(f.World, "Play"));
        Assert.True(UITesting.ClickText(f.Host, "Play"));
        Assert.Equal(1, n);
        // The whole visible text has to match; a prefix does not count.
        Assert.False(UITesting.ClickText(f.Host, "Pla"));
        Assert.Null(UITesting.FindButtonByText(f.World, "Quit"));
    }

    [Fact]
    public void The_topmost_of_two_matching_buttons_is_chosen()
    {
        var f = new UiFixture();
        f.AddButton("Next", null, 0, 0);
        // Sort order 3 puts this canvas above the fixture's own, which makes its button the
        // topmost match.
        var top = f.AddCanvas("Popup", 3);
        var (onTop, _) = f.AddButton("Next", top.Transform, 500, 300);
        Assert.True(UITesting.TryGetClickPoint(f.World, "Next", out var p));
        // The expected centre is read after TryGetClickPoint because the test runs no layout of
        // its own; at scale 1 it is (600, 330).
        Assert.Equal(onTop.GetComponent<UIRect>()!.ScreenRect.Center, p);
    }

    [Fact]
    public void Dump_lists_nodes_with_path_text_and_rect()
    {
        var f = new UiFixture();
        f.AddButton("Play", null, 10, 20, 200, 60);
        f.UI.Layout();
        using var doc = JsonDocument.Parse(UITesting.DumpJson(f.World));
        // Single throws if there is no match or more than one, so it also checks that the dump
        // holds exactly one Text node.
        var text = doc.RootElement.EnumerateArray().Single(e => e.GetProperty("type").GetString() == "Text");
        Assert.Equal("Canvas/Play Button/Text", text.GetProperty("path").GetString());
        Assert.Equal("Play", text.GetProperty("text").GetString());
        var button = doc.RootElement.EnumerateArray().Single(e => e.GetProperty("name").GetString() == "Play Button");
        Assert.True(button.GetProperty("interactable").GetBoolean());
        Assert.Equal(200, button.GetProperty("rect").GetProperty("width").GetSingle());
    }
}
