/*
 * Checks that the scene roster, the registered scene list and the level-clear buttons agree on
 * which scene follows which. The first tests compare the roster's rows with the build indices and
 * ask when Next is offered. The others load scenes in a fresh headless world, clear levels through
 * the controller and see where the buttons lead and which preferences are written.
 */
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
            // A row's position, its stored index and the scene registered under that index must
            // all agree, since scenes are loaded by build index.
            Assert.Equal(i, rows[i].BuildIndex);
            Assert.Equal(rows[i].SceneName, scenes.GetDefinition(i)!.Name);
        }
        Assert.Equal(["MainMenu", "Arena", "Lobby"], rows.Take(3).Select(r => r.SceneName));
        for (int n = 1; n <= 10; n++)
        {
            // Three scenes come before the levels, so level n is row 2 + n: level 1 is row 3 and
            // level 10 is row 12. That leaves row 13 for the arena and the rows from 14 on for
            // environments.
            var row = rows[2 + n];
            Assert.Equal((SceneKind.StoryLevel, n, "Level" + n), (row.Kind, row.Number, row.SceneName));
            // a built level brings its environment, which comes after the arena, unless it is downloaded
            if (LevelBundles.Has(n)) Assert.Equal(-1, scenes.IndexOf("ENV " + n));
            else if (row.Built) Assert.True(scenes.IndexOf("ENV " + n) > SceneIndex.GladiatorArena, $"no environment row for level {n}");
        }
        Assert.Equal((SceneKind.Arena, "GladiatorArena"), (rows[13].Kind, rows[13].SceneName));
        Assert.All(rows.Skip(14), r => Assert.Equal(SceneKind.Environment, r.Kind));
    }

    /// <summary>
    /// The index is that of the scene being left, and the answer depends on the one after it. Index
    /// 12 gives false because row 13 is the arena. An index that is no level gives false and must
    /// not throw.
    /// </summary>
    [Theory]
    [InlineData(3, true)]    // level 1 → level 2
    [InlineData(4, true)]    // level 2 → level 3
    [InlineData(5, true)]    // level 3 → level 4
    [InlineData(6, true)]    // level 4 → level 5
    [InlineData(7, true)]    // level 5 → level 6
    [InlineData(8, true)]    // level 6 → level 7
    [InlineData(9, true)]    // level 7 → level 8
    [InlineData(11, true)]   // level 9 → level 10
    [InlineData(12, false)]  // level 10 → the arena
    [InlineData(13, false)]  // the arena
    [InlineData(2, false)]   // the lobby is not a level, though a level follows it
    [InlineData(0, false)]
    [InlineData(99, false)]
    public void Next_is_offered_only_before_a_built_story_level(int buildIndex, bool offered)
        => Assert.Equal(offered, SceneRoster.OffersNext(buildIndex));

    [Fact]
    public void A_placeholder_loaded_anyway_says_coming_soon_and_leads_back_to_the_menu()
    {
        // every story level is built now: a placeholder row as a new level would have
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        var row = new RosterEntry(99, "Level11", SceneKind.StoryLevel, 11, "The Far Shore", Built: false);
        const string title = "Level 11: The Far Shore";
        // Added after Configure and loaded by name, so the test does not rely on the index the
        // scene list gives it.
        host.World.Scenes.Add(ComingSoonScene.Definition(row));
        host.World.Scenes.LoadScene(row.SceneName);
        host.Step(3);
        var texts = host.World.FindObjectsOfType<Text>().Select(t => t.Content).ToArray();
        Assert.Contains(title, texts);
        Assert.Contains(ComingSoonScene.Heading, texts);
        // A placeholder must not start play, so no game controller may exist in it.
        Assert.Null(host.World.FindObjectOfType<gamecontroller>());
        Assert.True(UITesting.ClickText(host, "Main menu"));
        host.Step();
        Assert.Equal(SceneIndex.MainMenuName, host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Level_six_clears_on_to_level_seven()
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(6));
        host.Step(5);
        var c = host.World.FindObjectOfType<gamecontroller>()!;
        c.LevelClear();
        host.Step();
        Assert.NotNull(UITesting.FindButtonByText(host.World, "Next"));
        c.LevelClearButton(0);
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveScene.BuildIndex == SceneIndex.LevelBuildIndex(7), 400));
        // Level seven runs under a different controller type from level six, so finding it shows
        // that the new level was really built.
        Assert.NotNull(host.World.FindObjectOfType<gamecontroller1>());
    }
    /// <summary>
    /// Pressing Next without a clear must leave both keys of the following level at 0, whether
    /// missing or stored. After a clear both are 1: for level 1, at index 3, these are the keys of
    /// index 4.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void Next_marks_the_level_it_opens_as_played_only_after_the_clear_has_paid(int level, bool cleared)
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        int index = SceneIndex.LevelBuildIndex(level);
        host.World.Scenes.LoadScene(index);
        host.Step(5);
        var c = host.World.FindObjectOfType<gamecontroller>()!;
        if (cleared) c.LevelClear();
        c.LevelClearButton(0);
        // Read with no step after the button call, so the marks have to be written at once and not
        // when the next scene loads.
        Assert.Equal(cleared ? 1 : 0, host.World.Prefs.GetInt(Kalvost.Game.Core.PrefKeys.IsPlayed(index + 1)));
        Assert.Equal(cleared ? 1 : 0, host.World.Prefs.GetInt(Kalvost.Game.Core.PrefKeys.Level(index + 1)));
    }
}
