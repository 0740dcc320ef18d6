/*
 * Plays the gladiator arena without a window, with the record to fight chosen through a preference
 * before the scene loads. Start does this and returns the arena's controller, whose enemy slots,
 * counters and dialogue the tests then follow frame by frame. One test lets the intro and victory
 * run and fights with the sword, another skips both and deals the damage directly, and the last
 * enters from the main menu. Preferences are kept in memory, so no run sees the cash or unlocks of
 * another.
 */
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Content;

/// <summary>
/// The arena played headless: an intro that walks the first challenger in, a fight against the
/// record's enemies (the player stands and swings), the victory and a level clear paid once.
/// </summary>
public sealed class GladiatorArenaRoadTests
{
    private readonly HeadlessHost _host = NewHost();

    private World W => _host.World;

    private InputState Input => W.GetOrAddSystem<InputState>();

    private static HeadlessHost NewHost()
    {
        var log = new Kalvost.Engine.Diagnostics.EngineLog();
        return new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
    }

    /// <summary>
    /// The record's index counts from zero and has to be stored before the load, as the arena takes
    /// it up when it starts.
    /// </summary>
    private LevelController_Gladiator Start(int record)
    {
        KalvostGame.Configure(W);
        W.Prefs.SetInt(PrefKeys.LevelIndex, record);
        W.Scenes.LoadScene(SceneIndex.GladiatorArena);
        _host.Step(2);
        return W.FindObjectOfType<LevelController_Gladiator>()!;
    }

    /// <summary>
    /// Destroyed objects are left out, and Single fails when the name is missing or shared by two
    /// living objects.
    /// </summary>
    private GameObject Named(string name) => W.Objects.Snapshot().Single(o => o.Name == name && !o.IsDestroyed);

