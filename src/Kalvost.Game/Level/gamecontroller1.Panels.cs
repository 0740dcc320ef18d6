/*
 * Decides when the companion level counts as over and which build index a clear or a replay uses,
 * working from the active scene. GameOver starts a routine that waits before it sets IsDead, so
 * GameOverShown does not turn true until the delay has passed.
 */
using System.Collections;
using Kalvost.Engine.Scheduling;
using Kalvost.Toolkit.Review;

namespace Kalvost.Game.Level;

public partial class gamecontroller1
{
    public const float GameOverDelay = 3f;

    private readonly WaitForSeconds _gameOverWait = new(GameOverDelay);

    protected override bool GameOverShown => IsDead;

    protected override int NextLevelIndex => ActiveBuildIndex + 1;

    protected override int ReplayLevelIndex => ActiveBuildIndex;

    /// <summary>The player's death: the game-over panel 3 s of game time later.</summary>
    public void GameOver() => StartCoroutine(GameOverRoutine());

    private IEnumerator GameOverRoutine()
    {
        yield return _gameOverWait;
        IsDead = true;
        ShowGameOverPanel();
    }

    protected override void ResumeSoundForMenu() => PlayMusic();

    protected override void UnlockOnClear()
    {
        // With active index 4 this unlocks level 5, the same index NextLevelIndex gives.
        int next = ActiveBuildIndex + 1;
        World.Log.Write(next.ToString(System.Globalization.CultureInfo.InvariantCulture));
        World.Prefs.SetInt(Core.PrefKeys.Level(next), 1);
    }

    protected override void AfterClearPaid()
    {
        setCashText();
        if (askToReview) NativeReviewRequest.RequestReview(World);
    }
}
