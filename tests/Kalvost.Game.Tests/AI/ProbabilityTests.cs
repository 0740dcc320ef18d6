/*
 * Tests how an enemy turns the weights of its attack profiles into a table of draws and picks a
 * profile from it. Enemy builds a seeded enemy with one profile per weight, and the step it runs
 * fills problistInt. Draw then calls SetpriorityProbability and works out the chosen profile from
 * the delay it left behind. The fixed seeds make the counted draws repeatable.
 */
using System.Numerics;
using Kalvost.Game.AI;
using static Kalvost.Game.AI.EnemyAI;

namespace Kalvost.Game.Tests.AI;

public class ProbabilityTests
{
    private static EnemyAI Enemy(int seed, params float[] weights)
    {
        var arena = new EnemyArena(seed, navigation: false);
        var e = arena.AddBareEnemy(Vector3.Zero);
        e.probability = new Probability[weights.Length];
        for (int i = 0; i < weights.Length; i++)
            e.probability[i] = new Probability { index = i, maxProbability = weights[i], attackDelayTime = 100 + i };
        arena.Step();
        return e;
    }

    /// <summary>Which profile a draw picked (profile i sets attackDelayTime to 100 + i).</summary>
    private static int Draw(EnemyAI e)
    {
        // The -1 shows up a draw that changed nothing: the result would be -101, which cannot pass
        // for a profile.
        e.attackDelayTime = -1;
        e.SetpriorityProbability();
        return (int)e.attackDelayTime - 100;
    }

    /// <summary>
    /// Weights become rounded percentages of their sum. Three equal weights give 33 each, so 99
    /// slots; 33.5, 33.5 and 33 give 34 + 34 + 33 = 101. Negative and NaN weights count as nothing,
    /// which leaves the 2 with all 100 slots.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f, 1f }, 99)]
    [InlineData(new[] { 50f, 30f, 20f }, 100)]
    [InlineData(new[] { 33.5f, 33.5f, 33f }, 101)]
    [InlineData(new[] { 5f }, 100)]
    [InlineData(new[] { 0f, 0f }, 0)]
    [InlineData(new[] { -3f, float.NaN, 2f }, 100)]
    public void The_draw_table_holds_each_index_once_per_rounded_percent(float[] weights, int size)
        => Assert.Equal(size, Enemy(3, weights).problistInt.Count);

    [Fact]
    public void Equal_weights_short_of_a_hundred_slots_always_draw_a_real_profile()
    {
        var e = Enemy(11, 1f, 1f, 1f);
        var seen = new int[3];
        for (int i = 0; i < 3000; i++) seen[Draw(e)]++;
        // 3000 draws over three equal profiles average 1000 each, and 150 either way is more than
        // five standard deviations.
        Assert.All(seen, n => Assert.InRange(n, 850, 1150));
    }

    [Fact]
    public void A_zero_weight_is_never_drawn_and_a_single_profile_always_is()
    {
        var e = Enemy(5, 0f, 1f);
        for (int i = 0; i < 500; i++) Assert.Equal(1, Draw(e));
        // Only the share matters, so a lone weight of 0.01 still fills the table.
        var single = Enemy(5, 0.01f);
        for (int i = 0; i < 100; i++) Assert.Equal(0, Draw(single));
    }

    [Fact]
    public void Weights_follow_their_share_with_a_seeded_source()
    {
        var e = Enemy(21, 60f, 30f, 10f);
        var seen = new int[3];
        for (int i = 0; i < 10000; i++) seen[Draw(e)]++;
        Assert.InRange(seen[0], 5700, 6300);
        Assert.InRange(seen[1], 2700, 3300);
        Assert.InRange(seen[2], 800, 1200);
    }

    [Fact]
    public void With_a_hundred_and_one_slots_the_last_one_is_never_reached()
    {
        var e = Enemy(9, 33.5f, 33.5f, 33f);
        // The table is replaced by hand: slots 0 to 99 hold profile 0 and slot 100 holds profile
        // 2. A draw of 2 would mean the picker had reached past slot 99.
        e.problistInt.Clear();
        for (int i = 0; i < 100; i++) e.problistInt.Add(0);
        e.problistInt.Add(2);
        for (int i = 0; i < 2000; i++) Assert.Equal(0, Draw(e));
    }

    [Fact]
    public void An_empty_table_or_an_index_outside_the_profiles_keeps_the_timings()
    {
        var e = Enemy(1, 0f, 0f);
        e.attackDelayTime = 42;
        e.SetpriorityProbability();
        Assert.Equal(42, e.attackDelayTime);
        var bad = Enemy(1, 1f);
        // Index 7 points past the single profile, so the draw finds a slot but no profile to copy
        // timings from.
        bad.probability[0].index = 7;
        bad.BuildProbabilityTable();
        bad.attackDelayTime = 42;
        bad.SetpriorityProbability();
        Assert.Equal(42, bad.attackDelayTime);
    }

    [Fact]
    public void The_same_seed_shuffles_the_same_way()
    {
        var a = Enemy(77, 50f, 30f, 20f).problistInt;
        var b = Enemy(77, 50f, 30f, 20f).problistInt;
        var c = Enemy(78, 50f, 30f, 20f).problistInt;
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }
}
