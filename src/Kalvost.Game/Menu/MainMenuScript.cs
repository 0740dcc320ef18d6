/*
 * Runs the main menu from values in the preferences, which also carry its messages: ad requests go
 * out as flags, and a reward comes in as one. Update polls the cash and the reward flag each
 * frame. The LevelButton overloads show the loading screen, then start a coroutine built by
 * LoadingRoutine, which drives the progress bar and reports the load operation back into ao. Links
 * go through ExternalLinks, which decides whether an address may be opened.
 */
using System.Collections;
using System.Globalization;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;

namespace Kalvost.Game.Menu;

/// <summary>
/// The main menu: cash read-outs, the rewarded-video payout, sound switches, external links and
/// level loading behind a loading screen with a progress bar.
/// </summary>
public partial class MainMenuScript : EffectSwitchBehaviour
{
    public Text? coinssword, coinscoins, coinss;
    public GameObject[] LevelLocks = Array.Empty<GameObject>();
    public AsyncLoad? ao;
    public GameObject? LoadingScreen;
    public Slider? ProgressBar;
    public GameObject? SoundOfff, SoundOnn;

    /// <summary>
    /// Starts at a value no normal balance has, so the first Update fills the read-outs even when
    /// the cash is 0.
    /// </summary>
    private int _shownCash = int.MinValue;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        World.GetOrAddSystem<AudioSystem>().Paused = false;
        // Only a store without the First key gets the starting quality value; later starts keep
        // the player's choice.
        if (!World.Prefs.HasKey(PrefKeys.First))
        {
            World.Prefs.SetInt(PrefKeys.First, 1);
            World.Prefs.SetInt(PrefKeys.QualitySettings, 1);
        }
    }

    protected override void Update()
    {
        int cash = World.Prefs.GetInt(PrefKeys.Cash);
        if (cash != _shownCash)
        {
            // the read-outs only change when the cash does, so the frame loop stays allocation-free
            _shownCash = cash;
            var s = cash.ToString(CultureInfo.InvariantCulture);
            if (coinss is not null) coinss.Content = s;
            if (coinssword is not null) coinssword.Content = s;
            if (coinscoins is not null) coinscoins.Content = s;
        }
        if (World.Prefs.GetInt(PrefKeys.WatchAd) == 1)
        {
            // Cash was read above, before this payout, so the read-outs follow one frame later:
            // 250 is shown now, 1250 is stored, and the next Update shows 1250.
            AddCoins(1000);
            // Clearing the flag makes each reward pay once; left at 1 it would pay again every
            // frame.
            World.Prefs.SetInt(PrefKeys.WatchAd, 0);
        }
    }

    public void LevelButton(int LevelNumber)
    {
        ShowLoading();
        StartCoroutine(LoadlevelWithProgress(LevelNumber));
    }

    public void LevelButton(string LevelNumber)
    {
        ShowLoading();
        StartCoroutine(LoadlevelWithProgress(LevelNumber));
    }

    public void PlayButton() => ShowLoading();

    private void ShowLoading()
    {
        LoadingScreen?.SetActive(true);
        ProgressBar?.GameObject.SetActive(true);
    }

    public IEnumerator LoadlevelWithProgress(int levelindex)
        => LoadingRoutine.Run(World, scenes => scenes.LoadSceneAsync(levelindex), op => ao = op, ProgressBar, logAsync: true, logProgress: false);

    public IEnumerator LoadlevelWithProgress(string levelindex)
        => LoadingRoutine.Run(World, scenes => scenes.LoadSceneAsync(levelindex), op => ao = op, ProgressBar, logAsync: true, logProgress: true);

    /// <summary>Adds to "cash"; a huge saved balance stops at the largest one instead of wrapping negative.</summary>
    public void AddCoins(int amount) => Shop.Wallet.Add(World.Prefs, PrefKeys.Cash, amount);

    public void ShowAds() => World.Prefs.SetInt(PrefKeys.AdssPause, 1);

    /// <summary>
    /// Only files the request. The coins come when WatchAd is set to 1 and Update sees it.
    /// </summary>
    public void watchaRewAds() => World.Prefs.SetInt(PrefKeys.AdssRewardVideo, 1);

    public void SoundOff()
    {
        // The stored value is inverted: 1 means the sound is off, 0 means it is on.
        World.Prefs.SetInt(PrefKeys.Sound, 1);
        World.GetOrAddSystem<AudioSystem>().Paused = true;
        SoundOnn?.SetActive(false);
        SoundOfff?.SetActive(true);
    }

    public void SoundOn()
    {
        World.Prefs.SetInt(PrefKeys.Sound, 0);
        World.GetOrAddSystem<AudioSystem>().Paused = false;
        SoundOfff?.SetActive(false);
        SoundOnn?.SetActive(true);
    }

    public void updateLevels()
    {
        // Bounded by the array, so more cleared levels than locks is fine. With 3 cleared and 5
        // locks, locks 0 to 2 are hidden; zero hides none.
        int n = Math.Min(World.Prefs.GetInt(PrefKeys.LevelsCleared), LevelLocks.Length);
        for (int i = 0; i < n; i++) LevelLocks[i]?.SetActive(false);
    }

    public void Exit() => World.RequestQuit();

    public void MoreGamesButton() => World.GetOrAddSystem<ExternalLinks>().Open(World.GetOrAddSystem<ExternalLinks>().MoreGames);

    /// <summary>
    /// The link must match an allowed address exactly, or Open logs a warning and opens nothing.
    /// </summary>
    public void facebookButton(string facebookLink) => World.GetOrAddSystem<ExternalLinks>().Open(facebookLink);
}
