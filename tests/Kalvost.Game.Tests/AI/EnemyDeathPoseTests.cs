using System.Numerics;
using Kalvost.Engine.Rendering;
using Kalvost.Game.Content.Enemies;

namespace Kalvost.Game.Tests.AI;

/// <summary>A dead enemy's drawn body falls instead of standing frozen until it is removed.</summary>
public class EnemyDeathPoseTests
{
    public static TheoryData<string> Builds => new() { "Fighter", "Troll", "Gunman" };

    [Theory]
    [MemberData(nameof(Builds))]
    public void A_killed_enemy_is_drawn_falling_and_lying_until_removed(string kind)
    {
        var build = kind switch { "Troll" => EnemyBuild.Troll, "Gunman" => EnemyBuild.Gunman, _ => EnemyBuild.Fighter };
        var arena = new EnemyArena();
        arena.AddPlayer(Vector3.Zero);
        var enemy = arena.AddEnemy(build, new Vector3(0, 0, 3), 180f);
        arena.StepSeconds(4); // found the player and closed in
        var rig = enemy.GetComponentInChildren<CharacterRig>()!;
        // a lethal blow: the heavy reaction starts on the attack layer, then death
        enemy.Damage(100000, null);
        Assert.True(enemy.IsDead);
        arena.StepSeconds(0.3);
        int frames = 0;
        float last = -1f;
        while (!enemy.IsDestroyed)
        {
            Assert.Equal("death", rig.Pose.PoseName);
            Assert.True(rig.Pose.NormalizedTime >= last, "the fall runs forward and holds at its end");
            last = rig.Pose.NormalizedTime;
            arena.Step();
            Assert.True(++frames < 60 * 6, "the body is removed after its seconds");
        }
        Assert.True(last >= 1f, $"the body ends lying down (fall at {last})");
    }
}
