/*
 * Plays a whole fight to show that enemy AI, melee hits, health and death reporting work together.
 * Three fighters approach a player who never moves but swings a wide sword on a fixed rhythm, and
 * the test watches a shared death counter and the player's health until all three are dead or time
 * runs out.
 */
using System.Numerics;
using Kalvost.Engine.Physics;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Game.Tests.AI;

public class FightTests
{
    [Fact]
    public void Three_fighters_close_in_strike_the_player_and_fall_to_a_steady_sword()
    {
        var arena = new EnemyArena(seed: 12);
        var player = arena.AddPlayer(Vector3.Zero, maxHealth: 1000f);
        var manager = player.AddComponent<MeleeManager>();
        var sword = arena.World.CreateObject("Sword", player.Transform).AddComponent<PlayerMeleeWeapon>(w =>
        {
            w.MinDamage = 10;
            w.MaxDamage = 20;
        });
        var blade = arena.World.CreateObject("Blade", sword.Transform);
        blade.Transform.LocalPosition = new Vector3(0, 1f, 0);
        blade.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = 2.2f; // a wide sweep: whoever stands close is struck
        });
        var box = blade.AddComponent<MeleeHitBox>();
        // The link is needed both ways: the hitbox knows its weapon, and the weapon lists the
        // hitbox.
        box.Weapon = sword;
        sword.HitBoxes.Add(box);
        manager.SetRightWeapon(sword);

        var enemies = new[]
        {
            arena.AddEnemy(EnemyBuild.Fighter, new Vector3(-4, 0, 6), 180f),
            arena.AddEnemy(EnemyBuild.Fighter, new Vector3(0, 0, 9), 180f),
            arena.AddEnemy(EnemyBuild.Fighter, new Vector3(5, 0, 5), 200f),
        };
        var counter = arena.World.CreateObject("Counter").AddComponent<CountingCounter>();
        foreach (var e in enemies) e.enemyCounter = counter;

        double t = 0;
        float lowest = 1000f;
        // The limit is 90 simulated seconds, about 113 swings. If it is reached, the loop ends and
        // the death count below fails instead of the test hanging.
        while (counter.Deaths < 3 && t < 90)
        {
            // one swing every 0.8 s: 0.3 s open, 0.5 s closed
            manager.SetActiveAttack(MeleeBodyPart.RightWeapon, true, 1f);
            arena.StepSeconds(0.3);
            manager.SetActiveAttack(MeleeBodyPart.RightWeapon, false);
            arena.StepSeconds(0.5);
            t += 0.8;
            // Sampled after each swing, so damage counts even if health has risen again by the
            // end.
            lowest = MathF.Min(lowest, arena.PlayerController!.CurrentHealth);
        }
        Assert.Equal(3, counter.Deaths);
        Assert.True(lowest < 1000f, "the enemies landed hits");
        Assert.True(arena.PlayerController!.CurrentHealth > 0f);
        // Dead enemies must also leave the player's sensor list.
        Assert.Empty(arena.Sensor!.enemyList);
    }
}
