using System.Collections;
using System.Globalization;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Scheduling;
using Kalvost.Game.Core;
using Kalvost.Game.Menu;
using Kalvost.Game.Shop;

namespace Kalvost.Game.Level;

public abstract partial class LevelControllerBase
{
    private readonly WaitForSeconds _twoSeconds = new(2f);

    public virtual void pause()
    {
        HideAll(ObjectsToOff);
        Show(pauseMenuPanel);
        Time.TimeScale = 0f;
        PauseMusic();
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
                restart.Of(this).Restart();
                break;
            case 2:
                LoadBehindProgress(0);
                PlayMusic();
                break;
            case 3:
                OpenSettingsPanel();
                break;
            case 4:
                Hide(pauseMenuPanel);
                Show(controllsPanel);
                HideAll(controllMenuButtonsOff);
                ShowAll(ObjectsToOff);
                break;
        }
    }

    protected virtual void OpenSettingsPanel()
    {
        Show(SettingsPanel);
        Hide(pauseMenuPanel);
        ShowCurrentPreset();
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

    /// <summary>The game-over panel over a frozen, silent level, and its advertisement asked for.</summary>
    protected void ShowGameOverPanel()
    {
        HideAll(ObjectsToOff);
        Show(gameoverPanel);
        PauseMusic();
        Time.TimeScale = 0f;
        RequestFlag.Raise(World.Prefs, PrefKeys.AdssGameover);
    }

    public void GameOverbutton(int button)
    {
        ClickSound();
        switch (button)
        {
            case 1:
                restart.Of(this).Restart();
                PlayMusic();
                break;
            case 2:
                LoadBehindProgress(0);
                ResumeSoundForMenu();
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
        UnlockOnClear();
        HideAll(ObjectsToOff);
        Show(LevelClearPanel);
        Wallet.Add(World.Prefs, PrefKeys.Cash, coins);
        AfterClearPaid();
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
                int next = NextLevelIndex;
                // after the last level there is no next scene: go to the menu instead
                bool hasNext = !isLastLevel && World.Scenes.GetDefinition(next) is not null;
                if (hasNext) UnlockFromPanel(next);
                StartCoroutine(LoadlevelWithProgress(hasNext ? next : 0));
                break;
            case 1:
                LoadBehindProgress(ReplayLevelIndex);
                break;
            case 2:
                LoadBehindProgress(0);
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
        var unlocker = LevelClearPanel?.GetComponent<openlevel>();
        if (LevelCleared && unlocker is not null && unlocker.GameObject.Scene.BuildIndex + 1 == next) unlocker.openLevelSet();
    }

    private void LoadBehindProgress(int index)
    {
        LoadingPrelude();
        StartCoroutine(LoadlevelWithProgress(index));
    }

    /// <summary>Loads a scene by build index behind the progress bar, letting it in from 0.9 (the game's one loading pattern).</summary>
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
        ClickSound();
        World.Prefs.SetInt(PrefKeys.Sound, 1);
        PauseMusic();
        Hide(SoundOnn);
        Show(SoundOfff);
    }

    /// <summary>Sound on: a level started muted (or muted from the menu) would stay silent under the global pause, so it is lifted too.</summary>
    public void SoundOn()
    {
        World.Prefs.SetInt(PrefKeys.Sound, 0);
        World.GetOrAddSystem<AudioSystem>().Paused = false;
        ClickSound();
        PlayMusic();
        Hide(SoundOfff);
        Show(SoundOnn);
    }
}
