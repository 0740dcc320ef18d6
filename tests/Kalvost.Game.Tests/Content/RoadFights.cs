using System.Numerics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Game.AI;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Content;

/// <summary>
/// How the headless roads fight: the player stands where he was placed and swings, turned toward the
/// nearest standing enemy in reach before each swing, as a player would.
/// </summary>
internal static class RoadFights
{
    /// <summary>
    /// Swings until <paramref name="done"/> holds (a face-nearest every 40 frames, attack held for 3),
    /// checking <paramref name="eachFrame"/> after every frame; fails with where everyone stood.
    /// </summary>
    public static void Fight(HeadlessHost host, gamecontroller c, Func<bool> done, int maxFrames, Action? eachFrame = null)
    {
        var w = host.World;
        var input = w.GetOrAddSystem<InputState>();
        for (int frame = 0; frame < maxFrames && !done(); frame++)
        {
            if (frame % 40 == 0) FaceNearest(c);
            input.SetKey(KeyCode.Mouse0, frame % 40 < 3);
            host.Step();
            eachFrame?.Invoke();
        }
        input.SetKey(KeyCode.Mouse0, false);
        Assert.True(done(), "fight not won: " + c.Player!.Transform.Position + " " + string.Join(";", w.FindObjectsOfType<EnemyAI>().Select(e => e.Name + e.Transform.Position + "/" + e.enemyState + "/" + e.health)));
        Assert.False(c.playerController!.IsDead);
    }

    /// <summary>Fights with the check every level road makes: its exit never opens while counted enemies stand.</summary>
    public static void Fight(HeadlessHost host, gamecontroller c, Func<bool> done, int maxFrames, GameObject exit, EnemyCounter counter) =>
        Fight(host, c, done, maxFrames, () => Assert.False(exit.ActiveSelf && counter.count > 0, "the exit opened with enemies standing"));

    /// <summary>Turns the player toward the nearest standing enemy within 3 m, if any.</summary>
    public static void FaceNearest(gamecontroller c)
    {
        var me = c.Player!.Transform;
        EnemyAI? nearest = null;
        float best = float.MaxValue;
        foreach (var e in me.GameObject.World.FindObjectsOfType<EnemyAI>())
        {
            if (e.health <= 0) continue;
            float d = Vector3.DistanceSquared(e.Transform.Position, me.Position);
            if (d < best) (best, nearest) = (d, e);
        }
        if (nearest is null || best > 9f) return;
        var to = nearest.Transform.Position - me.Position;
        me.Rotation = Kalvost.Engine.Mathematics.MathUtil.Euler(0, MathF.Atan2(to.X, to.Z) * 180f / MathF.PI, 0);
    }
}
