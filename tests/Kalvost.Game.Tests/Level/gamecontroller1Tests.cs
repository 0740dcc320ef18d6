/*
 * Checks the controller of the companion levels: sound, starting money, the companion's waking,
 * level clear, game over, pause and the click of the HUD buttons. Each test builds its own
 * CompanionLevelFixture, sets any preferences it needs, loads a level, then calls the controller's
 * methods and steps the host. Results show up in the preferences, the panels and the time scale,
 * which a clear, a pause or a game over sets to 0 and a resume or level-clear button sets back to
 * 1.
 */
using Kalvost.Engine.Audio;
using Kalvost.Game.AI;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Level;

public class gamecontroller1Tests
{
    [Fact]
    public void Saved_silence_starts_muted_and_sound_on_makes_the_level_audible()
    {
        var f = new CompanionLevelFixture();
        // The key stores silence, not sound: 1 is muted and 0 is audible. It is set before the
        // load because the start reads it.
        f.World.Prefs.SetInt(PrefKeys.Sound, 1);
        f.Load(1);
        var c = f.Controller;
        var audio = f.World.GetOrAddSystem<AudioSystem>();
        Assert.True(audio.Paused);
        Assert.False(c.BGM!.IsPlaying);
        Assert.True(c.SoundOfff!.ActiveSelf);
        Assert.False(c.SoundOnn!.ActiveSelf);
        c.SoundOn();
        Assert.Equal(0, f.World.Prefs.GetInt(PrefKeys.Sound));
        Assert.True(c.BGM.IsPlaying);
        Assert.True(c.SoundOnn.ActiveSelf);
        // the indicator says sound: the global pause must not keep the level silent
        Assert.False(audio.Paused);
        c.SoundOff();
        Assert.Equal(1, f.World.Prefs.GetInt(PrefKeys.Sound));
        Assert.False(c.BGM.IsPlaying);
    }

    [Fact]
    public void Without_saved_silence_the_music_plays_and_the_first_start_writes_the_slider()
    {
        var f = new CompanionLevelFixture();
        f.Load(1);
        var c = f.Controller;
        Assert.True(c.BGM!.IsPlaying);
        Assert.False(f.World.GetOrAddSystem<AudioSystem>().Paused);
        // The start fills the missing value with 0.05, and SliderButton later saves where the
        // slider stands.
        Assert.Equal(0.05f, f.World.Prefs.GetFloat(PrefKeys.SliderValue));
        Assert.Equal(0.05f, c.slider!.Value, 3);
        c.slider.Value = 0.7f;
        c.SliderButton();
        Assert.Equal(0.7f, f.World.Prefs.GetFloat(PrefKeys.SliderValue), 3);
    }

