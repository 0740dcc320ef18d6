/*
 * Plays the shipped scenes without a window, from the menu through level 1 and on to level 2, by
 * clicking buttons by their text and stepping frames until a state is reached. NewGame builds a
 * world on preferences kept in a temporary directory and opens the menu; LevelOne goes on from
 * there straight into level 1. Waits are bounded by a number of frames, so a road that gets stuck
 * fails its assertion instead of hanging. The controller found after a load belongs to that load,
 * so a test looks it up again after each scene change.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Content;

/// <summary>Drives the real scenes headlessly along the road a player takes: menu, level, exit, next level, menu.</summary>
public sealed class GameRoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case starts with an
    /// empty directory and no saved settings.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-road-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Preferences live in the instance's directory, so a second call within one test reads what
    /// the first game saved there. The configuration has to come before the menu is loaded, and the
    /// single step afterwards lets the menu run its first frame.
    /// </summary>
    private HeadlessHost NewGame(out FilePreferenceStore prefs)
    {
        var log = new EngineLog();
        prefs = FilePreferenceStore.Open(_dir, log);
        var host = new HeadlessHost(new World(prefs, log: log));
        KalvostGame.Configure(host.World);
        // the ads the menu switches on would cover these roads' panels; they have roads of their own
        host.World.GetOrAddSystem<Kalvost.Toolkit.Ads.HouseAdService>().Enabled = false;
        host.World.Scenes.LoadScene(0);
        host.Step();
        return host;
    }

    /// <summary>A new game straight into level 1, past its start-up.</summary>
    private (HeadlessHost Host, gamecontroller Controller) LevelOne()
    {
        var host = NewGame(out _);
        host.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(1));
        host.Step(70);
        return (host, host.World.FindObjectOfType<gamecontroller>()!);
    }

    /// <summary>
    /// Asserting the click makes a missing button fail with its text, not later at some state that
    /// was never reached.
    /// </summary>
    private static void Click(HeadlessHost host, string text) => Assert.True(UITesting.ClickText(host, text), $"no button '{text}'");

    [Fact]
    public void Menu_to_level_one_through_the_exit_to_level_two_and_back_to_the_menu()
    {
        var host = NewGame(out var prefs);
        var w = host.World;
        Click(host, "Medium");              // first-run preset
        Click(host, "Play");
        Click(host, "Level 1");
        var chosen = w.Find("Canvas/LevelPanel/Start/Chosen")!.GetComponent<Text>()!;
        Assert.True(chosen.GameObject.ActiveInHierarchy);
        Assert.Equal("Level 1: The Border Fort", chosen.Content); // the cards hide: the choice is named
        Click(host, "Start");
        Click(host, "Fight"); // past the sword selection
        // The bar and the menu script are fetched while the menu is still loaded; their last
        // values are read below, after the active scene has changed.
        var bar = w.Find("Canvas/ProgressBar")!.GetComponent<Slider>()!;
        var menu = w.FindObjectOfType<Kalvost.Game.Menu.MainMenuScript>()!;
        // Either name will do, because the environment scene loads on top of the level and may be
        // the active one when the wait ends.
        Assert.True(host.StepUntil(() => w.Scenes.ActiveScene.Name is "Level1" or "ENV 1", 400));
        Assert.Equal(0.9f, bar.Value, 3);     // the bar showed the held progress before activation
        Assert.Equal(1f, menu.ao!.Progress);  // and the load ran to the end
        host.Step(90);
        var c = w.FindObjectOfType<gamecontroller>()!;
        Assert.Equal(SceneIndex.LevelBuildIndex(1), c.levelIndex);
        Assert.Equal(1000f, c.playerController!.MaxHealth);

        // the exit opens once the counted enemies have fallen (told here through the counter itself)
        var counter = w.FindObjectOfType<EnemyCounter>()!;
        // The count is read once into the loop variable, so exactly that many deaths are reported,
        // whatever OnDeath does to the counter meanwhile.
        for (int left = counter.count; left > 0; left--) counter.OnDeath();
        Assert.True(host.StepUntil(() => w.Find("Exit") is { ActiveSelf: true }, 300));
        var exit = w.Find("Exit")!;
        // Puts the player at the exit instead of walking him there; the offset sets his origin 0.9
        // below the exit's own position.
        c.Player!.Transform.Position = exit.Transform.Position - new Vector3(0, 0.9f, 0);
        Assert.True(host.StepUntil(() => c.LevelClearPanel!.ActiveSelf, 400));
        Assert.Equal(500, w.Prefs.GetInt(PrefKeys.Cash));
        // The unlock is stored under the build index of the next level as text: level 2 has index
        // 4, as its controller confirms below.
        Assert.Equal(1, w.Prefs.GetInt("4"));
        // Game time stands still while the clear panel is up, yet the click on "Next" and the load
        // after it must still go through.
        Assert.Equal(0f, w.Time.TimeScale);

        Click(host, "Next");
        // Waiting for the old controller to be destroyed ensures that the search on the next line
        // finds the one of level 2.
        Assert.True(host.StepUntil(() => c.IsDestroyed, 400));
        var c2 = w.FindObjectOfType<gamecontroller>()!;
        Assert.Equal("Level2", c2.GameObject.Scene.Name);
        Assert.Equal(4, c2.levelIndex);
        c2.PauseMenuButton(2);                // main menu
        Assert.True(host.StepUntil(() => w.Scenes.ActiveScene.Name == "MainMenu", 400));
        host.Step();
        // Each card has a child called "Lock", so the parent's name tells them apart. Single also
        // fails if a card has none or two.
        GameObject LockOf(string card) => w.Objects.Snapshot().Single(o => o.Name == "Lock" && o.Transform.Parent!.GameObject.Name == card);
        Assert.False(LockOf("Level2").ActiveSelf); // cleared level 1 opened level 2
        Assert.True(LockOf("Level3").ActiveSelf);
        w.NotifyQuit();
    }

    [Fact]
    public void Pause_hides_the_hud_and_freezes_resume_restores_and_the_fire_pit_ends_in_game_over_and_retry()
    {
        var (host, c) = LevelOne();
        var w = host.World;
        var hud = w.Find("HUD Canvas/HUD")!;
        // Pausing has two effects, the hidden HUD and a time scale of 0, and "Resume" must undo
        // both.
        c.pause();
        Assert.False(hud.ActiveSelf);
        Assert.Equal(0f, w.Time.TimeScale);
        Click(host, "Resume");
        Assert.True(hud.ActiveSelf);
        Assert.Equal(1f, w.Time.TimeScale);

        var pit = w.Find("FirePit")!;
        c.Player!.Transform.Position = pit.Transform.Position + new Vector3(0, 0.1f, 0);
        // Two deaths are awaited in order: first the player's own, then the controller's, which
        // comes with the game over panel.
        Assert.True(host.StepUntil(() => c.playerController!.IsDead, 300));
        Assert.True(host.StepUntil(() => c.IsDead, 300)); // three seconds later
        Assert.True(c.gameoverPanel!.ActiveSelf);
        Click(host, "Retry");
        // Retry loads the same level again, so only the destruction of the old controller shows
        // that the reload took place; the scene name alone would look unchanged.
        Assert.True(host.StepUntil(() => c.IsDestroyed, 400));
        Assert.Equal("Level1", w.FindObjectOfType<gamecontroller>()!.GameObject.Scene.Name);
    }

    [Fact]
    public void Settings_persist_across_a_restart_with_the_same_data_directory()
    {
        var first = NewGame(out var prefs);
        Click(first, "High");
        // The first game is told to quit before the second one opens its store on the same
        // directory.
        first.World.NotifyQuit();
        var second = NewGame(out var prefs2);
        // The stored preset and the running level count differently: "High" is saved as 3 and runs
        // as index 2.
        Assert.Equal(3, prefs2.GetInt(PrefKeys.QualitySettings));
        Assert.Equal(30, prefs2.GetInt(PrefKeys.FPS));
        Assert.Null(second.World.Find("Canvas/FirstRunDialog")); // asked only once
        Assert.Equal(30, second.World.Time.TargetFrameRate);
        Assert.Equal(2, second.World.GetOrAddSystem<Kalvost.Engine.Quality.QualitySettings>().CurrentLevelIndex); // the renderer starts on "High"
        Assert.True(second.World.GetOrAddSystem<Kalvost.Engine.Quality.QualitySettings>().Bloom);
    }

    [Fact]
    public void In_level_one_the_fighters_reach_a_player_who_stays_put_land_blows_and_fall_to_his_sword()
    {
        var (host, c) = LevelOne();
        var w = host.World;
        c.playerController!.HealthRecovery = 0f; // keep the blows visible
        var input = w.GetOrAddSystem<Kalvost.Engine.Input.InputState>();
        int fighters = w.FindObjectsOfType<Kalvost.Game.AI.EnemyAI>().Length;
        // Makes sure there is somebody to fight; with no enemies the loop below would end at once
        // and the empty check would pass without a blow.
        Assert.True(fighters >= 2);
        // the player never moves: the enemies must find a way right up to where he stood at the start
        for (int frame = 0; frame < 5400 && w.FindObjectsOfType<Kalvost.Game.AI.EnemyAI>().Length > 0; frame++)
        {
            // The button is down for frames 0 to 2 of every 40 and up for the other 37, so each
            // round is a fresh press. Over 5400 frames that gives up to 135 presses.
            input.SetKey(Kalvost.Engine.Input.KeyCode.Mouse0, frame % 40 < 3);
            host.Step();
        }
        Assert.Empty(w.FindObjectsOfType<Kalvost.Game.AI.EnemyAI>());
        Assert.True(c.playerController.CurrentHealth < c.playerController.MaxHealth, "the fighters landed blows");
        Assert.False(c.playerController.IsDead);
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("pad")]    // right shoulder
    [InlineData("trigger")] // the pad's right trigger, an analogue axis read as a button
    [InlineData("screen")] // the on-screen attack button
    public void The_player_swings_from_the_mouse_the_pad_and_the_touch_button(string device)
    {
        // Each device case presses its own input once and never lets go; the test ends with the
        // first swing.
        var (host, c) = LevelOne();
        var input = host.World.GetOrAddSystem<Kalvost.Engine.Input.InputState>();
        var melee = c.Player!.GetComponentInChildren<Kalvost.Toolkit.Character.Melee.MeleeCombatInput>()!;
        switch (device)
        {
            case "mouse": input.SetKey(Kalvost.Engine.Input.KeyCode.Mouse0, true); break;
            case "pad": input.SetKey(Kalvost.Engine.Input.KeyCode.JoystickButton5, true); break;
            case "trigger": input.SetGamepadAxis(Kalvost.Engine.Input.AnalogAxis.RightTrigger, 0.9f); break;
            default: input.SetButtonDown(Kalvost.Game.Core.InputActions.RT); break;
        }
        bool swung = false;
        // The state is read after every frame and the loop stops at the first hit, since a swing
        // could be over again by the sixtieth frame.
        for (int i = 0; i < 60 && !swung; i++)
        {
            host.Step();
            swung = melee.IsAttacking;
        }
        Assert.True(swung);
    }
}
