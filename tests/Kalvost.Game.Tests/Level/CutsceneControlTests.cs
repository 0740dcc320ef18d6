/*
 * Checks how cutscenes are skipped and how the game returns to play after one. A helper builds a
 * director around a cutscene whose two signals write to a list, so tests can see which signals a
 * skip raises and how often. The remaining tests cover the speaker box and the switch that swaps
 * the cutscene objects for the gameplay ones. The tests share a world field, but the test
 * framework makes a new one for each test.
 */
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Director;

namespace Kalvost.Game.Tests.Level;

public class CutsceneControlTests
{
    private readonly World _world = new();
    private readonly HeadlessHost _host;

    public CutsceneControlTests() => _host = new HeadlessHost(_world);

    /// <summary>
    /// The signals lie at 1 s and 5 s, so a test picks its moment to skip: before both, or between
    /// them. The scene is not started here; callers play it themselves.
    /// </summary>
    private (DirectorController Director, Cutscene Scene, GameObject Skip, List<string> Raised) Director(bool trigger = true)
    {
        var raised = new List<string>();
        var scene = _world.CreateObject("Intro").AddComponent<Cutscene>();
        var signals = scene.AddTrack(new SignalTrack());
        signals.At(1f).AddListener(() => raised.Add("line"));
        signals.At(5f).AddListener(() => raised.Add("end"));
        var skip = _world.CreateObject("SkipButton");
        var go = _world.CreateObject("Director");
        // The object stays inactive while its component is filled in, so the director first wakes
        // with its cutscene, skip button and trigger already set.
        go.SetActive(false);
        var d = go.AddComponent<DirectorController>(x =>
        {
            x.Currentcutscenes = scene;
            x.skipb = skip;
            x.cutSceneTrigger = trigger;
        });
        go.SetActive(true);
        return (d, scene, skip, raised);
    }

    [Fact]
    public void Without_the_trigger_the_intro_is_skipped_after_0_6_s_with_its_dialogue_and_button_hidden()
    {
        // The director is given no reference to the dialogue and finds it by this name, so the
        // object must exist under it before the skip.
        var dialogue = _world.CreateObject(DirectorController.DialogueTextName);
        var (_, scene, skip, raised) = Director(trigger: false);
        scene.Play();
        // Half a second is short of the 0.6 s delay, and the next 0.2 s passes it. The scene is
        // then still far from 5 s, so "end" can only have come from the skip.
        _host.StepSeconds(0.5);
        Assert.True(skip.ActiveSelf);
        Assert.True(scene.IsPlaying && scene.CurrentTime < 1f);
        _host.StepSeconds(0.2);
        Assert.False(skip.ActiveSelf);
        Assert.False(dialogue.ActiveSelf);
        Assert.Equal(new[] { "end" }, raised.Where(r => r == "end"));
    }

    [Fact]
    public void A_skip_raises_the_remaining_signals_once_and_a_second_skip_raises_nothing()
    {
        var (d, scene, skip, raised) = Director();
        scene.Play();
        // At 1.5 s the first signal has been raised by normal play and the second has not, so the
        // skip must add "end" without repeating "line".
        _host.StepSeconds(1.5);
        Assert.Equal(new[] { "line" }, raised);
        d.SkipScene();
        Assert.Equal(new[] { "line", "end" }, raised);
        Assert.False(skip.ActiveSelf);
        var input = _world.GetOrAddSystem<InputState>();
        // The second skip is tried both ways, by the K key and by a direct call; neither may add
        // to the list.
        input.SetKey(KeyCode.K, true);
        _host.Step(1);
        input.SetKey(KeyCode.K, false);
        _host.Step(1);
        d.SkipScene();
        Assert.Equal(new[] { "line", "end" }, raised);
    }

    [Fact]
    public void K_skips_the_playing_cutscene_and_does_nothing_without_one()
    {
        var (d, scene, _, raised) = Director();
        scene.Play();
        var input = _world.GetOrAddSystem<InputState>();
        input.SetKey(KeyCode.K, true);
        _host.Step(1);
        input.SetKey(KeyCode.K, false);
        Assert.Equal(new[] { "line", "end" }, raised);
        // With no current cutscene, the key and both skip methods must return quietly, leaving the
        // two signals of the first skip as the whole list.
        d.Currentcutscenes = null;
        input.SetKey(KeyCode.K, true);
        _host.Step(1);
        d.SkipScene();
        d.SkipCutScence();
        Assert.Equal(2, raised.Count);
    }

    [Fact]
    public void The_speaker_follows_the_last_call()
    {
        var box = _world.CreateObject("Box").AddComponent<ChangingImage>(c =>
        {
            c.image = _world.CreateObject("Portrait").AddComponent<Image>();
            c.nameText = _world.CreateObject("Name").AddComponent<Text>();
            c.King = "portrait.king";
            c.Maila = "portrait.yolenne";
        });
        // Each call replaces portrait and name together. The colour tag is part of the text, so it
        // is compared as well.
        box.KingSprite();
        Assert.Equal("portrait.king", box.image!.Sprite);
        Assert.Equal("<color=lime>Empror Kalvost</color>", box.nameText!.Content);
        box.MailaSprite();
        Assert.Equal("portrait.yolenne", box.image.Sprite);
        Assert.Equal("<color=#FF90E5>Yolenne Kalvost</color>", box.nameText.Content);
    }

    [Fact]
    public void The_revert_switch_starts_on_the_cutscene_side_and_enabling_it_returns_to_play_with_the_line_cleared()
    {
        var gameplay = _world.CreateObject("HUD");
        var cutsceneSide = _world.CreateObject("DialogueBox");
        var line = _world.CreateObject("Line").AddComponent<Text>();
        var switchGo = _world.CreateObject("Revert");
        var revert = switchGo.AddComponent<RevertToGame>(r =>
        {
            r.gameObjectToShow = new[] { gameplay };
            r.gameObjectToHide = new[] { cutsceneSide };
            r.text = line;
        });
        // This helper puts the switch in its starting state: after 1.1 s the switch is off, the
        // gameplay object hidden and the cutscene side visible.
        _world.CreateObject("RevertFirst").AddComponent<RevertToGameFirst>(r => r.revertToGame = revert);
        _host.StepSeconds(1.1);
        Assert.False(switchGo.ActiveSelf);
        Assert.False(gameplay.ActiveSelf);
        Assert.True(cutsceneSide.ActiveSelf);
        // Text is written only now, so the empty line at the end shows that enabling cleared it.
        line.Content = "We ride at dawn.";
        // Enabling the object is itself the signal to return to play. It takes effect at once, so
        // no frame is stepped before the checks.
        switchGo.SetActive(true);
        Assert.True(gameplay.ActiveSelf);
        Assert.False(cutsceneSide.ActiveSelf);
        Assert.Equal("", line.Content);
    }
}
