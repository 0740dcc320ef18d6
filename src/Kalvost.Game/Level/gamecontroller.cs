using Kalvost.Engine.Animation;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;
using Kalvost.Game.Core;
using Kalvost.Game.Player;

namespace Kalvost.Game.Level;

/// <summary>
/// The controller of a story level: loads the level's environment, keeps the HUD and the pause,
/// settings, controls, game-over and level-clear panels in step, freezes and resumes game time,
/// pays and unlocks on level clear, and loads scenes behind a progress bar.
/// </summary>
public partial class gamecontroller : EffectSwitchBehaviour
{
    public bool isLevel3;
    public string LevelName = "";
    public GameObject? Player;
    public ReflectionProbe[] reflectionProbe = Array.Empty<ReflectionProbe>();
    public GameObject[] ObjectsToOff = Array.Empty<GameObject>();
    public GameObject? pauseMenuPanel;
    public GameObject? SettingsPanel;
    public GameObject? gameoverPanel;
    public GameObject? LevelClearPanel;
    public AsyncLoad? ao;
    public GameObject? LoadingScreen;
    public Slider? ProgressBar;
    public AudioSource? myAudioBack;
    public Text? text;
    public GameObject? controllsPanel;
    public vSimpleDoor1? Door;
    public GameObject[] controllMenuButtonsOff = Array.Empty<GameObject>();
    public WeaponInventory? weaponInventory;
    public bool IsDead;
    public TouchButton? touchButton;
    public GameObject? LanguagePanel;
    public Image? FlagImage;
    public string? en, ch, jb, Fr, Ger, Itl, Br;
    public Text? errorLine;
    public GameObject? errorLinee;
    public GameObject? SoundOfff;
    public GameObject? SoundOnn;
    public Low[] ObjectsToDisableAtLowSettings = Array.Empty<Low>();
    public Potato[] ObjectsToDisableAtPotatoSettings = Array.Empty<Potato>();
    public CustomSensor? customSensor;
    public ParticleOnOff? particleOnOff;
    public RandomTest? randomTest;
    public PlayerStates? playerStates;
    public int coins;
    public int levelIndex;
    public Camera? cam;
    public bool rateus;

    /// <summary>The player's animator, taken at start (the "force" trigger and the combo use it).</summary>
    public Animator? playerAnimator;

    protected override void Awake()
    {
        Time.TimeScale = 1f;
        if (!string.IsNullOrEmpty(LevelName)) World.Scenes.LoadScene(LevelName, LoadSceneMode.Additive);
        // the environment scene makes itself active, so take the index of the scene this controller lives in
        levelIndex = GameObject.Scene.BuildIndex;
    }

    protected override void Start()
    {
        Invoke(nameof(getAllLowSettingsObjects), 1f);
        Invoke(nameof(CheckSettings), 1f);
        LangCheck();
        Invoke(nameof(UpdateRefelectionProbe), 0.5f);
        Player = World.FindWithTag(GameTags.Player);
        if (Player is not null)
        {
            customSensor = Player.GetComponentInChildren<CustomSensor>();
            particleOnOff = Player.GetComponentInChildren<ParticleOnOff>();
            playerAnimator = Player.GetComponentInChildren<Animator>();
            if (randomTest is not null) randomTest.animator = playerAnimator;
            playerStates = Player.GetComponentInChildren<PlayerStates>();
            weaponInventory = Player.GetComponentInChildren<WeaponInventory>();
            TakePlayerController(Player);
        }
        PowerUps.BindPlayer(Player);
        PowerUps.LoadCounters(World.Prefs);
        SetPlayerHealthForLevel();
        var prefs = World.Prefs;
        if (!prefs.HasKey(PrefKeys.FirstTime))
        {
            prefs.SetInt(PrefKeys.FirstTime, 1);
            prefs.SetFloat(PrefKeys.SliderValue, 0.05f);
        }
    }

    protected override void Update() => PowerUps.FrameStep(World.Prefs);

    // ---- small helpers ----

    private static void Show(GameObject? go) => go?.SetActive(true);

    private static void Hide(GameObject? go) => go?.SetActive(false);

    private static void ShowAll(GameObject[] objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }

    private static void HideAll(GameObject[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }

    private void PlayMusic()
    {
        if (myAudioBack is not null) myAudioBack.Play();
    }

    private void PauseMusic()
    {
        if (myAudioBack is not null) myAudioBack.Pause();
    }

    private void LoadingPrelude()
    {
        Time.TimeScale = 1f;
        Show(LoadingScreen);
        if (ProgressBar is not null) ProgressBar.GameObject.SetActive(true);
    }
}
