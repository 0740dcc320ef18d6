using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Level;

/// <summary>Level 1 played for its objective: both waves fall to the player's sword, the kills show, and only then the exit opens and pays once.</summary>
public sealed class LevelOneObjectiveRoadTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static Kalvost.Engine.Objects.GameObject Named(World w, string name) => w.Objects.Snapshot().Single(o => o.Name == name);

    [Fact]
    public void Both_waves_fall_to_the_sword_the_kills_show_and_the_exit_opens_only_after_and_pays_once()
    {
        var log = new Kalvost.Engine.Diagnostics.EngineLog();
        var host = new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
        var w = host.World;
        KalvostGame.Configure(w);
        w.Scenes.LoadScene(SceneIndex.LevelBuildIndex(1));
        host.Step(70);
        var c = w.FindObjectOfType<gamecontroller>()!;
        c.playerController!.HealthRecovery = 0f;
        var counter = w.FindObjectOfType<EnemyCounter>()!;
        Assert.Equal(5, counter.count); // two on the way in, three asleep in the east yard
        var exit = Named(w, "Exit");
        var kills = w.Find("HUD Canvas/HUD/Kills")!.GetComponent<Kalvost.Engine.UI.Text>()!;
        var notice = Named(w, "CheckpointNotice");
        Assert.False(Named(w, "Objective").ActiveSelf);
        host.StepSeconds(2);
        Assert.True(Named(w, "Objective").ActiveSelf); // shown 3 s in
        var input = w.GetOrAddSystem<InputState>();
        double firstWaveDown = 0;

        void Fight(int maxFrames)
        {
            for (int frame = 0; frame < maxFrames && w.FindObjectsOfType<EnemyAI>().Length > 0; frame++)
            {
                input.SetKey(KeyCode.Mouse0, frame % 40 < 3);
                host.Step();
                Assert.False(exit.ActiveSelf && counter.count > 0, "the exit opened with enemies standing");
                if (notice.ActiveSelf && firstWaveDown == 0) firstWaveDown = w.Time.Time;
            }
            input.SetKey(KeyCode.Mouse0, false);
            Assert.True(w.FindObjectsOfType<EnemyAI>().Length == 0, kills.Content + " " + c.Player!.Transform.Position + " " + string.Join(";", w.FindObjectsOfType<EnemyAI>().Select(e => e.Transform.Position + "/" + e.enemyState + "/" + e.health)));
        }

        Fight(5400);
        Assert.False(exit.ActiveSelf);
        Assert.Equal("2", kills.Content);
        Assert.True(notice.ActiveSelf, "two kills open the checkpoint");
        Assert.True(Named(w, "Checkpoint").ActiveSelf);
        host.StepSeconds(5);
        Assert.False(exit.ActiveSelf); // the yard still holds three
        Assert.Equal("", notice.GetComponent<Kalvost.Engine.UI.Text>()!.Content); // the notice went after 3 s

        // into the east yard: the second wave wakes
        c.Player!.Transform.Position = new Vector3(27, 0.05f, 17);
        host.Step(5);
        Assert.Equal(3, w.FindObjectsOfType<EnemyAI>().Length);
        Fight(18000);
        Assert.Equal("5", kills.Content);
        Assert.False(c.playerController.IsDead);
        Assert.True(host.StepUntil(() => exit.ActiveSelf, 300)); // 4 s after the last fell

        counter.OnDeath(); // a repeated all-dead call opens nothing twice and pays nothing
        c.Player.Transform.Position = exit.Transform.Position - new Vector3(0, 0.9f, 0);
        Assert.True(host.StepUntil(() => c.LevelClearPanel!.ActiveSelf, 400));
        output.WriteLine($"level 1 cleared after {w.Time.Time:0} s of game time");
        w.Time.TimeScale = 1f;
        host.StepSeconds(6);
        Assert.Equal(500, w.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, w.Prefs.GetInt("4"));
    }
}
