namespace Kalvost.Desktop.Rendering.Textures;

/// <summary>
/// Noise that repeats: every function takes coordinates in [0, 1) of the tile and wraps its lattice,
/// so a texture built from them has no seam where it repeats. Pure; the same inputs give the same values.
/// </summary>
internal static class TileNoise
{
    public static uint Hash(int x, int y, uint seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8da6b343u ^ (uint)y * 0xd8163841u ^ seed * 0xcb1ab31fu;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return h;
        }
    }

    public static float Random(int x, int y, uint seed) => (Hash(x, y, seed) & 0xffffff) / 16777216f;

    /// <summary>Smooth value noise in [0, 1] with <paramref name="period"/> lattice cells across the tile.</summary>
    public static float Value(float u, float v, int period, uint seed)
    {
        float x = u * period, y = v * period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        int xa = Wrap(x0, period), xb = Wrap(x0 + 1, period), ya = Wrap(y0, period), yb = Wrap(y0 + 1, period);
        float a = Random(xa, ya, seed), b = Random(xb, ya, seed), c = Random(xa, yb, seed), d = Random(xb, yb, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Octaves of <see cref="Value"/>, each twice as fine and half as strong; in [0, 1].</summary>
    public static float Fbm(float u, float v, int period, int octaves, uint seed)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(u, v, period << o, seed + (uint)o * 7919u) * amp;
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>Cellular noise: distance to the nearest and second-nearest jittered cell centre (in cells), and the nearest cell's id.</summary>
    public static (float F1, float F2, uint Cell) Cells(float u, float v, int period, uint seed)
    {
        float x = u * period, y = v * period;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float f1 = float.MaxValue, f2 = float.MaxValue;
        uint id = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int gx = cx + dx, gy = cy + dy;
                int wx = Wrap(gx, period), wy = Wrap(gy, period);
                float px = gx + 0.15f + 0.7f * Random(wx, wy, seed);
                float py = gy + 0.15f + 0.7f * Random(wx, wy, seed ^ 0x9e3779b9u);
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < f1) { f2 = f1; f1 = d; id = Hash(wx, wy, seed + 1); }
                else if (d < f2) f2 = d;
            }
        return (f1, f2, id);
    }

    public static int Wrap(int i, int period) => ((i % period) + period) % period;

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