    /// <summary>
    /// One frame down and one frame up, so that the next tap of the same key counts as a new press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        Input.SetKey(key, true);
        _host.Step();
        Input.SetKey(key, false);
        _host.Step();
    }

    [Fact]
    public void The_first_record_from_intro_to_level_clear_pays_once_and_offers_no_next()
    {
        var arena = Start(0);
        var c = W.FindObjectOfType<gamecontroller>()!;
        var kit = Named("DialogueBox");
        var name = Named("SpeakerName").GetComponent<Text>()!;
        var portrait = Named("Portrait").GetComponent<Image>()!;
        Assert.Equal(0, arena.levelIndex);
        Assert.Equal(3, arena.enemyLength);
        var first = arena.currentLevel!.enemies[0].tempEnemy!;
        // Only the first challenger exists at the start; the second slot stays empty until its
        // turn.
        Assert.Null(arena.currentLevel.enemies[1].tempEnemy);
        // The position is a value, so this keeps the starting point even as the challenger walks
        // away from it.
        var gate = first.Transform.Position;
        _host.StepSeconds(1);
        Assert.True(kit.ActiveSelf);
        Assert.False(Named("HUD").ActiveSelf);
        Assert.Equal("<color=lime>Empror Kalvost</color>", name.Content);
        Assert.Equal(Kalvost.Engine.Rendering.SpriteNames.PortraitEmperor, portrait.Sprite);
        _host.StepSeconds(3);
        // Four seconds in, he must have come more than 3 units towards lower Z. At 7.5 seconds the
        // dialogue is gone and the HUD is back.
        Assert.True(first.Transform.Position.Z < gate.Z - 3f, "the intro did not walk the challenger in");
        _host.StepSeconds(3.5);
        Assert.False(kit.ActiveSelf);
        Assert.True(Named("HUD").ActiveSelf);
        Assert.NotEqual(EnemyAI.EnemyState.Idle, arena.currentLevel.enemies[0].enemyAI!.enemyState);

        // Taken before the fight, so that the reward is checked as a difference and not as a
        // total.
        int cash = W.Prefs.GetInt(PrefKeys.Cash);
        RoadFights.Fight(_host, c, () => arena.enemyDead >= 3, 40000);
        Assert.Equal(3, arena.currentLevel.maxEnemy);
        _host.StepSeconds(1);
        Assert.Equal(3, W.Session<Timerandhealth.Kills>().num); // the HUD shows it; the victory hides the HUD at the third
        Assert.True(kit.ActiveSelf); // the victory speaks
        _host.StepSeconds(5);
        Assert.True(c.LevelClearPanel!.ActiveSelf);
        Assert.Equal(cash + GladiatorArenaScene.Coins, W.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, W.Prefs.GetInt(PrefKeys.Level(SceneIndex.GladiatorArena + 1)));
        Assert.Null(UITesting.FindButtonByText(W, "Next"));
        // Asks the arena to count its enemies again after the win; the cash below must not rise a
        // second time.
        arena.GetEnemyLength();
        _host.Step(30);
        Assert.Equal(cash + GladiatorArenaScene.Coins, W.Prefs.GetInt(PrefKeys.Cash));
    }

    [Fact]
    public void Skipping_the_intro_starts_the_fight_and_a_skipped_victory_still_ends_the_level()
    {
        var arena = Start(2);
        var c = W.FindObjectOfType<gamecontroller>()!;
        Assert.Equal(5, arena.enemyLength);
        // This record has five enemies, of which two stand in the arena from the beginning.
        Assert.Equal(2, arena.currentLevel!.enemies.Count(s => s.tempEnemy is not null));
        _host.StepSeconds(0.5);
        // K skips the dialogue, and the second enemy must be walking straight away, without
        // waiting for the rest of the intro.
        Tap(KeyCode.K);
        Assert.False(Named("DialogueBox").ActiveSelf);
        Assert.Equal(EnemyAI.EnemyState.Walk, arena.currentLevel.enemies[1].enemyAI!.enemyState);
        int cash = W.Prefs.GetInt(PrefKeys.Cash);
        // the deaths come as the enemies' own: each one lets the next in
        for (int k = 0; k < 5; k++)
        {
            // The pattern passes over empty slots as well as the dead. First throws if nobody is
            // left standing, so a replacement that fails to arrive shows up here.
            var standing = arena.currentLevel.enemies.First(s => s.enemyAI is { IsDead: false });
            standing.enemyAI!.Damage(10000, null);
            // Two frames let the death be counted and the next challenger come in before the
            // following blow.
            _host.Step(2);
        }
        Assert.Equal(5, arena.enemyDead);
        Assert.Equal(5, arena.currentLevel.maxEnemy);
        _host.StepSeconds(0.5);
        Tap(KeyCode.K);
        Assert.True(c.LevelClearPanel!.ActiveSelf);
        Assert.Equal(cash + GladiatorArenaScene.Coins, W.Prefs.GetInt(PrefKeys.Cash));
        Tap(KeyCode.K); // a second skip raises nothing
        Assert.Equal(cash + GladiatorArenaScene.Coins, W.Prefs.GetInt(PrefKeys.Cash));
    }

    [Fact]
    public void The_main_menu_lists_the_records_and_starts_the_one_chosen()
    {
        KalvostGame.Configure(W);
        W.Prefs.SetInt(PrefKeys.First, 1); // past the first-run dialog
        W.Scenes.LoadScene(SceneIndex.MainMenu);
        _host.Step(3);
        Assert.True(UITesting.ClickText(_host, "Arena"));
        _host.Step();
        // The list numbers the records from 1, so the entry "2." must store index 1, which the
        // arena then reads back.
        Assert.True(UITesting.ClickText(_host, "2. The Troll's Pit  (3 foes)"));
        Assert.True(_host.StepUntil(() => W.Scenes.ActiveScene.Name == SceneIndex.GladiatorArenaName, 600));
        Assert.Equal(1, W.Prefs.GetInt(PrefKeys.LevelIndex));
        _host.Step(3);
        Assert.Equal(1, W.FindObjectOfType<LevelController_Gladiator>()!.levelIndex);
    }
}
