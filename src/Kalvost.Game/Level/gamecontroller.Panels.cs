using System.Collections;
using System.Globalization;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Scheduling;
using Kalvost.Game.Core;
using Kalvost.Game.Shop;
using Kalvost.Toolkit.Review;

namespace Kalvost.Game.Level;

public partial class gamecontroller
{
    private readonly WaitForSeconds _twoSeconds = new(2f);

    public void pause()
    {
        HideAll(ObjectsToOff);
        Show(pauseMenuPanel);
        Time.TimeScale = 0f;
        PauseMusic();
        World.Prefs.SetInt(PrefKeys.AdssPause, 1);
    }

    public void PauseMenuButton(int button)
    {
        switch (button)
        {
            case 0:
                Time.TimeScale = 1f;
                Hide(pauseMenuPanel);
                if (World.Prefs.GetInt(PrefKeys.Sound) != 1) PlayMusic();
                ShowAll(ObjectsToOff);
                break;
            case 1:
                Kalvost.Game.Menu.restart.Of(this).Restart();
                break;
            case 2:
                LoadingPrelude();
                StartCoroutine(LoadlevelWithProgress(0));
                PlayMusic();
                break;
            case 3:
                Show(SettingsPanel);
                Hide(pauseMenuPanel);
                Hide(LanguagePanel);
                ShowCurrentPreset();
                break;
            case 4:
                Hide(pauseMenuPanel);
                Show(controllsPanel);
                HideAll(controllMenuButtonsOff);
                ShowAll(ObjectsToOff);
                break;
        }
    }

    public void ControllsButton(int button)
    {
        if (button != 1) return;
        Show(pauseMenuPanel);
        Hide(controllsPanel);
        ShowAll(controllMenuButtonsOff);
        HideAll(ObjectsToOff);
    }

    public void GameOverOnDeath() => Invoke(nameof(GameOver), 3f);

    public void GameOver() => StartCoroutine(GameOverRoutine());

    private IEnumerator GameOverRoutine()
    {
        IsDead = true;
        HideAll(ObjectsToOff);
        Show(gameoverPanel);
        PauseMusic();
        Time.TimeScale = 0f;
        RequestFlag.Raise(World.Prefs, PrefKeys.AdssGameover);
        yield break;
    }

    public void GameOverbutton(int button)
    {
        switch (button)
        {
            case 1:
                Kalvost.Game.Menu.restart.Of(this).Restart();
                PlayMusic();
                break;
            case 2:
                LoadingPrelude();
                StartCoroutine(LoadlevelWithProgress(0));
                World.GetOrAddSystem<AudioSystem>().Paused = false;
                break;
        }
    }

    /// <summary>True once this level has paid and unlocked; a second call only shows the panel again.</summary>
    public bool LevelCleared;

    /// <summary>Scene data: no story level follows this one, so Next goes back to the menu.</summary>
    public bool isLastLevel;

    /// <summary>Scene data: the story's last level. Its clear unlocks nothing and saves the story as complete.</summary>
    public bool isFinalLevel;

    public void LevelClear()
    {
        if (LevelCleared)
        {
            HideAll(ObjectsToOff);
            Show(LevelClearPanel);
            Time.TimeScale = 0f;
            return;
        }
        LevelCleared = true;
        if (rateus) NativeReviewRequest.RequestReview(World);
        levelIndex++;
        // the index after the last level is the arena, not a level to unlock
        if (isFinalLevel) World.Prefs.SetInt(PrefKeys.StoryComplete, 1);
        else World.Prefs.SetInt(PrefKeys.Level(levelIndex), 1);
        HideAll(ObjectsToOff);
        Show(LevelClearPanel);
        if (isLevel3) NativeReviewRequest.RequestReview(World);
        Wallet.Add(World.Prefs, PrefKeys.Cash, coins);
        Time.TimeScale = 0f;
        PauseMusic();
        RequestFlag.Raise(World.Prefs, PrefKeys.AdssClear);
    }

    public void LevelClearButton(int button)
    {
        switch (button)
        {
            case 0:
                Hide(LevelClearPanel);
                if (World.Prefs.GetInt(PrefKeys.Sound) != 1) PlayMusic();
                LoadingPrelude();
                // after the last level there is no next scene: go to the menu instead
                bool hasNext = !isLastLevel && World.Scenes.GetDefinition(levelIndex) is not null;
                if (hasNext) UnlockFromPanel(levelIndex);
                StartCoroutine(LoadlevelWithProgress(hasNext ? levelIndex : 0));
                break;
            case 1:
                LoadingPrelude();
                StartCoroutine(LoadlevelWithProgress(levelIndex - 1));
                break;
            case 2:
                LoadingPrelude();
                StartCoroutine(LoadlevelWithProgress(0));
                PlayMusic();
                break;
        }
    }

    /// <summary>
    /// The clear panel's own unlocker opens the level Next loads; only once this level has paid, and only
    /// when that level is the one after the panel's scene.
    /// </summary>
    private void UnlockFromPanel(int next)
    {
        var unlocker = LevelClearPanel?.GetComponent<Kalvost.Game.Menu.openlevel>();
        if (LevelCleared && unlocker is not null && unlocker.GameObject.Scene.BuildIndex + 1 == next) unlocker.openLevelSet();
    }

    /// <summary>Loads a scene by build index behind the progress bar (the game's one loading pattern).</summary>
    public IEnumerator LoadlevelWithProgress(int levelIndex)
        => LoadingRoutine.Run(World, scenes => scenes.LoadSceneAsync(levelIndex), op => ao = op, ProgressBar, logAsync: false, logProgress: true);

    public void MissionComplete()
    {
        Time.TimeScale = 1f;
        World.Scenes.LoadScene("MainMenu");
    }

    public void time() => Time.TimeScale = 0f;

    public void UpdateLevelTimer(float totalSeconds)
    {
        if (text is null) return;
        text.Content = "time " + FormatClock(totalSeconds);
    }

    /// <summary>"mm:ss" with seconds rounded half to even and 60 carried into the minutes.</summary>
    public static string FormatClock(float totalSeconds)
    {
        float minutes = MathF.Floor(totalSeconds / 60f);
        float seconds = MathF.Round(totalSeconds % 60f, MidpointRounding.ToEven);
        if (seconds == 60f)
        {
            seconds = 0f;
            minutes += 1f;
        }
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    public void StartErrorText(string error) => StartCoroutine(ErrorText(error));

    public IEnumerator ErrorText(string error)
    {
        var group = errorLine?.GetComponent<Kalvost.Engine.UI.CanvasGroup>();
        if (errorLine is not null) errorLine.Content = error;
        if (group is not null) group.Alpha = 1f;
        yield return _twoSeconds;
        if (group is not null) group.Alpha = 0f;
    }

    public void SoundOff()
    {
        World.Prefs.SetInt(PrefKeys.Sound, 1);
        PauseMusic();
        Hide(SoundOnn);
        Show(SoundOfff);
    }

    public void SoundOn()
    {
        World.Prefs.SetInt(PrefKeys.Sound, 0);
        World.GetOrAddSystem<AudioSystem>().Paused = false; // a mute from the menu would otherwise keep the level silent
        PlayMusic();
        Hide(SoundOfff);
        Show(SoundOnn);
    }
}
