/*
 * Samples the tile noise just inside two opposite edges and expects matching results, so that
 * textures built from it repeat without a seam.
 */
using Kalvost.Desktop.Rendering.Textures;

namespace Kalvost.Desktop.Tests.Rendering.Textures;

public class TileNoiseTests
{
    // Each function must give (nearly) the same value either side of the tile's edge.
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.37f)]
    [InlineData(0.8f)]
    public void Noise_WrapsRoundTheTile(float v)
    {
        const float e = 0.0001f;
        Assert.Equal(TileNoise.Value(1f - e, v, 6, 3), TileNoise.Value(e, v, 6, 3), 2);
        Assert.Equal(TileNoise.Fbm(v, 1f - e, 4, 4, 3), TileNoise.Fbm(v, e, 4, 4, 3), 2);
        var a = TileNoise.Cells(1f - e, v, 5, 11);
        var b = TileNoise.Cells(e, v, 5, 11);
        // The cell must match exactly, as a different one would show as a seam; the distances may
        // differ slightly.
        Assert.Equal(a.Cell, b.Cell);
        Assert.Equal(a.F1, b.F1, 2);
        Assert.Equal(a.F2, b.F2, 2);
    }
}
