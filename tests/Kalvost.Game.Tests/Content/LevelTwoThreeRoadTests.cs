using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Content;

/// <summary>
/// Levels 2, 3, 6 and 8 played for their objectives: both waves fall to the player's sword, the kills
/// show, and only then the exit opens and pays once.
/// </summary>
public sealed class LevelTwoThreeRoadTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private static GameObject Named(World w, string name) => w.Objects.Snapshot().Single(o => o.Name == name);

    public static TheoryData<int, int, int, Vector3> Levels => new()
    {
        // level, first wave, second wave, where the side area's volume wakes the second wave
        { 2, 3, 3, new Vector3(-27, 0.05f, 3) },
        { 3, 3, 4, new Vector3(26, 0.05f, -9) },
        { 6, 4, 3, new Vector3(-27, 0.05f, 3) },
        { 8, 3, 4, new Vector3(26, 0.05f, -9) },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Both_waves_fall_to_the_sword_the_kills_show_and_the_exit_opens_only_after_and_pays_once(int level, int firstWave, int secondWave, Vector3 sideArea)
    {
        var log = new Kalvost.Engine.Diagnostics.EngineLog();
        var host = new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
        var w = host.World;
        KalvostGame.Configure(w);
        int buildIndex = SceneIndex.LevelBuildIndex(level);
        w.Scenes.LoadScene(buildIndex);
        host.Step(70);
        if (level == 3)
        {
            // the hall opens with its cutscene: the player skips it with K
            host.StepSeconds(0.5);
            Assert.True(Named(w, "DialogueBox").ActiveSelf);
            var k = w.GetOrAddSystem<InputState>();
            k.SetKey(KeyCode.K, true);
            host.Step();
            k.SetKey(KeyCode.K, false);
            host.Step();
            Assert.False(Named(w, "DialogueBox").ActiveSelf);
        }
        var c = w.FindObjectOfType<gamecontroller>()!;
        c.playerController!.HealthRecovery = 0f;
        int pay = c.coins;
        Assert.True(pay > 0);
        var counter = w.FindObjectOfType<EnemyCounter>()!;
        Assert.Equal(firstWave + secondWave, counter.count); // the sleeping wave counts from the start
        Assert.Equal(firstWave, w.FindObjectsOfType<EnemyAI>().Length);
        var exit = Named(w, "Exit");
        var kills = w.Find("HUD Canvas/HUD/Kills")!.GetComponent<Text>()!;
        var notice = Named(w, "CheckpointNotice");
        host.StepSeconds(2);
        Assert.True(Named(w, "Objective").ActiveSelf); // shown 3 s in
        var input = w.GetOrAddSystem<InputState>();
        var player = c.Player!.Transform;

        void Fight(int maxFrames)
        {
            for (int frame = 0; frame < maxFrames && w.FindObjectsOfType<EnemyAI>().Length > 0; frame++)
            {
                var nearest = w.FindObjectsOfType<EnemyAI>().Select(e => e.Transform.Position).OrderBy(p => Vector3.Distance(p, player.Position)).First();
                // each swing faces the nearest enemy (the troll and the side areas' fighters come from any side)
                if (frame % 40 == 0)
                    player.Rotation = MathUtil.Euler(0, MathF.Atan2(nearest.X - player.Position.X, nearest.Z - player.Position.Z) * 180f / MathF.PI, 0);
                input.SetKey(KeyCode.Mouse0, frame % 40 < 3);
                host.Step();
                Assert.False(exit.ActiveSelf && counter.count > 0, "the exit opened with enemies standing");
            }
            input.SetKey(KeyCode.Mouse0, false);
            Assert.True(w.FindObjectsOfType<EnemyAI>().Length == 0, kills.Content + " " + player.Position + " " + string.Join(";", w.FindObjectsOfType<EnemyAI>().Select(e => e.Transform.Position + "/" + e.enemyState + "/" + e.health)));
        }

        Fight(9000);
        Assert.Equal(firstWave.ToString(System.Globalization.CultureInfo.InvariantCulture), kills.Content);
        Assert.True(Named(w, "Checkpoint").ActiveSelf, "two kills open the checkpoint");
        host.StepSeconds(5);
        Assert.False(exit.ActiveSelf); // the side area still holds its wave

        player.Position = sideArea;
        host.Step(5);
        Assert.Equal(secondWave, w.FindObjectsOfType<EnemyAI>().Length);
        Fight(18000);
        Assert.Equal((firstWave + secondWave).ToString(System.Globalization.CultureInfo.InvariantCulture), kills.Content);
        Assert.False(c.playerController.IsDead);
        Assert.True(host.StepUntil(() => exit.ActiveSelf, 300)); // 4 s after the last fell

        counter.OnDeath(); // a repeated all-dead call opens nothing twice and pays nothing
        player.Position = exit.Transform.Position - new Vector3(0, 0.9f, 0);
        Assert.True(host.StepUntil(() => c.LevelClearPanel!.ActiveSelf, 400));
        output.WriteLine($"level {level} cleared after {w.Time.Time:0} s of game time");
        w.Time.TimeScale = 1f;
        host.StepSeconds(6);
        Assert.Equal(pay, w.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, w.Prefs.GetInt(PrefKeys.Level(buildIndex + 1)));
        Assert.False(log.Contains(Kalvost.Engine.Diagnostics.EngineLog.ExceptionPrefix), string.Join("\n", log.Lines));
    }
}
