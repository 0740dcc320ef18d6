namespace Kalvost.Desktop.Rendering.Textures;

/// <summary>A square RGBA8 image followed by its halvings down to 1×1 (2×2 box filter), laid end to end as a GPU upload expects.</summary>
internal static class MipChain
{
    public static byte[] Build(byte[] top, int size, out int levels)
    {
        levels = 1;
        int total = 0;
        for (int s = size; s >= 1; s /= 2) total += s * s * 4;
        var all = new byte[total];
        top.CopyTo(all, 0);
        int src = 0, dst = size * size * 4;
        for (int s = size / 2; s >= 1; s /= 2, levels++)
        {
            int from = s * 2;
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        int a = src + ((y * 2) * from + x * 2) * 4 + c;
                        int sum = all[a] + all[a + 4] + all[a + from * 4] + all[a + from * 4 + 4];
                        all[dst + (y * s + x) * 4 + c] = (byte)((sum + 2) >> 2);
                    }
            src = dst;
            dst += s * s * 4;
        }
        return all;
    }
}
