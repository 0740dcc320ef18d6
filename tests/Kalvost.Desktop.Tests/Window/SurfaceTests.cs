namespace Kalvost.Desktop.Tests.Window;

/// <summary>
/// Scenery textures and the sky in the real window: textured walls carry detail a plain wall of the
/// same colour does not, and the sky darkens from the horizon up.
/// </summary>
[Collection("window")]
public sealed class SurfaceTests(SurfaceShots shots) : IClassFixture<SurfaceShots>
{
    // Inner parts of walls in the gallery's fixed view (1280x720): stone leftmost, brick beside it, the plain wall rightmost.
    private static readonly ImageRegion Stone = new(35, 390, 115, 495), Brick = new(145, 390, 230, 495), Wood = new(370, 390, 455, 495), Plain = new(1165, 390, 1240, 495);

    [WindowTheory]
    [InlineData("Low")]
    [InlineData("High")]
    public void TexturedWalls_AreNotOneColour_ThePlainOneIs(string level)
    {
        var png = shots[level];
        double plain = Spread(png, Plain);
        Assert.True(plain < 4, $"the plain wall varies by {plain:F1}");
        foreach (var (name, region) in new[] { ("stone", Stone), ("brick", Brick), ("wood", Wood) })
        {
            double spread = Spread(png, region);
            Assert.True(spread > 4 * plain + 8, $"the {name} wall varies by {spread:F1} against the plain wall's {plain:F1}");
        }
    }

    // Clouds only brighten the sky, so the darkest pixel of each row follows the clear sky's gradient.
    [WindowTheory]
    [InlineData("Low")]
    [InlineData("High")]
    public void TheSky_IsBlueAbove_AndLightensTowardTheHorizon(string level)
    {
        var png = shots[level];
        int top = RowMin(png, 10), middle = RowMin(png, 180), low = RowMin(png, 340);
        Assert.True(top + 10 < middle && middle + 10 < low, $"darkest sky per row: {top} at the top, {middle} midway, {low} near the horizon");
        var c = png[640, 10];
        Assert.True(c.B > c.R + 40, $"the top of the sky is {c}");
    }

    // By the torch: the sand wall behind it and the grass at its foot; far from it: the stone wall and the grass in front.
    private static readonly ImageRegion SandByTorch = new(720, 400, 800, 500), GrassByTorch = new(720, 515, 830, 545), GrassFar = new(100, 600, 300, 700);

    // Each draw is lit only by the lights that reach it, so a wrong reach test shows as a torch lighting nothing or everything.
    [WindowTheory]
    [InlineData("Low")]
    [InlineData("High")]
    public void TheTorch_LightsWhatIsNearIt_AndNothingFar(string level)
    {
        var dark = shots["VeryLow"];
        var lit = shots[level];
        foreach (var (name, region) in new[] { ("sand wall", SandByTorch), ("grass", GrassByTorch) })
        {
            double gain = region.MeanBrightness(lit) - region.MeanBrightness(dark);
            Assert.True(gain > 20, $"the torch brightens the {name} by it by {gain:F1}");
        }
        foreach (var (name, region) in new[] { ("stone wall", Stone), ("grass", GrassFar) })
        {
            double gain = region.MeanBrightness(lit) - region.MeanBrightness(dark);
            Assert.True(Math.Abs(gain) < 3, $"the far {name} changes by {gain:F1}");
        }
    }

    [WindowFact]
    public void TheTextures_AreMadeOnce_AndCachedInTheDataFolder()
    {
        Assert.Contains("11 made", shots.LogOf("Low"));
        var files = System.IO.Directory.GetFiles(Path.Combine(shots.Directory, "Low"), "*.tex", SearchOption.AllDirectories);
        Assert.Equal(11, files.Length);
        var again = WindowRunner.Run(shots.Directory, "--scene", "SurfaceGallery", "--quality", "Low", "--screenshot", Path.Combine(shots.Directory, "again.png"), "--frames", "2", "--data-dir", Path.Combine(shots.Directory, "Low"), "--verbose");
        Assert.Equal(0, again.ExitCode);
        Assert.Contains("11 from the cache, 0 made", again.Stderr);
    }

    private static double Spread(PngImage png, ImageRegion r)
    {
        double sum = 0, sq = 0;
        int n = 0;
        for (int y = r.Top; y < r.Bottom; y++)
            for (int x = r.Left; x < r.Right; x++)
            {
                double b = ImageRegion.Brightness(png[x, y]);
                sum += b;
                sq += b * b;
                n++;
            }
        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, sq / n - mean * mean));
    }

    private static int RowMin(PngImage png, int y)
    {
        int min = 255;
        for (int x = 0; x < png.Width; x++) min = Math.Min(min, ImageRegion.Brightness(png[x, y]));
        return min;
    }
}
