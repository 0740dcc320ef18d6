/*
 * Plays level 3 from its load in a headless world and follows the opening cutscene by stepping
 * time. The constructor loads the level anew for each test, as xUnit creates an instance per test,
 * so both begin at the same moment. One test lets the scene run to its end, the other cuts it
 * short with the skip button. Time adds up from one assertion to the next, so a changed step moves
 * all the checks after it.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Content;

/// <summary>Level 3's opening: the switch to the cutscene side, the speakers in turn, the commander's walk, and the way back to play.</summary>
public sealed class ThroneHallCutsceneTests
{
    private readonly HeadlessHost _host;
    private World W => _host.World;

    public ThroneHallCutsceneTests()
    {
        var log = new Kalvost.Engine.Diagnostics.EngineLog();
        _host = new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
        KalvostGame.Configure(W);
        W.Scenes.LoadScene(SceneIndex.LevelBuildIndex(3));
    }

    /// <summary>
    /// Finds inactive objects too, which the checks for a hidden box or button need. Single throws
    /// on no match or on two, so a name looked up here must be unique among the live objects.
    /// </summary>
    private GameObject Named(string name) => W.Objects.Snapshot().Single(o => o.Name == name && !o.IsDestroyed);

    [Fact]
    public void The_opening_speaks_in_turn_walks_the_commander_in_and_returns_to_play()
    {
        var hud = Named("HUD");
        var box = Named("DialogueBox");
        var name = Named("SpeakerName").GetComponent<Text>()!;
        var portrait = Named("Portrait").GetComponent<Image>()!;
        // Half a second in, play still has the screen; 1.2 seconds later, at 1.7, the dialogue box
        // has replaced the HUD and the first speaker is up.
        _host.StepSeconds(0.5);
        Assert.True(hud.ActiveSelf);
        Assert.False(box.ActiveSelf);
        _host.StepSeconds(1.2);
        Assert.False(hud.ActiveSelf);
        Assert.True(box.ActiveSelf);
        Assert.Equal("<color=#8FD2FF>Soldier</color>", name.Content);
        Assert.Equal(SpriteNames.PortraitSoldier, portrait.Sprite);
        var seen = new List<string>();
        var player = W.FindObjectOfType<gamecontroller>()!.Player!;
        // The loop ends when the box closes. The cap of 14 * 60 = 840 steps keeps a box that never
        // closes from hanging the test.
        for (int i = 0; i < 14 * 60 && box.ActiveSelf; i++)
        {
            // A portrait is noted only when it differs from the last one, so a speaker's
            // consecutive lines count once, while a speaker who returned later would appear again
            // and break the expected order.
            if (seen.Count == 0 || seen[^1] != portrait.Sprite) seen.Add(portrait.Sprite!);
            _host.Step();
        }
        Assert.Equal(new[] { SpriteNames.PortraitSoldier, SpriteNames.PortraitCommander, SpriteNames.PortraitYolenne, SpriteNames.PortraitEmperor, SpriteNames.PortraitOstavia }, seen);
        Assert.True(hud.ActiveSelf);
        Assert.Equal("", Named(DirectorController.DialogueTextName).GetComponent<Text>()!.Content);
        // The controller's player is the figure that walks in as the commander, so its own
        // position must end within 0.5 of this place.
        Assert.True(Vector3.Distance(player.Transform.Position, new Vector3(0, 0.05f, -15)) < 0.5f, "the commander did not walk in: " + player.Transform.Position);
    }

    [Fact]
    public void The_skip_button_ends_it_at_once_and_goes_away()
    {
        // At 2 seconds the box is already open, as the other test shows at 1.7, so the click
        // interrupts a running cutscene.
        _host.StepSeconds(2);
        Assert.True(UITesting.ClickText(_host, "K  Skip"));
        _host.Step();
        Assert.False(Named("DialogueBox").ActiveSelf);
        Assert.True(Named("HUD").ActiveSelf);
        Assert.False(Named("SkipButton").ActiveSelf);
        Assert.False(Named("CutsceneCamera").ActiveSelf);
    }
}
