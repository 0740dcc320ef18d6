/*
 * Checks the level controller as LevelFixture loads it: the timer text, level clear and unlocks,
 * scene loading, death, pause, quality presets, HUD buttons, messages and sound. A test loads a
 * level by number, calls what a button would call, then steps the host, by default at 60 steps a
 * second, and looks at the preferences, panels, log and active scene. The waits for loading, game
 * over and messages run on game time, so a time scale of 0 holds them. After a load _f.Controller
 * gives the new controller, while a variable taken earlier keeps the destroyed one.
 */
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Player;

namespace Kalvost.Game.Tests.Level;

public class gamecontrollerTests
{
    private readonly LevelFixture _f = new();

    /// <summary>
    /// Halves go to the even neighbour: 59.5 becomes 60 and is carried into 01:00, 60.5 falls to
    /// 60, and 61.5 rises to 62. Minutes are not turned into hours, so 6000 s reads 100:00.
    /// </summary>
    [Theory]
    [InlineData(59.5f, "time 01:00")]
    [InlineData(60.5f, "time 01:00")]
    [InlineData(61.5f, "time 01:02")]
    [InlineData(6000f, "time 100:00")]
    [InlineData(0f, "time 00:00")]
    public void Level_timer_rounds_half_to_even_and_carries_sixty(float seconds, string expected)
    {
        _f.Load(2);
        _f.Controller.UpdateLevelTimer(seconds);
        Assert.Equal(expected, _f.Controller.text!.Content);
    }

