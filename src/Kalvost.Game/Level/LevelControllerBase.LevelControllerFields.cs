using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Level;

/// <summary>The scene fields behind <see cref="ILevelController"/>; the operations are the controllers' own public methods.</summary>
public abstract partial class LevelControllerBase
{
    Text? ILevelController.text { get => text; set => text = value; }

    GameObject[] ILevelController.ObjectsToOff { get => ObjectsToOff; set => ObjectsToOff = value; }

    GameObject? ILevelController.pauseMenuPanel { get => pauseMenuPanel; set => pauseMenuPanel = value; }

    GameObject? ILevelController.SettingsPanel { get => SettingsPanel; set => SettingsPanel = value; }

    GameObject? ILevelController.controllsPanel { get => controllsPanel; set => controllsPanel = value; }

    GameObject[] ILevelController.controllMenuButtonsOff { get => controllMenuButtonsOff; set => controllMenuButtonsOff = value; }

    GameObject? ILevelController.gameoverPanel { get => gameoverPanel; set => gameoverPanel = value; }

    GameObject? ILevelController.LevelClearPanel { get => LevelClearPanel; set => LevelClearPanel = value; }

    GameObject? ILevelController.LoadingScreen { get => LoadingScreen; set => LoadingScreen = value; }

    Slider? ILevelController.ProgressBar { get => ProgressBar; set => ProgressBar = value; }

    Text? ILevelController.errorLine { get => errorLine; set => errorLine = value; }

    GameObject? ILevelController.errorLinee { get => errorLinee; set => errorLinee = value; }

    GameObject? ILevelController.noAdsPanel { get => noAdsPanel; set => noAdsPanel = value; }

    GameObject? ILevelController.bulletAdsPanel { get => bulletAdsPanel; set => bulletAdsPanel = value; }

    GameObject? ILevelController.healthAdsPanel { get => healthAdsPanel; set => healthAdsPanel = value; }

    GameObject? ILevelController.AdPanel { get => AdPanel; set => AdPanel = value; }

    GameObject? ILevelController.AdPanelhealth { get => AdPanelhealth; set => AdPanelhealth = value; }

    Text? ILevelController.BulletCheatCounterText { get => BulletCheatCounterText; set => BulletCheatCounterText = value; }

    Text? ILevelController.HealthCheatCounterText { get => HealthCheatCounterText; set => HealthCheatCounterText = value; }

    Text? ILevelController.Cheattext { get => Cheattext; set => Cheattext = value; }

    Text? ILevelController.HealthCheattext { get => HealthCheattext; set => HealthCheattext = value; }

    GameObject? ILevelController.IconCheatBullet { get => IconCheatBullet; set => IconCheatBullet = value; }

    GameObject? ILevelController.IconCheatHealth { get => IconCheatHealth; set => IconCheatHealth = value; }

    GameObject? ILevelController.BulletCheatActvated { get => BulletCheatActvated; set => BulletCheatActvated = value; }

    GameObject? ILevelController.HealthCheatActvated { get => HealthCheatActvated; set => HealthCheatActvated = value; }

    GameObject? ILevelController.BulletCheatButton { get => BulletCheatButton; set => BulletCheatButton = value; }

    GameObject? ILevelController.low { get => low; set => low = value; }

    GameObject? ILevelController.medium { get => medium; set => medium = value; }

    GameObject? ILevelController.high { get => high; set => high = value; }

    GameObject? ILevelController.lowest { get => lowest; set => lowest = value; }

    GameObject? ILevelController.bloombutton { get => bloombutton; set => bloombutton = value; }

    GameObject? ILevelController.antialisingbutton { get => antialisingbutton; set => antialisingbutton = value; }

    GameObject? ILevelController.vignettebutton { get => vignettebutton; set => vignettebutton = value; }

    GameObject? ILevelController.AmbientOclusionbutton { get => AmbientOclusionbutton; set => AmbientOclusionbutton = value; }

    GameObject? ILevelController.screenSpaceReflectionbutton { get => screenSpaceReflectionbutton; set => screenSpaceReflectionbutton = value; }

    GameObject? ILevelController.motionBlurbutton { get => motionBlurbutton; set => motionBlurbutton = value; }

    GameObject? ILevelController.highFps { get => highFps; set => highFps = value; }

    GameObject? ILevelController.LowFps { get => LowFps; set => LowFps = value; }

    GameObject? ILevelController.SoundOnn { get => SoundOnn; set => SoundOnn = value; }

    GameObject? ILevelController.SoundOfff { get => SoundOfff; set => SoundOfff = value; }

    int ILevelController.coins => coins;

    bool ILevelController.IsDead => GameOverShown;
}
