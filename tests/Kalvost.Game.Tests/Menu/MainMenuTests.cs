/*
 * Exercises the menu scripts in a small hand-built world: a menu scene with three locked levels,
 * and three level scenes holding one object each. The constructor loads the menu and runs one
 * step, so every test begins after the first-run setup. Tests call the script methods directly
 * instead of clicking, then check preferences, active objects and engine systems.
 */
using Kalvost.Engine.Audio;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Quality;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;

namespace Kalvost.Game.Tests.Menu;

public class MainMenuTests
{
    private readonly HeadlessHost _host = new();
    private MainMenuScript _menu = null!;
    private LevelController _levels = null!;
    private readonly List<GameObject> _locks = new();

    public MainMenuTests()
    {
        var w = _host.World;
        // The order of these Add calls sets the build indices: the menu is 0, and Level1 to Level3
        // are 1 to 3. The tests load scenes by these numbers, so a scene added in between would
        // shift them.
        w.Scenes.Add(new SceneDefinition("MainMenu", ctx =>
        {
            _menu = ctx.CreateObject("Menu").AddComponent<MainMenuScript>();
            // The list outlives the scene, so it is emptied whenever the scene is built; otherwise
            // a reload would leave locks of the old scene in front.
            _locks.Clear();
            var details = new List<LevelController.LevelDetail>();
            for (int i = 1; i <= 3; i++)
            {
                var lockImage = ctx.CreateObject("Lock" + i);
                _locks.Add(lockImage);
                details.Add(new LevelController.LevelDetail { levelIndex = i.ToString(), imgLock = lockImage });
            }
            _levels = ctx.CreateObject("Levels").AddComponent<LevelController>(l =>
            {
                l.levelDetail = details.ToArray();
                l.mainMenuScript = _menu;
                l.nextb = ctx.CreateObject("Play");
                // Hidden at the start so that the test of choosing a level can see it appear.
                l.nextb.SetActive(false);
                l.levelbuttons = new[] { ctx.CreateObject("b1"), ctx.CreateObject("b2") };
            });
        }));
        w.Scenes.Add(new SceneDefinition("Level1", ctx => ctx.CreateObject("level1")));
        w.Scenes.Add(new SceneDefinition("Level2", ctx => ctx.CreateObject("level2")));
        w.Scenes.Add(new SceneDefinition("Level3", ctx => ctx.CreateObject("level3")));
        w.Scenes.LoadScene(0);
        _host.Step();
    }

    [Fact]
    public void Fresh_install_unlocks_only_the_first_level_and_writes_first_run_keys()
    {
        var p = _host.World.Prefs;
        Assert.Equal(1, p.GetInt("1"));
        // HasKey is needed beside GetInt: a missing key could also read as 0, while the first run
        // must really write the locked state.
        Assert.True(p.HasKey("2"));
        Assert.Equal(0, p.GetInt("2"));
        Assert.False(_locks[0].ActiveSelf);
        Assert.True(_locks[1].ActiveSelf && _locks[2].ActiveSelf);
        Assert.Equal(1, p.GetInt(PrefKeys.First));
        Assert.Equal(1, p.GetInt(PrefKeys.QualitySettings));
    }

