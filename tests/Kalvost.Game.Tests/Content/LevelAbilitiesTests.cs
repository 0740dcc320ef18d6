/*
 * Loads single levels and checks which powers they offer and what the keys for them do. The
 * constructor sets up a configured world with preferences in memory, Load brings in a level and
 * returns its controller, and Tap sends one key press through the input system. Results are read
 * from the scene's objects by name, from the power component on the controller and from the
 * preferences.
 */
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Prefs;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Director;

namespace Kalvost.Game.Tests.Content;

/// <summary>What each level offers: its ability buttons and meters, each ability on its key, the upgrade.</summary>
public sealed class LevelAbilitiesTests
{
    private readonly HeadlessHost _host;
    private World W => _host.World;

    public LevelAbilitiesTests()
    {
        var log = new Kalvost.Engine.Diagnostics.EngineLog();
        _host = new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
        KalvostGame.Configure(W);
    }

    /// <summary>
    /// Five frames let the level start up before its controller and named objects are used.
    /// </summary>
    private gamecontroller Load(int level)
    {
        W.Scenes.LoadScene(SceneIndex.LevelBuildIndex(level));
        _host.Step(5);
        return W.FindObjectOfType<gamecontroller>()!;
    }

    /// <summary>
    /// Returns null when there is no such object, which the tests rely on to show that a button is
    /// absent; with several of the same name the first one counts.
    /// </summary>
    private GameObject? Named(string name) => W.Objects.Snapshot().FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    private void Tap(KeyCode key)
    {
        var input = W.GetOrAddSystem<InputState>();
        input.SetKey(key, true);
        _host.Step();
        input.SetKey(key, false);
        _host.Step();
    }

    [Theory]
    [InlineData(1, "", "Rage,Fire,Poison,Dragon")]
    [InlineData(6, "Fire,Poison", "Rage,Dragon")]
    [InlineData(8, "Rage,Dragon", "Fire,Poison")]
    public void A_level_shows_the_meters_and_buttons_of_the_abilities_it_offers(int level, string shown, string hidden)
    {
        Load(level);
        var group = Named("AbilityMeters")!;
        // Level 1 offers no power, so its empty list must hide the group as a whole.
        Assert.Equal(shown.Length > 0, group.ActiveSelf);
        // Splitting an empty string would give one empty name and a search for an object called
        // "Meter"; the option drops it, so the loop does not run.
        foreach (var m in shown.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(Named(m + "Meter")!.ActiveSelf, m);
            Assert.NotNull(Named(m + "Button"));
        }
        foreach (var m in hidden.Split(','))
        {
            // Meters and buttons are withheld in different ways: the meter object exists but is
            // inactive itself or through its group, while the button must not exist at all.
            Assert.False(Named(m + "Meter")!.ActiveSelf && group.ActiveSelf, m);
            Assert.Null(Named(m + "Button"));
        }
        Assert.NotNull(Named("UpgradeButton"));
    }

    [Fact]
    public void In_the_burning_village_3_and_4_light_the_blade_and_the_meters_run_down_and_refill()
    {
        var c = Load(6);
        var powers = c.particleOnOff!;
        var fire = Named("FireMeter")!.GetComponent<Kalvost.Engine.UI.Image>()!;
        Tap(KeyCode.Alpha3);
        Tap(KeyCode.Alpha4);
        Assert.True(powers.fireOn);
        Assert.True(powers.PoisonOn);
        Assert.True(Named("FireGlow")!.ActiveSelf);
        _host.StepSeconds(2.5);
        // A full meter lasts about five seconds: after 2.5 it must be near one half, and after 5.1
        // the fire is out. Another 2.1 seconds fill it again.
        Assert.InRange(fire.FillAmount, 0.4f, 0.55f);
        _host.StepSeconds(2.6);
        Assert.False(powers.fireOn);
        _host.StepSeconds(2.1);
        Assert.Equal(1f, fire.FillAmount);
    }

    [Fact]
    public void On_the_pad_a_face_button_alone_starts_nothing_and_with_the_left_shoulder_held_starts_its_power()
    {
        var c = Load(6);
        var input = W.GetOrAddSystem<InputState>();
        Tap(KeyCode.JoystickButton1);
        Assert.False(c.particleOnOff!.fireOn);
        // The shoulder is held over a frame of its own before the face buttons are tapped, so the
        // chord is already in place when they arrive.
        input.SetKey(GameKeyMap.ChordShoulder, true);
        _host.Step();
        Tap(KeyCode.JoystickButton1);
        Tap(KeyCode.JoystickButton3); // the dragon is not offered here
        input.SetKey(GameKeyMap.ChordShoulder, false);
        Assert.True(c.particleOnOff.fireOn);
        Assert.False(c.particleOnOff.PoisonOn);
        // The dragon must be off and its timer still at full charge, which shows that the press
        // did not use it up either.
        Assert.False(c.particleOnOff.DragonOn || c.particleOnOff.dragonOnTimer < ParticleOnOff.DragonCharge);
    }

    [Fact]
    public void In_the_dragons_pass_5_plays_the_dragon_cinematic_and_empties_its_meter()
    {
        var c = Load(8);
        var dragon = W.FindWithTag(GameTags.Dragon)!;
        var scene = dragon.GetComponent<Cutscene>()!;
        // The power component must hold the very cutscene that sits on the tagged dragon, or the
        // key would play something else.
        Assert.Same(scene, c.particleOnOff!.cutscene);
        Tap(KeyCode.Alpha5);
        Assert.True(scene.IsPlaying);
        Assert.True(Named("DragonCinematicCamera")!.ActiveSelf);
        Assert.True(Named("DragonParticle")!.ActiveSelf);
        // Starting the dragon empties the timer at once, leaving only what has come back in the
        // two frames of the tap.
        Assert.InRange(c.particleOnOff.dragonOnTimer, 0f, 0.1f);
        Tap(KeyCode.Alpha5); // empty: nothing
        _host.StepSeconds(3.5);
        Assert.False(Named("DragonCinematicCamera")!.ActiveSelf);
        Assert.False(Named("DragonParticle")!.ActiveSelf);
    }

    [Fact]
    public void U_upgrades_the_armour_and_stops_at_the_last_record()
    {
        var c = Load(1);
        var states = c.playerStates!;
        Assert.False(Named("Pauldrons")!.ActiveSelf);
        Tap(KeyCode.U);
        Assert.Equal(1, W.Prefs.GetInt(PrefKeys.PlayerLevel));
        Assert.True(Named("Pauldrons")!.ActiveSelf);
        // The first upgrade raises the stored record from 0 to 1 and brings a damage bonus of 5.
        Assert.Equal(5f, W.Prefs.GetFloat(PrefKeys.DamageUpgrade));
        // Taps on well after the first upgrade. The stored index must stop at the last entry,
        // Length - 1, as a higher one would point past the end of the array.
        for (int i = 0; i < 5; i++) Tap(KeyCode.U);
        Assert.Equal(states.upgrades.Length - 1, W.Prefs.GetInt(PrefKeys.PlayerLevel));
        Assert.True(Named("Breastplate")!.ActiveSelf);
    }
}
