/*
 * Checks the client's room member list against a simple sorted model and against its rule on actor
 * numbers. The theory applies the same random joins and leaves to a NetRoom and a
 * SortedDictionary, then compares order, identity and lookup by number. Fixed seeds select the
 * sequence of operations.
 */
using Kalvost.Net.Client;

namespace Kalvost.Net.Tests;

public sealed class PlayerListTests
{
    [Theory]
    [InlineData(1, 5_000)]
    [InlineData(2, 20_000)]
    [InlineData(3, 300)]
    public void Members_stay_in_actor_order_through_joins_and_leaves_as_a_sorted_model_does(int seed, int steps)
    {
        var rng = new Random(seed);
        var room = new NetRoom("r");
        var model = new SortedDictionary<int, NetPlayer>();
        int next = 1;
        for (int step = 0; step < steps; step++)
        {
            // An empty model forces a join, as there is nobody to remove. Otherwise 55 joins to 45
            // leaves grow the list by about one member in ten steps.
            if (model.Count == 0 || rng.Next(100) < 55)
            {
                next += rng.Next(1, 4); // numbers only grow; some are never seen (seats that came and went elsewhere)
                var p = new NetPlayer(next, "", "", false);
                Assert.True(room.TryAdd(p));
                model.Add(next, p);
            }
            else
            {
                int actor = model.Keys.ElementAt(rng.Next(model.Count));
                room.Remove(actor);
                model.Remove(actor);
            }
            if (step % 97 == 0 || model.Count < 3)
            {
                Assert.Equal(model.Values, room.Members);
                // The stride samples about ten positions at most: 25 members give a stride of 3
                // and indexes 0, 3, up to 24.
                for (int i = 0; i < model.Count; i += 1 + model.Count / 10) Assert.Same(model.Values.ElementAt(i), room.Members[i]);
            }
        }
        Assert.Equal(model.Values, room.Members);
        Assert.Equal(model.Count, room.Members.Count);
        Assert.All(model, kv => Assert.Same(kv.Value, room.GetPlayer(kv.Key)));
    }

    [Fact]
    public void A_member_below_or_at_the_last_actor_number_is_refused_even_after_it_left()
    {
        var room = new NetRoom("r");
        Assert.True(room.TryAdd(new NetPlayer(4, "", "", false)));
        Assert.False(room.TryAdd(new NetPlayer(4, "", "", false)));
        Assert.False(room.TryAdd(new NetPlayer(2, "", "", false)));
        room.Remove(4);
        // The highest number seen outlives its player, so 4 stays refused in an empty room while 5
        // is accepted next.
        Assert.False(room.TryAdd(new NetPlayer(4, "", "", false)));
        Assert.True(room.TryAdd(new NetPlayer(5, "", "", false)));
        Assert.Equal([5], room.Members.Select(p => p.ActorNumber));
        Assert.Throws<ArgumentOutOfRangeException>(() => room.Members[1]);
    }
}
