/*
 * Adds 5000 keys to a CellMap created with 4, then checks that stored keys return their own values
 * and absent ones null.
 */
using Kalvost.Engine.Physics;

namespace Kalvost.Engine.Tests.Physics;

public class CellMapTests
{
    [Fact]
    public void Finds_every_key_after_growing_and_misses_absent_ones()
    {
        var map = new CellMap<string>(4);
        var keys = new List<long>();
        for (long i = 0; i < 5000; i++) keys.Add(i * 2_097_152L + (i % 7) * 3); // clustered keys, as cell keys are
        foreach (var k in keys) map.Add(k, "v" + k);
        Assert.Equal(keys.Count, map.Count);
        foreach (var k in keys) Assert.Equal("v" + k, map.Get(k));
        // The first two keys are 0 and 2,097,155, so 1 falls between them.
        Assert.Null(map.Get(1));
        Assert.Null(map.Get(long.MaxValue));
    }
}
