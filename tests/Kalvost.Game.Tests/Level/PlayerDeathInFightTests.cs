using Kalvost.Engine;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Prefs;
using Kalvost.Game.Content;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Level;

/// <summary>The level's fast recovery must not make the player immortal.</summary>
public class PlayerDeathInFightTests
{
    [Fact]
    public void Two_fighters_and_a_gunman_wear_down_a_player_who_stands_and_takes_it()
    {
        var log = new EngineLog();
        var host = new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(2));
        host.Step(70);
        var c = host.World.FindObjectOfType<gamecontroller>()!;
        var player = c.playerController!;
        Assert.Equal(1000f, player.HealthRecovery); // the level's rate is kept
        // with the level's second wave asleep in the clearing the fight runs differently: three minutes, not two
        Assert.True(host.StepUntil(() => player.IsDead, 60 * 180), $"alive with {player.CurrentHealth} HP after three minutes of blows");
        Assert.True(host.StepUntil(() => c.gameoverPanel!.ActiveSelf, 60 * 5));
    }
}
