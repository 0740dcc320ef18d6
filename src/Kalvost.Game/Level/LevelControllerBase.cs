using Kalvost.Engine.Objects;
using Kalvost.Engine.Quality;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Player;

namespace Kalvost.Game.Level;

/// <summary>
/// What the story levels' <see cref="gamecontroller"/> and the companion levels' <see cref="gamecontroller1"/>
/// share: the HUD's scene references, the panels and their buttons, loading behind the progress bar,
/// level clear, sound and the power-ups. Each controller supplies its music, its level indexes and
/// what else its level does.
/// </summary>
public abstract partial class LevelControllerBase : EffectSwitchBehaviour, ILevelController
{
    public GameObject? Player;
    public GameObject[] ObjectsToOff = Array.Empty<GameObject>();
    public GameObject? pauseMenuPanel;
    public GameObject? SettingsPanel;
    public GameObject? gameoverPanel;
    public GameObject? LevelClearPanel;
    public AsyncLoad? ao;
    public GameObject? LoadingScreen;
    public Slider? ProgressBar;
    public Text? text;
    public GameObject? controllsPanel;
    public GameObject[] controllMenuButtonsOff = Array.Empty<GameObject>();
    public WeaponInventory? weaponInventory;
    public Text? errorLine;
    public GameObject? errorLinee;
    public GameObject? SoundOfff;
    public GameObject? SoundOnn;
    public int coins;

    /// <summary>Preset marks of the settings panel.</summary>
    public GameObject? low, medium, high, lowest;

    /// <summary>Scene data: no story level follows this one, so Next goes back to the menu.</summary>
    public bool isLastLevel;

    /// <summary>True once this level has paid and unlocked; a second call only shows the panel again.</summary>
    public bool LevelCleared;

    protected QualitySettings Quality => World.GetOrAddSystem<QualitySettings>();

    protected override void Update() => PowerUps.FrameStep(World.Prefs);

    // ---- what each controller does its own way ----

    /// <summary>The game-over panel has been shown.</summary>
    protected abstract bool GameOverShown { get; }

    /// <summary>The build index Next loads from the level-clear panel.</summary>
    protected abstract int NextLevelIndex { get; }

    /// <summary>The build index Replay loads from the level-clear panel.</summary>
    protected abstract int ReplayLevelIndex { get; }

    protected abstract void PlayMusic();

    protected abstract void PauseMusic();

    /// <summary>Game-over's Menu: what brings the sound back on the way out.</summary>
    protected abstract void ResumeSoundForMenu();

    /// <summary>The first clear's unlock, before the panel shows.</summary>
    protected abstract void UnlockOnClear();

    /// <summary>The first clear, after the coins are paid.</summary>
    protected virtual void AfterClearPaid()
    {
    }

    /// <summary>The buttons' click; silent unless the controller has one.</summary>
    protected virtual void ClickSound()
    {
    }

    /// <summary>The settings panel's preset buttons.</summary>
    public abstract void SettingsButton(int button);

    public abstract void ShowCurrentPreset();

    // ---- start-up pieces ----

    protected void BindPowerUps()
    {
        PowerUps.BindPlayer(Player);
        PowerUps.LoadCounters(World.Prefs);
    }

    /// <summary>The very first level start writes the slider's starting value.</summary>
    protected void MarkFirstStart()
    {
        var prefs = World.Prefs;
        if (prefs.HasKey(PrefKeys.FirstTime)) return;
        prefs.SetInt(PrefKeys.FirstTime, 1);
        prefs.SetFloat(PrefKeys.SliderValue, 0.05f);
    }

    // ---- small helpers ----

    protected static void Show(GameObject? go) => go?.SetActive(true);

    protected static void Hide(GameObject? go) => go?.SetActive(false);

    protected static void ShowAll(GameObject[] objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }

    protected static void HideAll(GameObject[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }

    protected void LoadingPrelude()
    {
        Time.TimeScale = 1f;
        Show(LoadingScreen);
        if (ProgressBar is not null) ProgressBar.GameObject.SetActive(true);
    }

    /// <summary>Shows the one preset mark of low, medium and high.</summary>
    protected void Indicate(GameObject? shown)
    {
        foreach (var g in new[] { low, medium, high }) g?.SetActive(g == shown);
    }

    public void Medium() => Indicate(medium);

    public void High() => Indicate(high);
}
