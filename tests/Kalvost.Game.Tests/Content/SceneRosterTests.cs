using Kalvost.Engine.Hosting;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Content;

public class SceneRosterTests
{
    [Fact]
    public void The_build_list_is_the_roster_in_the_planned_order()
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        var scenes = host.World.Scenes;
        var rows = SceneRoster.Entries;
        for (int i = 0; i < rows.Count; i++)
        {
            Assert.Equal(i, rows[i].BuildIndex);
            Assert.Equal(rows[i].SceneName, scenes.GetDefinition(i)!.Name);
        }
        Assert.Equal(["MainMenu", "Arena", "Lobby"], rows.Take(3).Select(r => r.SceneName));
        for (int n = 1; n <= 10; n++)
        {
            var row = rows[2 + n];
            Assert.Equal((SceneKind.StoryLevel, n, "Level" + n), (row.Kind, row.Number, row.SceneName));
            // a built level brings its environment, which comes after the arena, unless it is downloaded
            if (LevelBundles.Has(n)) Assert.Equal(-1, scenes.IndexOf("ENV " + n));
            else if (row.Built) Assert.True(scenes.IndexOf("ENV " + n) > SceneIndex.GladiatorArena, $"no environment row for level {n}");
        }
        Assert.Equal((SceneKind.Arena, "GladiatorArena"), (rows[13].Kind, rows[13].SceneName));
        Assert.All(rows.Skip(14), r => Assert.Equal(SceneKind.Environment, r.Kind));
    }

    [Theory]
    [InlineData(3, true)]    // level 1 → level 2
    [InlineData(4, true)]    // level 2 → level 3
    [InlineData(5, true)]    // level 3 → level 4
    [InlineData(6, true)]    // level 4 → level 5
    [InlineData(7, true)]    // level 5 → level 6
    [InlineData(8, false)]   // level 6 → a placeholder
    [InlineData(11, true)]   // level 9 → level 10
    [InlineData(12, false)]  // level 10 → the arena
    [InlineData(13, false)]  // the arena
    [InlineData(2, false)]   // the lobby is not a level, though a level follows it
    [InlineData(0, false)]
    [InlineData(99, false)]
    public void Next_is_offered_only_before_a_built_story_level(int buildIndex, bool offered)
        => Assert.Equal(offered, SceneRoster.OffersNext(buildIndex));

    [Theory]
    [InlineData("Level7", "Level 7: The Gunmen's Camp")]
    public void A_placeholder_loaded_anyway_says_coming_soon_and_leads_back_to_the_menu(string scene, string title)
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(scene); // as the command line's --scene does
        host.Step(3);
        var texts = host.World.FindObjectsOfType<Text>().Select(t => t.Content).ToArray();
        Assert.Contains(title, texts);
        Assert.Contains(ComingSoonScene.Heading, texts);
        Assert.Null(host.World.FindObjectOfType<gamecontroller>());
        Assert.True(UITesting.ClickText(host, "Main menu"));
        host.Step();
        Assert.Equal(SceneIndex.MainMenuName, host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Level_six_clears_to_the_menu_since_level_seven_is_not_built()
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(6));
        host.Step(5);
        var c = host.World.FindObjectOfType<gamecontroller>()!;
        c.LevelClear();
        host.Step();
        Assert.Null(UITesting.FindButtonByText(host.World, "Next"));
        c.LevelClearButton(0); // a scene event calling Next anyway
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveScene.Name == SceneIndex.MainMenuName, 400));
    }
}
