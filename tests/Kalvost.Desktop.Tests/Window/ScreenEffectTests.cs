namespace Kalvost.Desktop.Tests.Window;

/// <summary>
/// The screen effects seen in the real window: each switched on alone against the same frame with
/// none, comparing the mean brightness of regions found in the picture (never exact bytes).
/// </summary>
[Collection("window")]
public sealed class ScreenEffectTests(EffectShots shots) : IClassFixture<EffectShots>
{
    private static readonly ImageRegion OpenFloor = new(40, 600, 400, 700);
    private static readonly ImageRegion Sky = new(0, 0, 1280, 200);

    private static ImageRegion Crate(PngImage png) =>
        ImageRegion.Find(png, c => c.B > 100 && c.B > c.R + 60) ?? throw new InvalidOperationException("no blue crate on screen");

    private static ImageRegion Glow(PngImage png) =>
        ImageRegion.Find(png, c => c.R > 230 && c.G > 230 && c.B > 230) ?? throw new InvalidOperationException("no glowing cube on screen");

    [WindowFact]
    public void AmbientOcclusion_DarkensTheFloorWhereTheCrateStands_AndLeavesOpenFloorAndSkyAlone()
    {
        var off = shots["off"];
        var on = shots["ao"];
        var crate = Crate(off);
        var contact = new ImageRegion(crate.Left + 4, crate.Bottom + 1, crate.Right - 4, crate.Bottom + 6);
        double before = contact.MeanBrightness(off), after = contact.MeanBrightness(on);
        Assert.True(after < before - 8, $"the floor at the crate's foot went from {before:F1} to {after:F1}");
        // the floor seen just past the crate's top lies metres behind it: no dark halo round the crate
        var behind = new ImageRegion(crate.Left + 4, crate.Top - 6, crate.Right - 4, crate.Top - 1);
        double haloBefore = behind.MeanBrightness(off), haloAfter = behind.MeanBrightness(on);
        Assert.True(haloAfter > haloBefore - 2, $"the floor behind the crate went from {haloBefore:F1} to {haloAfter:F1}");
        Assert.InRange(OpenFloor.MeanBrightness(on) - OpenFloor.MeanBrightness(off), -1.0, 1.0);
        Assert.InRange(Sky.MeanBrightness(on) - Sky.MeanBrightness(off), -0.5, 0.5);
    }

    [WindowFact]
    public void Reflections_BrightenTheFloorUnderTheGlowingCube_AndMissesAddNothing()
    {
        var off = shots["off"];
        var on = shots["ssr"];
        var glow = Glow(off);
        // The reflection lies somewhere below the cube; the row that gained most shows it.
        double gain = 0;
        for (int y = glow.Bottom + 5; y < Math.Min(off.Height, glow.Bottom + 3 * glow.Height); y++)
        {
            var row = new ImageRegion(glow.Left + 3, y, glow.Right - 3, y + 1);
            gain = Math.Max(gain, row.MeanBrightness(on) - row.MeanBrightness(off));
        }
        Assert.True(gain > 10, $"the floor under the glowing cube gained at most {gain:F1} in a row");
        // Near the camera the reflected rays leave the screen or reach the sky: no reflection there.
        Assert.InRange(OpenFloor.MeanBrightness(on) - OpenFloor.MeanBrightness(off), -1.0, 1.0);
        Assert.InRange(Sky.MeanBrightness(on) - Sky.MeanBrightness(off), -0.5, 0.5);
    }

    [WindowFact]
    public void EveryEffectAtOnce_StillShadesTheCratesFoot_AndReflectsTheGlowingCube()
    {
        var off = shots["off"];
        var all = shots["all"];
        var crate = Crate(off);
        var contact = new ImageRegion(crate.Left + 4, crate.Bottom + 1, crate.Right - 4, crate.Bottom + 6);
        Assert.True(contact.MeanBrightness(all) < contact.MeanBrightness(off) - 8, "no occlusion at the crate's foot");
        var glow = Glow(off);
        var below = new ImageRegion(glow.Left + 3, glow.Bottom + 5, glow.Right - 3, Math.Min(off.Height, glow.Bottom + 3 * glow.Height));
        Assert.True(below.MeanBrightness(all) > below.MeanBrightness(off) + 3, "no reflection under the glowing cube");
    }

    [WindowFact]
    public void MotionBlur_WithAStillCamera_ChangesNothing()
    {
        double changed = shots["blur"].DifferenceFrom(shots["off"], threshold: 3);
        Assert.True(changed < 0.0005, $"{changed:P2} of the pixels changed");
    }

    [WindowFact]
    public void MotionBlur_WithATurningCamera_SmearsTheGlowingCubesEdges()
    {
        var sharp = shots["turning"];
        var blurred = shots["turning-blur"];
        var glow = Glow(sharp);
        var band = new ImageRegion(Math.Max(0, glow.Left - 40), glow.Top + glow.Height / 4, Math.Min(sharp.Width, glow.Right + 40), glow.Bottom - glow.Height / 4);
        double a = HalfTonesPerRow(sharp, band), b = HalfTonesPerRow(blurred, band);
        Assert.True(b > a + 8, $"pixels between floor and glow per row: {a:F1} without blur, {b:F1} with");
        Assert.True(sharp.DifferenceFrom(blurred) < 0.1, "the blur changed far more than the moving edges");
    }

    [WindowFact]
    public void AntiAliasing_InTheOffScreenPass_SoftensEdges_AndLeavesFlatAreasAlone()
    {
        // The still-camera blur changes nothing, so it only stands for "the off-screen pass is on".
        var plain = shots["blur"];
        var smoothed = shots["blur-aa"];
        double changed = smoothed.DifferenceFrom(plain, threshold: 8);
        Assert.True(changed is > 0.0003 and < 0.02, $"{changed:P2} of the pixels changed");
        Assert.InRange(OpenFloor.MeanBrightness(smoothed) - OpenFloor.MeanBrightness(plain), -0.5, 0.5);
    }

    // Pixels part way between the grey floor and the white cube: a hard edge has one or two a row, a smear many.
    private static double HalfTonesPerRow(PngImage png, ImageRegion band)
    {
        int count = 0;
        for (int y = band.Top; y < band.Bottom; y++)
            for (int x = band.Left; x < band.Right; x++)
                if (ImageRegion.Brightness(png[x, y]) is > 140 and < 235) count++;
        return count / (double)band.Height;
    }
}
