/*
 * Puts the player in front of level 6's training dummy, lights the fire and taps the attack button
 * until the dummy burns or 240 steps have passed. The blow must cost health and set it alight.
 */
using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Content;

public sealed class TrainingDummyTests
{
    [Fact]
    public void The_villages_dummy_takes_the_blade_and_burns_once_the_fire_is_lit()
    {
        var host = new HeadlessHost();
        var w = host.World;
        KalvostGame.Configure(w);
        w.Scenes.LoadScene(SceneIndex.LevelBuildIndex(6));
        host.Step(70);
        var c = w.FindObjectOfType<gamecontroller>()!;
        var dummy = w.FindObjectOfType<zDummyAi>()!;
        var player = c.Player!.Transform;
        // The player stands 1.3 short of the dummy along Z, and a zero rotation faces him along
        // positive Z, towards it.
        player.Position = StoryLevels.TrainingDummyPlace + new Vector3(0, 0.05f, -1.3f);
        player.Rotation = MathUtil.Euler(0, 0, 0);
        w.FindObjectOfType<ParticleOnOff>()!.FireOn();
        int before = dummy.health;
        var input = w.GetOrAddSystem<InputState>();
        for (int frame = 0; frame < 240 && !dummy.Burning; frame++)
        {
            // The button is down for 3 steps in every 40 (0 to 2, 40 to 42 and so on), so there
            // are up to six separate presses instead of one long hold.
            input.SetKey(KeyCode.Mouse0, frame % 40 < 3);
            host.Step();
        }
        Assert.True(dummy.health < before, "no blow reached the dummy");
        Assert.True(dummy.Burning);
    }
}
