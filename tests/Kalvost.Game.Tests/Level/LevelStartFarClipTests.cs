/*
 * Loads level 1 with a saved quality preset and reads the camera's far clip after one step: 35 for
 * preset 4, 100 for 1, 3 and 0.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Level;

/// <summary>The saved preset reaches the real level's camera range when the level starts.</summary>
public class LevelStartFarClipTests
{
    [Theory]
    [InlineData(4, 35f)]
    [InlineData(1, 100f)]
    [InlineData(3, 100f)]
    [InlineData(0, 100f)]
    public void Story_level_starts_with_the_far_clip_of_the_saved_preset(int saved, float far)
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        // Must precede the load, as the preset is applied when the level starts.
        host.World.Prefs.SetInt(PrefKeys.QualitySettings, saved);
        host.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(1));
        host.Step();
        var c = host.World.FindObjectOfType<gamecontroller>()!;
        Assert.NotNull(c.cam);
        Assert.Equal(far, c.cam!.FarClip);
    }
}
