using Kalvost.Engine.Hosting;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Menu;

namespace Kalvost.Game.Tests.Menu;

/// <summary>The real menu's level cards, clicked through the engine's hit testing as a player clicks them.</summary>
public class LevelListTests
{
    private static HeadlessHost MenuWithLevelList(params string[] unlockedKeys)
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        foreach (var key in unlockedKeys) host.World.Prefs.SetInt(key, 1);
        host.World.Scenes.LoadScene(SceneIndex.MainMenu);
        host.Step();
        Assert.True(UITesting.ClickText(host, "Medium")); // the first-run preset dialog
        Assert.True(UITesting.ClickText(host, "Play"));
        return host;
    }

    /// <summary>Pages the carousel to the card's page, then clicks the centre of the card.</summary>
    private static void ClickCard(HeadlessHost host, int level)
    {
        for (int page = 0; page < (level - 1) / 2; page++) Assert.True(UITesting.ClickText(host, ">"));
        host.Step(20); // the carousel's animator settles on the page
        var card = host.World.Objects.Snapshot().Single(o => o.Name == "Level" + level && o.ActiveInHierarchy);
        host.World.GetOrAddSystem<UISystem>().Layout();
        UITesting.Click(host, card.GetComponent<UIRect>()!.ScreenRect.Center);
    }

    public static TheoryData<int, string[], int?> Cards => new()
    {
        { 1, [], 3 },         // the first level is always open
        { 2, [], null },      // locked: the lock takes the click
        { 2, ["4"], 4 },      // unlocked by clearing level 1
        { 4, ["6"], 6 },      // unlocked by clearing level 3
        { 5, ["7"], 7 },      // the companion level, unlocked by clearing level 4
        { 7, ["9"], 9 },      // the gunner's level, unlocked by clearing level 6
        { 10, ["12"], 12 },   // the last level, unlocked by clearing level 9
        { 10, [], null },     // and shut before
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_starts_its_level_only_when_unlocked_and_built(int level, string[] unlockedKeys, int? chosen)
    {
        var host = MenuWithLevelList(unlockedKeys);
        var list = host.World.FindObjectOfType<LevelController>()!;
        ClickCard(host, level);
        Assert.Equal(chosen is not null, list.nextb!.ActiveSelf);
        if (chosen is { } index)
        {
            Assert.Equal(index, list.temp);
            return;
        }
        Assert.Equal(0, list.temp);
        host.Step(120);
        Assert.Equal(SceneIndex.MainMenuName, host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Every_story_level_of_the_roster_has_a_card_and_placeholders_say_coming_soon()
    {
        var host = MenuWithLevelList();
        var all = host.World.Objects.Snapshot();
        for (int n = 1; n <= SceneIndex.StoryLevelCount; n++)
        {
            var card = all.Single(o => o.Name == "Level" + n);
            var lockText = card.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == "LockText");
            Assert.Equal(SceneRoster.StoryLevel(n).Built ? "LOCKED" : "COMING SOON", lockText.Content);
        }
    }
}
