/*
 * Loads a level, presses button 1 of the pause menu or of the game-over panel, and follows the
 * reload through to its end. Both buttons must attach a restart component to the controller and
 * show the loading screen with its progress bar. The old controller's destruction marks the end of
 * the reload, after which the fixture hands out the new one.
 */
using Kalvost.Game.Menu;
using Kalvost.Game.Tests.Level;

namespace Kalvost.Game.Tests.Menu;

/// <summary>The pause panel's Restart and the game-over Retry go through the level's restarter, behind the loading screen.</summary>
public class RestartTests
{
    [Theory]
    [InlineData("pause")]
    [InlineData("game over")]
    public void Restart_reloads_the_same_level_behind_the_loading_screen(string from)
    {
        var f = new LevelFixture();
        f.Load(3);
        var c = f.Controller;
        if (from == "pause") c.PauseMenuButton(1);
        else c.GameOverbutton(1);

        Assert.NotNull(c.GetComponent<restart>());
        Assert.True(c.LoadingScreen!.ActiveSelf);
        Assert.True(c.ProgressBar!.GameObject.ActiveSelf);
        // Time must run at normal speed during the reload, also when it was asked for from the
        // pause menu.
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.True(f.Host.StepUntil(() => c.IsDestroyed, 120));
        f.Host.Step();
        // The same build index with a different controller instance proves that the level was
        // really loaded again.
        Assert.Equal(c.GameObject.Scene.BuildIndex, f.Controller.GameObject.Scene.BuildIndex);
        Assert.NotSame(c, f.Controller);
    }

    [Theory]
    [InlineData("pause", 1)]
    [InlineData("game over", 1)]
    [InlineData("pause", 2)]
    [InlineData("game over", 2)]
    public void The_companion_levels_restart_through_the_same_restarter(string from, int level)
    {
        var f = new CompanionLevelFixture();
        f.Load(level);
        var c = f.Controller;
        if (from == "pause") c.PauseMenuButton(1);
        else c.GameOverbutton(1);

        Assert.NotNull(c.GetComponent<restart>());
        Assert.True(c.LoadingScreen!.ActiveSelf);
        Assert.True(c.ProgressBar!.GameObject.ActiveSelf);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.True(f.Host.StepUntil(() => c.IsDestroyed, 120));
        f.Host.Step();
        Assert.Equal(level, f.Controller.GameObject.Scene.BuildIndex);
        Assert.NotSame(c, f.Controller);
    }
}
