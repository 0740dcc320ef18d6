using System.Collections;
using Kalvost.Engine.Audio;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Review;

namespace Kalvost.Game.Level;

public partial class gamecontroller
{
    /// <summary>Scene data: the story's last level. Its clear unlocks nothing and saves the story as complete.</summary>
    public bool isFinalLevel;

    protected override bool GameOverShown => IsDead;

    // levelIndex is this level's until the clear moves it on to the next
    protected override int NextLevelIndex => levelIndex;

    protected override int ReplayLevelIndex => levelIndex - 1;

    /// <summary>Pause, asking for the pause advertisement.</summary>
    public override void pause()
    {
        base.pause();
        World.Prefs.SetInt(PrefKeys.AdssPause, 1);
    }

    protected override void OpenSettingsPanel()
    {
        base.OpenSettingsPanel();
        Hide(LanguagePanel);
    }

    public void GameOverOnDeath() => Invoke(nameof(GameOver), 3f);

    public void GameOver() => StartCoroutine(GameOverRoutine());

    private IEnumerator GameOverRoutine()
    {
        IsDead = true;
        ShowGameOverPanel();
        yield break;
    }

    protected override void ResumeSoundForMenu() => World.GetOrAddSystem<AudioSystem>().Paused = false;

    protected override void UnlockOnClear()
    {
        if (rateus) NativeReviewRequest.RequestReview(World);
        levelIndex++;
        // the index after the last level is the arena, not a level to unlock
        if (isFinalLevel) World.Prefs.SetInt(PrefKeys.StoryComplete, 1);
        else World.Prefs.SetInt(PrefKeys.Level(levelIndex), 1);
    }

    protected override void AfterClearPaid()
    {
        if (isLevel3) NativeReviewRequest.RequestReview(World);
    }
}