    [Fact]
    public void Finished_rewarded_video_pays_exactly_1000_once()
    {
        // The value 1 marks a finished video. Thirty steps run although one payment is due: if the
        // flag were not cleared after paying, the cash would climb past 1000.
        _host.World.Prefs.SetInt(PrefKeys.WatchAd, 1);
        _host.Step(30);
        Assert.Equal(1000, _host.World.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(0, _host.World.Prefs.GetInt(PrefKeys.WatchAd));
        _host.World.Prefs.SetInt(PrefKeys.WatchAd, 2); // failed: pays nothing
        _host.Step(5);
        Assert.Equal(1000, _host.World.Prefs.GetInt(PrefKeys.Cash));
    }

    [Fact]
    public void Choosing_a_level_shows_play_hides_buttons_and_loads_it_behind_the_bar()
    {
        // Selecting only records the level and swaps the buttons; the scene changes after
        // LoadLevel, which needs further steps. StepUntil therefore allows up to 200 of them.
        _levels.SelectLevel(2);
        Assert.Equal(2, _levels.temp);
        Assert.True(_levels.nextb!.ActiveSelf);
        Assert.All(_levels.levelbuttons, b => Assert.False(b.ActiveSelf));
        _levels.LoadLevel();
        Assert.True(_host.StepUntil(() => _host.World.Scenes.ActiveScene.Name == "Level2", 200));
        // This compares whole log lines, so a line must be exactly "async", not merely contain it.
        Assert.Contains("async", _host.World.Log.Lines);
    }

    [Fact]
    public void Muting_in_the_menu_keeps_the_next_level_silent()
    {
        // The preference is inverted: 1 means muted. It is what carries the choice across the
        // scene load.
        _menu.SoundOff();
        Assert.Equal(1, _host.World.Prefs.GetInt(PrefKeys.Sound));
        _host.World.Scenes.LoadScene(1);
        _host.Step();
        Assert.True(_host.World.GetOrAddSystem<AudioSystem>().Paused);
        _menu.SoundOn();
        Assert.False(_host.World.GetOrAddSystem<AudioSystem>().Paused);
    }

    [Fact]
    public void Carousel_pages_stop_at_four_and_zero_with_the_arrows_hidden_there()
    {
        var go = _host.World.CreateObject("carousel");
        var holder = go.AddComponent<LevelHolder>(h =>
        {
            h.frwrd = _host.World.CreateObject("fwd");
            h.bkwrd = _host.World.CreateObject("back");
        });
        _host.Step();
        Assert.True(holder.frwrd!.ActiveSelf);   // page 0 can go forward
        Assert.False(holder.bkwrd!.ActiveSelf);  // but not back
        // Five presses from page 0 would reach 5, but the page holds at 4. The three presses back
        // lead to 1, and the single one after them to 0.
        for (int k = 0; k < 5; k++) holder.ForwardBtn();
        Assert.Equal(4, _host.World.Session<LevelHolder.Page>().i);
        Assert.False(holder.frwrd!.ActiveSelf);
        for (int k = 0; k < 3; k++) holder.BackwardBtn();
        holder.BackwardBtn();
        Assert.Equal(0, _host.World.Session<LevelHolder.Page>().i);
        Assert.False(holder.bkwrd!.ActiveSelf);
        Assert.True(holder.frwrd.ActiveSelf);
    }

    [Fact]
    public void Open_level_set_in_build_index_3_unlocks_4()
    {
        // The key is the build index plus one: in scene 3 both "4" and "isPlayed4" are set to 1.
        _host.World.Scenes.LoadScene(3);
        var o = _host.World.CreateObject("o").AddComponent<openlevel>();
        o.openLevelSet();
        Assert.Equal(1, _host.World.Prefs.GetInt("4"));
        Assert.Equal(1, _host.World.Prefs.GetInt("isPlayed4"));
    }

    [Fact]
    public void Update_levels_hides_as_many_locks_as_cleared_and_never_more_than_exist()
    {
        _menu.LevelLocks = _locks.ToArray();
        // Ten cleared levels against three locks: the count must be limited to the length of the
        // array, or the update would run past its end.
        _host.World.Prefs.SetInt(PrefKeys.LevelsCleared, 10);
        _menu.updateLevels();
        Assert.All(_locks, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void First_run_dialog_medium_stores_two_sixty_fps_and_all_three_effects()
    {
        var p = _host.World.Prefs;
        // The argument is a button index, not the stored value: button 1 stores preset 2.
        _menu.FirstTimeQualityButtons(1);
        Assert.Equal(2, p.GetInt(PrefKeys.QualitySettings));
        Assert.Equal(60, p.GetInt(PrefKeys.FPS));
        Assert.Equal(60, _host.World.Time.TargetFrameRate);
        Assert.Equal(1, p.GetInt(PrefKeys.Bloom));
        Assert.Equal(1, p.GetInt(PrefKeys.AA));
        Assert.Equal(1, p.GetInt(PrefKeys.Vignette));
        Assert.True(_host.World.GetOrAddSystem<QualitySettings>().Bloom);
    }

    [Fact]
    public void Menu_lowest_preset_stores_four_with_engine_level_two()
    {
        // Two numberings meet here: button 3 stores preset 4, while the engine's quality level
        // index is 2. Button 9 has no preset and must leave the stored 4 alone.
        _menu.SettingsButton(3);
        Assert.Equal(4, _host.World.Prefs.GetInt(PrefKeys.QualitySettings));
        Assert.Equal(2, _host.World.GetOrAddSystem<QualitySettings>().CurrentLevelIndex);
        _menu.SettingsButton(9);
        Assert.Equal(4, _host.World.Prefs.GetInt(PrefKeys.QualitySettings));
    }

    [Fact]
    public void Bloom_switch_on_a_fresh_scene_writes_one_even_if_already_one()
    {
        // The preference already says on while the button object is hidden. The call must end with
        // 1 stored and the button shown, not flip the value to 0.
        _host.World.Prefs.SetInt(PrefKeys.Bloom, 1);
        _menu.bloombutton = _host.World.CreateObject("bloomOn");
        _menu.bloombutton.SetActive(false);
        _menu.Bloom();
        Assert.Equal(1, _host.World.Prefs.GetInt(PrefKeys.Bloom));
        Assert.True(_menu.bloombutton.ActiveSelf);
    }

    /// <summary>
    /// The second case is a well-formed https address that is still refused, so the scheme alone
    /// does not decide; the address must also be among the allowed ones.
    /// </summary>
    [Theory]
    [InlineData("https://kalvost.example/games", true)]
    [InlineData("https://evil.example/x", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Links_open_only_configured_web_addresses(string url, bool opened)
    {
        var links = _host.World.GetOrAddSystem<ExternalLinks>();
        Uri? seen = null;
        links.Opener = u => seen = u;
        _menu.facebookButton(url);
        Assert.Equal(opened, seen is not null);
        // Allow itself rejects an ftp address by throwing, so such an address cannot be added to
        // the allowed ones.
        Assert.Throws<ArgumentException>(() => links.Allow("ftp://x.example/"));
    }
}