    [Fact]
    public void Level_clear_unlocks_the_next_index_pays_and_next_and_replay_load_the_right_scenes()
    {
        _f.Load(4);
        var c = _f.Controller;
        c.LevelClear();
        // Unlock keys are the plain level number: clearing level 4 sets "5" and pays 4 x 100.
        Assert.Equal(1, _f.World.Prefs.GetInt("5"));
        Assert.Equal(400, _f.World.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(0f, _f.World.Time.TimeScale);
        Assert.True(c.LevelClearPanel!.ActiveSelf);
        c.LevelClearButton(1); // replay
        Assert.Equal(1f, _f.World.Time.TimeScale);
        Assert.True(_f.Host.StepUntil(() => c.IsDestroyed, 200));
        Assert.Equal("Level4", _f.World.Scenes.ActiveScene.Name);

        _f.Controller.LevelClear();
        _f.Controller.LevelClearButton(0);
        Assert.True(_f.StepUntilScene(5));
    }

    [Fact]
    public void Loading_waits_a_second_of_game_time_shows_progress_and_holds_at_point_nine()
    {
        _f.Load(2);
        var c = _f.Controller;
        c.PauseMenuButton(1); // restart
        Assert.True(c.LoadingScreen!.ActiveSelf);
        Assert.True(c.ProgressBar!.GameObject.ActiveSelf);
        // 55 steps are about 0.92 s, short of the one-second wait.
        _f.Host.Step(55);
        Assert.Equal("Level2", _f.World.Scenes.ActiveScene.Name);
        Assert.False(c.IsDestroyed); // still the old level: the second has not passed
        Assert.DoesNotContain(_f.World.Log.Lines, IsProgressLine); // nor has the load begun
        Assert.True(_f.Host.StepUntil(() => c.IsDestroyed, 30));
        Assert.Contains("0.9", _f.World.Log.Lines);
    }

    /// <summary>
    /// Load progress is logged as bare numbers such as 0.9, so a line that parses as a number
    /// counts as progress. The invariant culture keeps the point as the decimal sign whatever the
    /// machine's locale.
    /// </summary>
    private static bool IsProgressLine(string line) =>
        float.TryParse(line, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);

    [Fact]
    public void Game_over_comes_three_seconds_after_death_and_a_pause_delays_it()
    {
        _f.Load(2);
        var c = _f.Controller;
        c.GameOverOnDeath();
        // One second of the three passes here. The 600 paused steps add nothing, and the 125 steps
        // after the resume bring it to about 3.08 s.
        _f.Host.Step(60);
        c.pause();
        _f.Host.Step(600);
        Assert.False(c.IsDead);
        c.PauseMenuButton(0);
        _f.Host.Step(125);
        Assert.True(c.IsDead);
        Assert.True(c.gameoverPanel!.ActiveSelf);
        Assert.False(c.ObjectsToOff[0].ActiveSelf);
        Assert.Equal(0f, _f.World.Time.TimeScale);
        c.GameOverbutton(1);
        Assert.True(_f.Host.StepUntil(() => c.IsDestroyed, 200));
        Assert.Equal("Level2", _f.World.Scenes.ActiveScene.Name);
        Assert.Equal(0, _f.World.Prefs.GetInt("3"));
    }

    [Fact]
    public void Pause_freezes_requests_an_ad_and_resume_restores_the_hud()
    {
        _f.Load(2);
        var c = _f.Controller;
        c.pause();
        Assert.Equal(0f, _f.World.Time.TimeScale);
        Assert.True(c.pauseMenuPanel!.ActiveSelf);
        Assert.False(c.ObjectsToOff[0].ActiveSelf);
        Assert.Equal(1, _f.World.Prefs.GetInt(PrefKeys.AdssPause));
        // Button 4 opens the controls panel with the HUD shown again; ControllsButton(1) goes back
        // to the pause menu and hides the HUD once more.
        c.PauseMenuButton(4);
        Assert.True(c.ObjectsToOff[0].ActiveSelf);
        Assert.True(c.controllsPanel!.ActiveSelf);
        c.ControllsButton(1);
        Assert.True(c.pauseMenuPanel.ActiveSelf);
        Assert.False(c.ObjectsToOff[0].ActiveSelf);
        c.PauseMenuButton(0);
        Assert.Equal(1f, _f.World.Time.TimeScale);
        Assert.True(c.ObjectsToOff[0].ActiveSelf);
        c.PauseMenuButton(7); // outside the handled set
        c.ControllsButton(0);
    }

    /// <summary>
    /// Of these saved values only 4 hides the grass and draws in the far clip; 1 hides just the
    /// rock, and 2 and 0 hide neither.
    /// </summary>
    [Theory]
    [InlineData(4, false, false, 35f)]
    [InlineData(1, false, true, 100f)]
    [InlineData(2, true, true, 100f)]
    [InlineData(0, true, true, 100f)]
    public void Saved_preset_switches_marked_objects_one_second_after_start(int saved, bool lowShown, bool potatoShown, float farClip)
    {
        _f.World.Prefs.SetInt(PrefKeys.QualitySettings, saved);
        _f.Load(1); // level 1 loads ENV 1 with the marked objects
        // Half a second in, the switch has not happened yet; 40 more steps make about 1.17 s, past
        // the one-second delay.
        _f.Host.Step(30);
        var rock = _f.World.Find("env-rock")!;
        Assert.True(rock.ActiveSelf);
        _f.Host.Step(40);
        // The snapshot also lists inactive objects, so a hidden rock can still be looked up.
        Assert.Equal(lowShown, _f.World.Objects.Snapshot().Single(o => o.Name == "env-rock").ActiveSelf);
        Assert.Equal(potatoShown, _f.World.Objects.Snapshot().Single(o => o.Name == "env-grass").ActiveSelf);
        _f.Controller.CamFarClipCheck();
        Assert.Equal(farClip, _f.Controller.cam!.FarClip);
        Assert.Equal("ENV 1", _f.World.Scenes.ActiveScene.Name); // the environment made itself active
        Assert.Equal(1, _f.Controller.levelIndex);
    }

    [Fact]
    public void First_level_start_writes_first_time_and_slider_once()
    {
        _f.Load(2);
        Assert.Equal(1, _f.World.Prefs.GetInt(PrefKeys.FirstTime));
        Assert.Equal(0.05f, _f.World.Prefs.GetFloat(PrefKeys.SliderValue));
        _f.World.Prefs.SetFloat(PrefKeys.SliderValue, 0.7f);
        // FirstTime is already 1, so this start must leave the moved slider alone.
        _f.Load(3);
        Assert.Equal(0.7f, _f.World.Prefs.GetFloat(PrefKeys.SliderValue));
    }

    /// <summary>
    /// Replaces the door's action with a count, so a button press can be checked without any door
    /// logic running.
    /// </summary>
    private sealed class CountingDoor : vSimpleDoor1
    {
        public int Opens;

        public override void OpenOnButton() => Opens++;
    }

    private sealed class CountingInventory : WeaponInventory
    {
        public int Picks;

        public override void PickWeapon() => Picks++;
    }

    [Fact]
    public void Hud_buttons_reach_the_door_the_inventory_and_the_interact_target_and_do_nothing_without_them()
    {
        _f.Load(2);
        var c = _f.Controller;
        c.Door = null;
        c.weaponInventory = null;
        c.touchButton = null;
        c.OpenDoor();
        c.ChangeWeapon();
        c.Interact();
        Assert.DoesNotContain(_f.World.Log.Lines, l => l.StartsWith("Exception"));

        var door = _f.World.CreateObject("door").AddComponent<CountingDoor>();
        var inventory = _f.World.CreateObject("inventory").AddComponent<CountingInventory>();
        var button = _f.World.CreateObject("button").AddComponent<TouchButton>();
        int presses = 0;
        button.OnButtonPress.AddListener(() => presses++);
        c.Door = door;
        c.weaponInventory = inventory;
        c.touchButton = button;
        c.OpenDoor();
        c.ChangeWeapon();
        c.Interact();
        Assert.Equal((1, 1, 1), (door.Opens, inventory.Picks, presses));

        // The controller keeps its reference to the destroyed door, so it must notice by itself
        // that the door is gone. Opens can still be read afterwards.
        _f.World.DestroyImmediate(door.GameObject);
        c.OpenDoor(); // a door destroyed since it offered is not opened
        Assert.Equal(1, door.Opens);
        Assert.DoesNotContain(_f.World.Log.Lines, l => l.StartsWith("Exception"));
    }

    [Fact]
    public void Message_line_shows_for_two_seconds_of_game_time()
    {
        _f.Load(2);
        var c = _f.Controller;
        var group = c.errorLine!.GetComponent<Kalvost.Engine.UI.CanvasGroup>()!;
        c.StartErrorText("HELLO");
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("HELLO", c.errorLine.Content);
        // 119 steps are about 1.98 s and 3 more make 2.03 s. Only the group's alpha goes to 0; the
        // text stays.
        _f.Host.Step(119);
        Assert.Equal(1f, group.Alpha);
        _f.Host.Step(3);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal("HELLO", c.errorLine.Content);
    }

    /// <summary>
    /// The button number is not the stored value: buttons 0, 1 and 2 store 1, 2 and 3. Button 4
    /// stores 1 and uses engine level 0 just as button 0 does, and differs in the far clip, 35
    /// against 100.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 100f)]
    [InlineData(1, 2, 1, 400f)]
    [InlineData(2, 3, 2, 400f)]
    [InlineData(4, 1, 0, 35f)]
    public void In_level_presets_store_the_value_and_end_on_their_own_engine_level_and_far_clip(int button, int saved, int engineLevel, float far)
    {
        _f.Load(2);
        var c = _f.Controller;
        c.SettingsButton(button);
        Assert.Equal(saved, _f.World.Prefs.GetInt(PrefKeys.QualitySettings));
        Assert.Equal(engineLevel, _f.World.GetOrAddSystem<Kalvost.Engine.Quality.QualitySettings>().CurrentLevelIndex);
        Assert.Equal(far, c.cam!.FarClip);
        c.SettingsButton(3); // outside the handled set
        Assert.Equal(saved, _f.World.Prefs.GetInt(PrefKeys.QualitySettings));
    }

    [Fact]
    public void A_second_level_clear_pays_and_unlocks_nothing_more_so_next_loads_the_following_level()
    {
        _f.Load(3);
        var c = _f.Controller;
        c.LevelClear();
        // The first clear moved levelIndex from 3 to 4. A repeat that counted would move it to 5,
        // unlock "5" and make next skip level 4.
        c.LevelClear();
        Assert.Equal(300, _f.World.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(4, c.levelIndex);
        Assert.Equal(0, _f.World.Prefs.GetInt("5"));
        Assert.True(c.LevelClearPanel!.ActiveSelf);
        c.LevelClearButton(0);
        Assert.True(_f.StepUntilScene(4));
    }

    [Fact]
    public void Next_after_the_last_level_goes_to_the_menu()
    {
        // Level 5 is the last in this fixture, so next falls back to scene 0.
        _f.Load(5);
        _f.Controller.LevelClear();
        _f.Controller.LevelClearButton(0);
        Assert.True(_f.StepUntilScene(0));
    }

    [Fact]
    public void Unmuting_in_a_level_clears_the_global_pause_a_menu_mute_left()
    {
        _f.Load(2);
        var audio = _f.World.GetOrAddSystem<Kalvost.Engine.Audio.AudioSystem>();
        audio.Paused = true; // muted in the menu
        _f.Controller.SoundOn();
        Assert.False(audio.Paused);
        Assert.Equal(0, _f.World.Prefs.GetInt(PrefKeys.Sound));
    }

    [Fact]
    public void Level_with_an_active_environment_keeps_its_own_build_index_for_unlocks_and_restarts()
    {
        _f.Load(1); // loads ENV 1, which makes itself the active scene
        _f.Host.Step(2);
        Assert.Equal("ENV 1", _f.World.Scenes.ActiveScene.Name);
        var opener = _f.Controller.GameObject.AddComponent<Kalvost.Game.Menu.openlevel>();
        opener.openLevelSet();
        // openLevelSet goes by the level's own index 1, not by the active ENV 1, so it unlocks
        // "2".
        Assert.Equal(1, _f.World.Prefs.GetInt("2"));
        var restarter = _f.Controller.GameObject.AddComponent<Kalvost.Game.Menu.restart>();
        var old = _f.Controller;
        restarter.Restart();
        _f.Host.Step(120, 1f / 30f); // the loading screen's routine: a second's wait, then the load
        Assert.True(old.IsDestroyed);
        // The name comes from the object's own scene, since ENV 1 may be the active one again.
        Assert.Equal("Level1", _f.World.FindObjectOfType<gamecontroller>()!.GameObject.Scene.Name);
    }
}
