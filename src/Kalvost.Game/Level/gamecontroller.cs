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
/// pays and unlocks on level clear, and loads scenes behind a progress bar. It forwards the ability,
/// door and weapon buttons to the player's components.
/// </summary>
public partial class gamecontroller : LevelControllerBase, ILevelButtonForwards
{
    public bool isLevel3;
    public string LevelName = "";
    public ReflectionProbe[] reflectionProbe = Array.Empty<ReflectionProbe>();
    public AudioSource? myAudioBack;
    public vSimpleDoor1? Door;
    public bool IsDead;
    public TouchButton? touchButton;
    public GameObject? LanguagePanel;
    public Image? FlagImage;
    public string? en, ch, jb, Fr, Ger, Itl, Br;
    public Low[] ObjectsToDisableAtLowSettings = Array.Empty<Low>();
    public Potato[] ObjectsToDisableAtPotatoSettings = Array.Empty<Potato>();
    public CustomSensor? customSensor;
    public ParticleOnOff? particleOnOff;
    public RandomTest? randomTest;
    public PlayerStates? playerStates;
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
        BindPowerUps();
        SetPlayerHealthForLevel();
        MarkFirstStart();
    }

    protected override void PlayMusic()
    {
        if (myAudioBack is not null) myAudioBack.Play();
    }

    protected override void PauseMusic()
    {
        if (myAudioBack is not null) myAudioBack.Pause();
    }
}
