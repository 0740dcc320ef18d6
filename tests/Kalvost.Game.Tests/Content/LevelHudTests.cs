/*
 * Shows that LevelHud.Build can serve an ILevelController other than gamecontroller. A small scene
 * runs the builder with a RecordingController, which is both the target of the wiring and the
 * witness of the clicks. The builder stores the panels it makes in the controller's properties,
 * and each button press comes back as a string in Calls. The test reads the properties first, then
 * clicks through the HUD and compares the whole list.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Content;

/// <summary>The level HUD built for a controller that is not <see cref="gamecontroller"/> (as the companion levels' will be).</summary>
public class LevelHudTests
{
    [Fact]
    public void The_hud_wires_any_level_controller_and_leaves_out_the_forwards_it_lacks()
    {
        var host = new HeadlessHost();
        var c = new RecordingController();
        // The builder runs as part of the scene's load, so the controller's properties are read
        // only after the load and one step. The HUD is built with hasNextLevel on because the last
        // click below is on Next.
        host.World.Scenes.Add(new SceneDefinition("Hud", ctx => LevelHud.Build(ctx, c, hasNextLevel: true)));
        host.World.Scenes.LoadScene("Hud");
        host.Step();

        // The recorder assigns none of these itself and they start as null, so a non-null value
        // proves that the build set it.
        Assert.All(new[] { c.pauseMenuPanel, c.SettingsPanel, c.controllsPanel, c.gameoverPanel, c.LevelClearPanel, c.LoadingScreen, c.errorLinee, c.noAdsPanel, c.SoundOnn, c.SoundOfff,
                c.IconCheatBullet, c.IconCheatHealth, c.BulletCheatActvated, c.HealthCheatActvated, c.BulletCheatButton },
            Assert.NotNull);
        // The recorder starts with an empty array, so a not-null check would prove nothing here.
        Assert.NotEmpty(c.ObjectsToOff);
        Assert.Null(host.World.Find("HUD Canvas/HUD/OpenDoorButton")); // no door forward on this controller

        Assert.True(UITesting.ClickText(host, "II"));
        // The recorder's pause only logs the call and opens nothing, so the test shows the panel
        // itself before clicking a button on it. The level clear panel below is shown by hand for
        // the same reason.
        c.pauseMenuPanel!.SetActive(true);
        Assert.True(UITesting.ClickText(host, "Settings"));
        c.LevelClearPanel!.SetActive(true);
        Assert.True(UITesting.ClickText(host, "Next"));
        // The whole list is compared, so a missing, extra or reordered call fails. The number is
        // the argument the button passed: Settings reaches PauseMenuButton with 3 and Next reaches
        // LevelClearButton with 0.
        Assert.Equal(["pause", "PauseMenuButton 3", "LevelClearButton 0"], c.Calls);
    }

    /// <summary>
    /// Holds whatever the HUD build assigns and turns calls into text without acting on them. No
    /// panel opens, no scene changes and no setting moves as a result of a click, so the test
    /// controls what is visible.
    /// </summary>
    private sealed class RecordingController : ILevelController
    {
        /// <summary>
        /// Entries are appended in call order, with any argument after a space, and the list is
        /// never cleared.
        /// </summary>
        public List<string> Calls { get; } = new();
        public Text? text { get; set; }
        public GameObject[] ObjectsToOff { get; set; } = [];
        public GameObject? pauseMenuPanel { get; set; }
        public GameObject? SettingsPanel { get; set; }
        public GameObject? controllsPanel { get; set; }
        public GameObject[] controllMenuButtonsOff { get; set; } = [];
        public GameObject? gameoverPanel { get; set; }
        public GameObject? LevelClearPanel { get; set; }
        public GameObject? LoadingScreen { get; set; }
        public Slider? ProgressBar { get; set; }
        public Text? errorLine { get; set; }
        public GameObject? errorLinee { get; set; }
        public GameObject? noAdsPanel { get; set; }
        public GameObject? bulletAdsPanel { get; set; }
        public GameObject? healthAdsPanel { get; set; }
        public GameObject? AdPanel { get; set; }
        public GameObject? AdPanelhealth { get; set; }
        public Text? BulletCheatCounterText { get; set; }
        public Text? HealthCheatCounterText { get; set; }
        public Text? Cheattext { get; set; }
        public Text? HealthCheattext { get; set; }
        public GameObject? IconCheatBullet { get; set; }
        public GameObject? IconCheatHealth { get; set; }
        public GameObject? BulletCheatActvated { get; set; }
        public GameObject? HealthCheatActvated { get; set; }
        public GameObject? BulletCheatButton { get; set; }
        public GameObject? low { get; set; }
        public GameObject? medium { get; set; }
        public GameObject? high { get; set; }
        public GameObject? lowest { get; set; }
        public GameObject? bloombutton { get; set; }
        public GameObject? antialisingbutton { get; set; }
        public GameObject? vignettebutton { get; set; }
        public GameObject? AmbientOclusionbutton { get; set; }
        public GameObject? screenSpaceReflectionbutton { get; set; }
        public GameObject? motionBlurbutton { get; set; }
        public GameObject? highFps { get; set; }
        public GameObject? LowFps { get; set; }
        public GameObject? SoundOnn { get; set; }
        public GameObject? SoundOfff { get; set; }
        /// <summary>
        /// Fixed values stand in for game state: the coin count does not change and the player is
        /// never dead, whatever is clicked.
        /// </summary>
        public int coins => 250;
        public bool IsDead => false;
        public void pause() => Calls.Add("pause");
        public void PauseMenuButton(int button) => Calls.Add("PauseMenuButton " + button);
        public void ControllsButton(int button) => Calls.Add("ControllsButton " + button);
        public void GameOverbutton(int button) => Calls.Add("GameOverbutton " + button);
        public void LevelClearButton(int button) => Calls.Add("LevelClearButton " + button);
        public void BulletCheat() => Calls.Add("BulletCheat");
        public void HealthCheat() => Calls.Add("HealthCheat");
        public void BulletCountRewardAd() => Calls.Add("BulletCountRewardAd");
        public void healthCountRewardAd() => Calls.Add("healthCountRewardAd");
        public void SettingsButton(int button) => Calls.Add("SettingsButton " + button);
        public void Bloom() => Calls.Add("Bloom");
        public void AA() => Calls.Add("AA");
        public void Vignette() => Calls.Add("Vignette");
        public void AO() => Calls.Add("AO");
        public void SSR() => Calls.Add("SSR");
        public void MotionBlur() => Calls.Add("MotionBlur");
        /// <summary>
        /// Records the effect's label after "Flip", so flips of differently labelled effects can be
        /// told apart in Calls.
        /// </summary>
        public void FlipEffect(EffectSwitch effect) => Calls.Add("Flip " + effect.Label);
        /// <summary>
        /// Leaves no entry in Calls, so handing over indicators cannot disturb the exact list the
        /// test compares.
        /// </summary>
        public void SetEffectIndicator(EffectSwitch effect, GameObject? indicator) { }
        public void fpsHigh() => Calls.Add("fpsHigh");
        public void fpsLow() => Calls.Add("fpsLow");
        public void SoundOff() => Calls.Add("SoundOff");
        public void SoundOn() => Calls.Add("SoundOn");
    }
}
