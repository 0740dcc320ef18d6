/*
 * Plays level 5 without a window from the load to the start of level 6. The player is set down
 * beside three groups of zombies in turn, and at each stop the loop turns him to the nearest one
 * and presses the attack until the enemy counter has dropped far enough. The companion fights
 * alongside, and her hits are read from the log. After that the test checks the panel, the payment
 * and the unlock, and leaves through the panel's button.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Content;

/// <summary>
/// Level 5 played headless: Maila joins, the player is placed by each group of zombies and swings at
/// the nearest while Maila strikes them too; every zombie's first collapse counts, the counted group
/// clears the level, which pays once.
/// </summary>
public sealed class LevelFiveRoadTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private readonly HeadlessHost _host = NewHost();
    private World W => _host.World;
    private InputState Input => W.GetOrAddSystem<InputState>();

    private static HeadlessHost NewHost()
    {
        var log = new Kalvost.Engine.Diagnostics.EngineLog();
        return new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
    }

    /// <summary>
    /// Turns the player towards the closest zombie that has got up. The distances are squared, so
    /// the limit of 9 means 3 units; with nobody that near he keeps his direction.
    /// </summary>
    private void FaceNearest(gamecontroller1 c)
    {
        var me = c.Player!.Transform;
        ZombieAI? nearest = null;
        float best = float.MaxValue;
        foreach (var z in W.FindObjectsOfType<ZombieAI>())
        {
            if (!z.gotUp) continue;
            float d = Vector3.DistanceSquared(z.Transform.Position, me.Position);
            if (d < best) (best, nearest) = (d, z);
        }
        if (nearest is null || best > 9f) return;
        var to = nearest.Transform.Position - me.Position;
        // X comes before Z because the angle is measured from +Z: a target straight along +Z gives
        // 0 degrees, one along +X gives 90.
        me.Rotation = Kalvost.Engine.Mathematics.MathUtil.Euler(0, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0);
    }

    [Fact]
    public void Maila_joins_the_zombies_fall_with_her_help_and_the_crypt_clears_and_pays_once()
    {
        KalvostGame.Configure(W);
        W.Scenes.LoadScene(SceneIndex.LevelBuildIndex(5));
        _host.Step(3);
        var c = W.FindObjectOfType<gamecontroller1>()!;
        // She starts out disabled, so the search has to include inactive objects.
        var maila = W.FindObjectOfType<Maila>(includeInactive: true)!;
        Assert.False(maila.Enabled);
        _host.StepSeconds(0.15);
        Assert.True(maila.Enabled);
        // the environment keeps the gameplay scene active, so Next and the unlock name level 6
        Assert.Equal(SceneIndex.LevelBuildIndex(5), W.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(W.Scenes.GetSceneByName("ENV 5"));
        var counter = W.FindObjectOfType<EnemyCounter>()!;
        Assert.Equal(FloodedCrypt.ZombiePlaces.Length, counter.count);
        int cashBefore = W.Prefs.GetInt(PrefKeys.Cash);
        var player = W.FindObjectOfType<Kalvost.Toolkit.Character.ThirdPersonController>()!;

        int groupEnd = 0;
        // The third number is how many zombies must have fallen in total after that stop, not in
        // that group: 2, then 3 more make 5, then 2 more make 7.
        foreach (var (x, z, upTo) in new[] { (0f, -10f, 2), (0f, 4f, 5), (0f, 19f, 7) })
        {
            c.Player!.Transform.Position = new Vector3(x, 0.05f, z);
            // The counter runs downwards, so the total fallen is turned into the number that may
            // be left.
            int target = FloodedCrypt.ZombiePlaces.Length - upTo;
            for (int frame = 0; frame < 60 * 120 && counter.count > target; frame++)
            {
                // He turns on the same frame as the press begins, once every 40 frames, so each
                // swing starts out aimed at the nearest zombie.
                if (frame % 40 == 0) FaceNearest(c);
                Input.SetKey(KeyCode.Mouse0, frame % 40 < 3);
                _host.Step();
            }
            // The loop can end in the middle of a press; letting go here keeps the key from
            // staying down into the next group.
            Input.SetKey(KeyCode.Mouse0, false);
            Assert.True(counter.count <= target, $"group {groupEnd + 1} still stands: {counter.count} left; " +
                string.Join(";", W.FindObjectsOfType<ZombieAI>().Select(q => q.Name + q.Transform.Position + "/" + q.CurrentHealth)));
            groupEnd++;
            Assert.False(player.IsDead, "the zombies killed the player");
        }
        // Counts the log lines that read exactly "hit zombie", so a change of that wording would
        // make this zero.
        int companionHits = W.Log.Lines.Count(l => l == "hit zombie");
        output.WriteLine($"companion strikes {companionHits}, player health {player.CurrentHealth}");
        Assert.True(companionHits > 0, "Maila never struck");
        // the counted group clears the level 4 s after the last first collapse
        Assert.True(_host.StepUntil(() => c.LevelClearPanel!.ActiveSelf, 60 * 6));
        Assert.Equal(0f, W.Time.TimeScale);
        Assert.Equal(cashBefore + 1500, W.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, W.Prefs.GetInt(PrefKeys.Level(SceneIndex.LevelBuildIndex(6))));
        // Clearing the level again by hand must leave the cash as it is.
        c.LevelClear();
        Assert.Equal(cashBefore + 1500, W.Prefs.GetInt(PrefKeys.Cash));
        c.LevelClearButton(0);
        Assert.True(_host.StepUntil(() => W.Scenes.ActiveScene.BuildIndex == SceneIndex.LevelBuildIndex(6), 600));
    }
}
