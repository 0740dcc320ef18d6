using System.Collections;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Scheduling;
using Kalvost.Game.Core;
using Kalvost.Game.Shop;
using Kalvost.Toolkit.Review;

namespace Kalvost.Game.Level;

public partial class gamecontroller1
{
    public const float GameOverDelay = 3f;

    private readonly WaitForSeconds _twoSeconds = new(2f);
    private readonly WaitForSeconds _gameOverWait = new(GameOverDelay);

    /// <summary>Pause: no advertisement is asked for here.</summary>
    public void pause()
    {
        HideAll(ObjectsToOff);
        BGM?.Pause();
        Show(pauseMenuPanel);
        Time.TimeScale = 0f;
    }

    public void PauseMenuButton(int button)
    {
        switch (button)
        {
            case 0:
                Time.TimeScale = 1f;
                Hide(pauseMenuPanel);
                if (World.Prefs.GetInt(PrefKeys.Sound) != 1) ResumeMusic();
                ShowAll(ObjectsToOff);
                break;
            case 1:
                LoadingPrelude();
                StartCoroutine(LoadlevelWithProgress(ActiveBuildIndex));
                break;
            case 2:
                LoadingPrelude();
                StartCoroutine(LoadlevelWithProgress(0));
                ResumeMusic();
                break;
            case 3:
                Show(SettingsPanel);
                Hide(pauseMenuPanel);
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
        ClickSound();
        if (button != 1) return;
        Show(pauseMenuPanel);
        Hide(controllsPanel);
        ShowAll(controllMenuButtonsOff);
        HideAll(ObjectsToOff);
    }

    /// <summary>The player's death: the game-over panel 3 s of game time later.</summary>
    public void GameOver() => StartCoroutine(GameOverRoutine());

    private IEnumerator GameOverRoutine()
    {
        yield return _gameOverWait;
        IsDead = true;
        HideAll(ObjectsToOff);
        Show(gameoverPanel);
        Time.TimeScale = 0f;
        BGM?.Pause();
        RequestFlag.Raise(World.Prefs, PrefKeys.AdssGameover);
    }

    public void GameOverbutton(int button)
    {
        ClickSound();
        switch (button)
        {
            case 1:
                LoadingPrelude();
                StartCoroutine(LoadlevelWithProgress(ActiveBuildIndex));
                ResumeMusic();
                break;
            case 2:
                LoadingPrelude();
                StartCoroutine(LoadlevelWithProgress(0));
                ResumeMusic();
                break;
        }
    }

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
        int next = ActiveBuildIndex + 1;
        World.Log.Write(next.ToString(System.Globalization.CultureInfo.InvariantCulture));
        World.Prefs.SetInt(PrefKeys.Level(next), 1);
        HideAll(ObjectsToOff);
        Show(LevelClearPanel);
        Wallet.Add(World.Prefs, PrefKeys.Cash, coins);
        setCashText();
        if (askToReview) NativeReviewRequest.RequestReview(World);
        Time.TimeScale = 0f;
        BGM?.Pause();
        RequestFlag.Raise(World.Prefs, PrefKeys.AdssClear);
    }

    public void LevelClearButton(int button)
    {
        switch (button)
        {
            case 0:
                Hide(LevelClearPanel);
                if (World.Prefs.GetInt(PrefKeys.Sound) != 1) ResumeMusic();
                LoadingPrelude();
                int next = ActiveBuildIndex + 1;
                // after the last level there is no next scene: go to the menu instead
                bool hasNext = !isLastLevel && World.Scenes.GetDefinition(next) is not null;
                if (hasNext) UnlockFromPanel(next);
                StartCoroutine(LoadlevelWithProgress(hasNext ? next : 0));
                break;
            case 1:
                LoadingPrelude();
                StartCoroutine(LoadlevelWithProgress(ActiveBuildIndex));
                break;
            case 2:
                LoadingPrelude();
                StartCoroutine(LoadlevelWithProgress(0));
                ResumeMusic();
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

    /// <summary>Loads a scene by build index behind the progress bar, letting it in from 0.9.</summary>
    public IEnumerator LoadlevelWithProgress(int levelIndex)
        => LoadingRoutine.Run(World, scenes => scenes.LoadSceneAsync(levelIndex), op => ao = op, ProgressBar, logAsync: false, logProgress: true);

    public void MissionComplete()
    {
        ClickSound();
        Time.TimeScale = 1f;
        World.Scenes.LoadScene("MainMenu");
    }

    public void time() => Time.TimeScale = 0f;

    public void UpdateLevelTimer(float totalSeconds)
    {
        if (text is null) return;
        text.Content = "time " + gamecontroller.FormatClock(totalSeconds);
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
        ClickSound();
        World.Prefs.SetInt(PrefKeys.Sound, 1);
        BGM?.Pause();
        Hide(SoundOnn);
        Show(SoundOfff);
    }

    /// <summary>Sound on: a level started muted would stay silent under the global pause, so it is lifted too.</summary>
    public void SoundOn()
    {
        World.Prefs.SetInt(PrefKeys.Sound, 0);
        World.GetOrAddSystem<AudioSystem>().Paused = false;
        ClickSound();
        ResumeMusic();
        Hide(SoundOfff);
        Show(SoundOnn);
    }
}