    [Fact]
    public void InitializeGame_writes_starting_amounts_only_where_absent()
    {
        var f = new CompanionLevelFixture();
        f.Load(2);
        var c = f.Controller;
        c.InitializeGame();
        Assert.Equal(300, f.World.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(20, f.World.Prefs.GetInt(PrefKeys.Gold));
        Assert.Equal("300", c.txtCash[0].Content);
        // Both the stored 5 and the field's 999 differ from the starting 300, so the text shows
        // which one wins: the stored amount.
        f.World.Prefs.SetInt(PrefKeys.Cash, 5);
        c.cash = 999;
        c.InitializeGame();
        Assert.Equal(5, f.World.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal("5", c.txtCash[0].Content);
    }

    [Fact]
    public void The_companion_wakes_a_tenth_of_a_second_in_and_an_unset_one_is_no_error()
    {
        var f = new CompanionLevelFixture();
        f.Load(1);
        var m = f.World.FindObjectOfType<Maila>(includeInactive: true)!;
        Assert.False(m.Enabled);
        // 0.12 s is just past the 0.1 s delay.
        f.Host.StepSeconds(0.12);
        Assert.True(m.Enabled);
        // The scene still holds a companion, but the controller has no reference to wake it by, so
        // it stays disabled.
        var bare = new CompanionLevelFixture(c => c.maila = null);
        bare.Load(2);
        bare.Host.StepSeconds(0.5);
        Assert.False(bare.World.FindObjectOfType<Maila>(includeInactive: true)!.Enabled);
    }

    [Fact]
    public void Level_clear_pays_and_unlocks_once_and_asks_for_its_ad()
    {
        var f = new CompanionLevelFixture();
        f.Load(2);
        var c = f.Controller;
        c.LevelClear();
        // Clearing level 2 pays 2 x 100 and unlocks key "3"; the repeated call must leave the 200
        // as it is.
        c.LevelClear();
        Assert.Equal(1, f.World.Prefs.GetInt("3"));
        Assert.Equal(200, f.World.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, f.World.Prefs.GetInt(PrefKeys.AdssClear));
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(c.LevelClearPanel!.ActiveSelf);
        Assert.False(c.BGM!.IsPlaying);
    }

    [Theory]
    [InlineData(2, 0, 3)]   // next
    [InlineData(3, 0, 0)]   // next after the last level: the menu
    [InlineData(2, 1, 2)]   // replay
    [InlineData(2, 2, 0)]   // menu
    public void Level_clear_buttons_load_by_the_active_scene(int level, int button, int expected)
    {
        var f = new CompanionLevelFixture();
        f.Load(level);
        var c = f.Controller;
        c.LevelClear();
        c.LevelClearButton(button);
        Assert.Equal(1f, f.World.Time.TimeScale); // so the loading bar advances
        // The old controller's end marks the load, since on a replay the active index is 2 both
        // before and after.
        Assert.True(f.Host.StepUntil(() => c.IsDestroyed, 300), "nothing was loaded");
        Assert.Equal(expected, f.World.Scenes.ActiveScene.BuildIndex);
        Assert.Contains("0.9", f.World.Log.Lines); // let in from 0.9
    }

    [Fact]
    public void Game_over_shows_its_panel_three_seconds_later_and_asks_for_its_ad()
    {
        var f = new CompanionLevelFixture();
        f.Load(1);
        var c = f.Controller;
        c.GameOver();
        // 2.9 s stops short of the three seconds, and 0.2 s more passes them.
        f.Host.StepSeconds(2.9);
        Assert.False(c.gameoverPanel!.ActiveSelf);
        f.Host.StepSeconds(0.2);
        Assert.True(c.gameoverPanel.ActiveSelf);
        Assert.True(c.IsDead);
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.Equal(1, f.World.Prefs.GetInt(PrefKeys.AdssGameover));
    }

    [Fact]
    public void Pause_freezes_time_and_music_without_an_ad_and_resume_brings_both_back()
    {
        var f = new CompanionLevelFixture();
        f.Load(1);
        var c = f.Controller;
        c.pause();
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.False(c.BGM!.IsPlaying);
        Assert.Equal(0, f.World.Prefs.GetInt(PrefKeys.AdssPause));
        // Button 0 is resume; it also brings back the HUD objects that ObjectsToOff lists.
        c.PauseMenuButton(0);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.True(c.BGM.IsPlaying);
        Assert.True(c.ObjectsToOff[0].ActiveSelf);
    }

    /// <summary>
    /// Each row pairs a button's name, used in the failure text, with a call made through
    /// ILevelController. A new clicking button needs a row here to be covered.
    /// </summary>
    public static TheoryData<string, Action<ILevelController>> ClickingButtons => new()
    {
        { "bloom", c => c.Bloom() },
        { "anti-aliasing", c => c.AA() },
        { "vignette", c => c.Vignette() },
        { "ambient occlusion", c => c.AO() },
        { "reflections", c => c.SSR() },
        { "motion blur", c => c.MotionBlur() },
        { "60 fps", c => c.fpsHigh() },
        { "30 fps", c => c.fpsLow() },
        { "preset", c => c.SettingsButton(1) },
        { "controls back", c => c.ControllsButton(1) },
        { "sound off", c => c.SoundOff() },
        { "sound on", c => c.SoundOn() },
    };

    // the HUD calls the controller through its interface, so the click must be heard there too
    [Theory]
    [MemberData(nameof(ClickingButtons))]
    public void Buttons_pressed_through_the_hud_interface_click(string button, Action<ILevelController> press)
    {
        var f = new CompanionLevelFixture();
        f.Load(2);
        var c = f.Controller;
        // Silent before the press, so the sound heard after it comes from the button alone.
        Assert.False(c.myAudioBack!.IsPlaying);
        press(c);
        Assert.True(c.myAudioBack.IsPlaying, button + " made no click");
    }
}
