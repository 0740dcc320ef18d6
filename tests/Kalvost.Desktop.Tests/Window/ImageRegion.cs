namespace Kalvost.Desktop.Tests.Window;

/// <summary>A pixel rectangle of a screenshot (right and bottom exclusive), with the measures the effect tests compare.</summary>
internal readonly record struct ImageRegion(int Left, int Top, int Right, int Bottom)
{
    public int Width => Right - Left;

    public int Height => Bottom - Top;

    /// <summary>The bounding box of every pixel that passes the test, or null when none does.</summary>
    public static ImageRegion? Find(PngImage png, Func<(byte R, byte G, byte B), bool> match)
    {
        int l = int.MaxValue, t = int.MaxValue, r = -1, b = -1;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
                if (match(png[x, y]))
                {
                    l = Math.Min(l, x);
                    t = Math.Min(t, y);
                    r = Math.Max(r, x + 1);
                    b = Math.Max(b, y + 1);
                }
        return r < 0 ? null : new ImageRegion(l, t, r, b);
    }

    /// <summary>Mean of (R + G + B) / 3 over the region.</summary>
    public double MeanBrightness(PngImage png)
    {
        double sum = 0;
        for (int y = Top; y < Bottom; y++)
            for (int x = Left; x < Right; x++)
            {
                var c = png[x, y];
                sum += (c.R + c.G + c.B) / 3.0;
            }
        return sum / (Width * Height);
    }

    public static int Brightness((byte R, byte G, byte B) c) => (c.R + c.G + c.B) / 3;
}
