/*
 * Checks that World.Instantiate produces copies that work apart from their template. One test
 * stamps out list rows from a button, and the other copies a panel holding a toggle group and a
 * scroll view. Both then act on the copies and assert that the template kept its own state.
 */
using System.Numerics;
using Kalvost.Engine.UI;

namespace Kalvost.Engine.Tests.UI;

public class CloneTests
{
    [Fact]
    public void Copies_of_a_row_template_have_their_own_listeners_texts_and_groups()
    {
        var f = new UiFixture();
        var list = f.Add<UIRect>("AvailableRooms", null, 0, 0, 400, 400);
        var (templateButton, templateText) = f.AddButton("row", null, 0, 500);
        int templateClicks = 0;
        // Added before the copies are made, so a listener carried over to a row would raise
        // templateClicks when that row is clicked.
        templateButton.OnClick.AddListener(() => templateClicks++);
        var joined = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var row = f.World.Instantiate(templateButton.GameObject, Vector3.Zero, Quaternion.Identity, list.Transform);
            row.GetComponent<UIRect>()!.SetTopLeft(new(0, i * 70), new(200, 60));
            var label = row.GetComponentInChildren<Text>()!;
            // Declared inside the loop so that each row's listener captures its own name.
            string name = "room" + i;
            label.Content = "ROOM NAME: " + name;
            row.GetComponent<Button>()!.OnClick.AddListener(() => joined.Add(name));
        }
        Assert.Equal("row", templateText.PlainText);
        // Row 1 starts at y = 70 and is 60 high, so y = 100 falls on it and misses row 0, which
        // ends at 60.
        f.Click(new(50, 100));
        Assert.Equal(new[] { "room1" }, joined);
        Assert.Equal(0, templateClicks);
        Assert.NotNull(UITesting.FindButtonByText(f.World, "ROOM NAME: room0"));
    }

    [Fact]
    public void A_copied_toggle_group_and_scroll_view_work_on_their_own()
    {
        var f = new UiFixture();
        var root = f.Add<Image>("Panel", null, 0, 0, 300, 300);
        var group = root.GameObject.AddComponent<ToggleGroup>();
        var a = f.Add<Image>("A", root.Transform, 0, 0, 50, 50).GameObject.AddComponent<Toggle>(t => t.Group = group);
        f.Add<Image>("B", root.Transform, 60, 0, 50, 50).GameObject.AddComponent<Toggle>(t => t.Group = group);
        var content = f.Add<UIRect>("Content", root.Transform, 0, 0, 300, 900);
        var track = f.Add<Image>("Track", root.Transform, 280, 0, 20, 300);
        var bar = track.GameObject.AddComponent<Scrollbar>();
        root.GameObject.AddComponent<ScrollRect>(s => { s.Content = content; s.VerticalScrollbar = bar; });
        a.IsOn = true;

        var copy = f.World.Instantiate(root.GameObject, Vector3.Zero, Quaternion.Identity, f.Canvas.Transform);
        f.Host.Step();
        var copyGroup = copy.GetComponent<ToggleGroup>()!;
        // The copied toggles must join the copied group. If they still pointed at the template's
        // group, that one would count four.
        Assert.Equal(2, copyGroup.Toggles.Count);
        Assert.Equal(2, group.Toggles.Count);
        var copyB = copy.Transform.Find("B")!.GameObject.GetComponent<Toggle>()!;
        copyB.IsOn = true;
        Assert.True(a.IsOn); // the template's group is untouched
        Assert.False(copy.Transform.Find("A")!.GameObject.GetComponent<Toggle>()!.IsOn);

        copy.Transform.Find("Track")!.GameObject.GetComponent<Scrollbar>()!.Value = 1f;
        // The content is 900 high in a 300 high panel, which leaves 600 to scroll, and a bar value
        // of 1 moves it the whole way.
        Assert.Equal(-600f, copy.Transform.Find("Content")!.GameObject.GetComponent<UIRect>()!.AnchoredPosition.Y);
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }
}
