using Kalvost.Engine.Audio;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Level;

/// <summary>
/// The controller of a level with a companion: the story levels' panels, loading, level clear and
/// power-ups, plus waking the companion 0.1 s in, cash read-outs, the saved sound setting applied at
/// start, a click sound on its buttons and its own music source. It has no ability, door or weapon
/// buttons; the level-clear panel and the unlock read the active scene's build index.
/// </summary>
// ILevelController is named again so that its buttons reach this class's clicking effect switches
public partial class gamecontroller1 : LevelControllerBase, ILevelController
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
    public GameObject[] ObjectsToDisableAtLowSettings = Array.Empty<GameObject>();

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
        BindPowerUps();
        weaponInventory = Player?.GetComponentInChildren<Kalvost.Game.Player.WeaponInventory>();
        MarkFirstStart();
        var prefs = World.Prefs;
        if (slider is not null) slider.Value = prefs.GetFloat(PrefKeys.SliderValue);
        bool muted = prefs.GetInt(PrefKeys.Sound) == 1;
        World.GetOrAddSystem<AudioSystem>().Paused = muted;
        Hide(muted ? SoundOnn : SoundOfff);
        Show(muted ? SoundOfff : SoundOnn);
        Time.TimeScale = 1f;
        if (muted) BGM?.Pause();
        else PlayMusic();
    }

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

    protected override void ClickSound() => myAudioBack?.Play();

    // a paused source picks up where it stopped; a stopped one starts over
    protected override void PlayMusic()
    {
        if (BGM is null) return;
        if (BGM.IsPaused) BGM.UnPause();
        else if (!BGM.IsPlaying) BGM.Play();
    }

    protected override void PauseMusic() => BGM?.Pause();
}
