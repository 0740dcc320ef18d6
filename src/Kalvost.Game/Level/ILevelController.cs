using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

/// <summary>
/// What the level's HUD and panels need from the scene's level controller (<see cref="gamecontroller"/>,
/// and the companion levels' controller, both through <see cref="LevelControllerBase"/>): the scene references the builders fill, named as the
/// controllers' fields, and the operations the buttons call. Not the menu's level list
/// (<c>Menu.LevelController</c>). The ability-button forwards are <see cref="ILevelButtonForwards"/>,
/// which a controller without them leaves out.
/// </summary>
public interface ILevelController
{
    // ---- read-outs and panels filled by the HUD builder ----

    /// <summary>The level-timer read-out.</summary>
    Text? text { get; set; }

    /// <summary>The in-game HUD, hidden while a full-screen panel is open.</summary>
    GameObject[] ObjectsToOff { get; set; }

    GameObject? pauseMenuPanel { get; set; }

    GameObject? SettingsPanel { get; set; }

    GameObject? controllsPanel { get; set; }

    /// <summary>Pause-menu buttons hidden while the controls screen is open.</summary>
    GameObject[] controllMenuButtonsOff { get; set; }

    GameObject? gameoverPanel { get; set; }

    GameObject? LevelClearPanel { get; set; }

    GameObject? LoadingScreen { get; set; }

    Slider? ProgressBar { get; set; }

    /// <summary>The one-line message and its container.</summary>
    Text? errorLine { get; set; }

    GameObject? errorLinee { get; set; }

    // ---- power-ups and their refill panels ----

    GameObject? noAdsPanel { get; set; }

    GameObject? bulletAdsPanel { get; set; }

    GameObject? healthAdsPanel { get; set; }

    GameObject? AdPanel { get; set; }

    GameObject? AdPanelhealth { get; set; }

    Text? BulletCheatCounterText { get; set; }

    Text? HealthCheatCounterText { get; set; }

    Text? Cheattext { get; set; }

    Text? HealthCheattext { get; set; }

    /// <summary>HUD icons shown while a run lasts, and the marks shown when one starts.</summary>
    GameObject? IconCheatBullet { get; set; }

    GameObject? IconCheatHealth { get; set; }

    GameObject? BulletCheatActvated { get; set; }

    GameObject? HealthCheatActvated { get; set; }

    /// <summary>The ammunition button, offered only while the player carries a firearm.</summary>
    GameObject? BulletCheatButton { get; set; }

    // ---- settings panel marks ----

    GameObject? low { get; set; }

    GameObject? medium { get; set; }

    GameObject? high { get; set; }

    GameObject? lowest { get; set; }

    GameObject? bloombutton { get; set; }

    GameObject? antialisingbutton { get; set; }

    GameObject? vignettebutton { get; set; }

    GameObject? AmbientOclusionbutton { get; set; }

    GameObject? screenSpaceReflectionbutton { get; set; }

    GameObject? motionBlurbutton { get; set; }

    GameObject? highFps { get; set; }

    GameObject? LowFps { get; set; }

    GameObject? SoundOnn { get; set; }

    GameObject? SoundOfff { get; set; }

    // ---- state read by the HUD ----

    /// <summary>Cash paid on level clear (shown on the level-clear panel).</summary>
    int coins { get; }

    /// <summary>The game-over sequence has run; the pause key does nothing after it.</summary>
    bool IsDead { get; }

    // ---- button targets ----

    void pause();

    void PauseMenuButton(int button);

    void ControllsButton(int button);

    void GameOverbutton(int button);

    void LevelClearButton(int button);

    void BulletCheat();

    void HealthCheat();

    void BulletCountRewardAd();

    void healthCountRewardAd();

    void SettingsButton(int button);

    void Bloom();

    void AA();

    void Vignette();

    void AO();

    void SSR();

    void MotionBlur();

    /// <summary>Flips one effect switch of the table (the six named operations call it).</summary>
    void FlipEffect(EffectSwitch effect);

    /// <summary>The "on" mark the HUD built for an effect switch.</summary>
    void SetEffectIndicator(EffectSwitch effect, GameObject? indicator);

    void fpsHigh();

    void fpsLow();

    void SoundOff();

    void SoundOn();
}
