using Kalvost.Engine.Audio;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;
using Kalvost.Game.Core;
using Kalvost.Game.Player;

namespace Kalvost.Game.Level;

/// <summary>
/// The controller of a level with a companion: the story levels' panels, loading, level clear and
/// power-ups, plus waking the companion 0.1 s in, cash read-outs, the saved sound setting applied at
/// start, a click sound on its buttons and its own music source. It has no ability, door or weapon
/// buttons and reads the active scene's build index when a button is pressed or the level is cleared.
/// </summary>
public partial class gamecontroller1 : EffectSwitchBehaviour
{
    public const float CompanionJoinDelay = 0.1f;
    public const string DefaultLevelName = "ENV 1";

    public string LevelName = DefaultLevelName;
    public GameObject? maila;
    public bool askToReview;
    public AudioSource? Click;
    public AudioSource? myAudioBack;
    public AudioSource? BGM;
    public Slider? slider;
    public int cash;
    public int gold;
    public Text[] txtCash = Array.Empty<Text>();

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
    public GameObject[] ObjectsToDisableAtLowSettings = Array.Empty<GameObject>();
    public int coins;

    /// <summary>Scene data: no story level follows this one, so Next goes back to the menu.</summary>
    public bool isLastLevel;

    /// <summary>True once this level has paid and unlocked; a second call only shows the panel again.</summary>
    public bool LevelCleared;

    /// <summary>Set when the game-over panel is shown (the pause key then does nothing).</summary>
    public bool IsDead { get; private set; }

    /// <summary>The build index of the scene that is active now (the gameplay scene, while the environment keeps out of the way).</summary>
    public int ActiveBuildIndex => World.Scenes.ActiveScene.BuildIndex;

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(LevelName)) World.Scenes.LoadScene(LevelName, LoadSceneMode.Additive);
        Invoke(nameof(mailaActive), CompanionJoinDelay);
    }

    protected override void Start()
    {
        setCashText();
        Player = World.FindWithTag(GameTags.Player);
        PowerUps.BindPlayer(Player);
        PowerUps.LoadCounters(World.Prefs);
        weaponInventory = Player?.GetComponentInChildren<WeaponInventory>();
        var prefs = World.Prefs;
        if (!prefs.HasKey(PrefKeys.FirstTime))
        {
            prefs.SetInt(PrefKeys.FirstTime, 1);
            prefs.SetFloat(PrefKeys.SliderValue, 0.05f);
        }
        if (slider is not null) slider.Value = prefs.GetFloat(PrefKeys.SliderValue);
        bool muted = prefs.GetInt(PrefKeys.Sound) == 1;
        World.GetOrAddSystem<AudioSystem>().Paused = muted;
        Hide(muted ? SoundOnn : SoundOfff);
        Show(muted ? SoundOfff : SoundOnn);
        Time.TimeScale = 1f;
        if (muted) BGM?.Pause();
        else ResumeMusic();
    }

    protected override void Update() => PowerUps.FrameStep(World.Prefs);

    /// <summary>Wakes the companion's brain; nothing without a companion.</summary>
    public void mailaActive()
    {
        if (!maila.IsAlive()) return;
        maila.SetActive(true);
        foreach (var c in maila.GetComponents<Companion>()) c.Enabled = true;
    }

    public void InitializeGame()
    {
        var prefs = World.Prefs;
        if (!prefs.HasKey(PrefKeys.Cash)) prefs.SetInt(PrefKeys.Cash, cash);
        if (!prefs.HasKey(PrefKeys.Gold)) prefs.SetInt(PrefKeys.Gold, gold);
        setCashText();
    }

    public void setCashText()
    {
        string value = World.Prefs.GetInt(PrefKeys.Cash).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var t in txtCash)
            if (t.IsAlive()) t.Content = value;
    }

    public void bgm() => BGM?.Pause();

    public void SliderButton()
    {
        if (slider is not null) World.Prefs.SetFloat(PrefKeys.SliderValue, slider.Value);
    }

    public void testButton() => World.Log.Write("PRESSING");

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

    private void ClickSound() => myAudioBack?.Play();

    // a paused source picks up where it stopped; a stopped one starts over
    private void ResumeMusic()
    {
        if (BGM is null) return;
        if (BGM.IsPaused) BGM.UnPause();
        else if (!BGM.IsPlaying) BGM.Play();
    }

    private void LoadingPrelude()
    {
        Time.TimeScale = 1f;
        Show(LoadingScreen);
        if (ProgressBar is not null) ProgressBar.GameObject.SetActive(true);
    }
}
