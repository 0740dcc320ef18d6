/*
 * Checks enemy hit boxes, the bar above an enemy and the HUD texts by stepping an `EnemyArena`
 * clock by hand. Each test builds its own arena, lets at least one step pass so that components
 * have started, then changes a value or switches a box and reads the outcome. The hit-box tests
 * read the player's health, the others the slider or text that mirrors a value.
 */
using System.Numerics;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;
using Kalvost.Game.Level;
using Kalvost.Game.Tests.AI;

namespace Kalvost.Game.Tests.Level;

public class HudAndHitBoxTests
{
    [Fact]
    public void A_player_inside_a_flickering_hit_box_is_hurt_at_most_once_a_second()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 0.9f), maxHealth: 1000f);
        var e = arena.AddEnemy(EnemyBuild.Fighter, Vector3.Zero, configure: x => x.dummyDamage = new(25f));
        arena.StepSeconds(2.1);
        // With the enemy's own updates off, the loop below sets the rhythm of the box.
        e.Enabled = false;
        var box = e.hitbox!;
        var hp = arena.PlayerController!;
        // switch the box on and off every 0.2 s for 2.5 s while the player stands in it
        float[] healthAt = new float[13];
        for (int i = 0; i < 13; i++)
        {
            box.SetActive(true);
            arena.StepSeconds(0.1);
            box.SetActive(false);
            arena.StepSeconds(0.1);
            healthAt[i] = hp.CurrentHealth;
        }
        // every 0.2 s the box touches the player anew; a hit needs a full second of cool-down
        var hits = new List<int>();
        // One pass takes 0.2 s, so a one-second cool-down spans five passes, or six when frame
        // rounding pushes it over. The first hit falls in pass 0, which leaves room for exactly
        // three in 13 passes: 1000, 975, 950, 925.
        float last = 1000f;
        for (int i = 0; i < healthAt.Length; i++)
        {
            if (healthAt[i] < last) hits.Add(i);
            Assert.True(last - healthAt[i] is 0f or 25f, "one hit of 25 at a time");
            last = healthAt[i];
        }
        Assert.Equal(0, hits[0]);
        Assert.True(hits.Count == 3, string.Join(",", hits));
        for (int k = 1; k < hits.Count; k++) Assert.InRange(hits[k] - hits[k - 1], 5, 6);
    }

    [Fact]
    public void A_dead_enemy_hit_box_hurts_no_more()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 0.9f));
        var e = arena.AddEnemy(EnemyBuild.Fighter, Vector3.Zero);
        arena.StepSeconds(2.1);
        e.Die();
        // The box is forced on after the death, so unchanged health shows that the dead enemy
        // deals no damage, not merely that its box was off.
        e.hitbox!.SetActive(true);
        arena.StepSeconds(0.3);
        Assert.Equal(1000f, arena.PlayerController!.CurrentHealth);
    }

    [Fact]
    public void The_health_bar_follows_the_enemy()
    {
        var arena = new EnemyArena();
        arena.AddPlayer(new Vector3(0, 0, 10));
        var go = arena.World.Instantiate(EnemyPrefabs.Fighter);
        var e = go.GetComponent<EnemyAI>()!;
        arena.Step();
        var bar = go.GetComponentInChildren<SliderHealtj>()!;
        e.health = 37f;
        arena.Step();
        Assert.Equal(37f, bar.slider!.Value);
        e.Die();
        Assert.False(e.slider!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_hud_timer_shows_sixty_for_one_frame_then_rolls_over()
    {
        var arena = new EnemyArena(navigation: false);
        var hud = arena.World.CreateObject("HUD").AddComponent<Timerandhealth>(h =>
        {
            h.timer = arena.World.CreateObject("t").AddComponent<Text>();
        });
        arena.Step();
        // Clears the time gathered by the step above. Then 59.5 shows 59, and 59.5 + 0.75 = 60.25
        // still shows "0:60"; only the following call turns it into a minute, written "1:0"
        // without padding.
        hud.secondsCount = 0f;
        hud.TimerStep(59.5f);
        Assert.Equal("0:59", hud.timer!.Content);
        hud.TimerStep(0.75f);
        Assert.Equal("0:60", hud.timer.Content);
        hud.TimerStep(0.25f);
        Assert.Equal("1:0", hud.timer.Content);
        Assert.Equal(1, hud.minuteCount);
    }

    [Fact]
    public void The_hud_shows_player_health_and_the_class_wide_kill_count()
    {
        var arena = new EnemyArena(navigation: false);
        arena.AddPlayer(Vector3.Zero);
        var hud = arena.World.CreateObject("HUD").AddComponent<Timerandhealth>(h =>
        {
            h.Phealth = arena.World.CreateObject("h").AddComponent<Text>();
            h.enemy = arena.World.CreateObject("k").AddComponent<Text>();
        });
        arena.Step();
        Assert.Equal("1000", hud.Phealth!.Content);
        Assert.Equal("0", hud.enemy!.Content);
        arena.PlayerController!.CurrentHealth = 87.5f;
        // The count is set through the class and not the HUD instance, so the write runs inside
        // this world's dispatch scope.
        using (arena.World.Dispatching()) Timerandhealth.num = 3;
        arena.Step();
        Assert.Equal("87.5", hud.Phealth.Content);
        Assert.Equal("3", hud.enemy.Content);
    }
}
