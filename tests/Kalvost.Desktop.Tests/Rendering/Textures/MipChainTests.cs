/*
 * Builds a mip chain from a small half black, half white RGBA image and checks its level count,
 * byte layout and averaged colours.
 */
using Kalvost.Desktop.Rendering.Textures;

namespace Kalvost.Desktop.Tests.Rendering.Textures;

public class MipChainTests
{
    [Fact]
    public void EachLevelHalves_DownToOnePixel_ThatIsTheAverage()
    {
        const int size = 8;
        var top = new byte[size * size * 4];
        // left half black, right half white, alpha opaque
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                top[i] = top[i + 1] = top[i + 2] = (byte)(x < size / 2 ? 0 : 255);
                top[i + 3] = 255;
            }
        var all = MipChain.Build(top, size, out int levels);
        Assert.Equal(4, levels); // 8, 4, 2, 1
        Assert.Equal((64 + 16 + 4 + 1) * 4, all.Length);
        Assert.Equal(top, all[..top.Length]);
        // The 8x8 level fills 64 * 4 = 256 bytes, so the 4x4 level starts there. Its first row
        // stays pure black and white because no 2x2 block straddles the middle.
        int four = 64 * 4;
        Assert.Equal(new byte[] { 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255, 255 }, all[four..(four + 16)]);
        var last = all[^4..];
        // The true average is 127.5, so either rounding passes.
        Assert.InRange(last[0], 127, 128);
        Assert.Equal(255, last[3]);
    }
}
