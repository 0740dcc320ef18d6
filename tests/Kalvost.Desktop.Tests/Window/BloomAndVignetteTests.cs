namespace Kalvost.Desktop.Tests.Window;

/// <summary>
/// Glow and vignette in the real window against the same frame without them, and edge smoothing alone
/// (drawn through the off-screen pass too). Region means, never exact bytes.
/// </summary>
[Collection("window")]
public sealed class BloomAndVignetteTests(EffectShots shots) : IClassFixture<EffectShots>
{
    private static readonly ImageRegion OpenFloor = new(40, 600, 400, 700);
    private static readonly ImageRegion Centre = new(600, 330, 680, 390);

    private static ImageRegion Glow(PngImage png) =>
        ImageRegion.Find(png, c => c.R > 230 && c.G > 230 && c.B > 230) ?? throw new InvalidOperationException("no glowing cube on screen");

    [WindowFact]
    public void Bloom_BrightensAHaloAroundTheGlowingCube_AndLeavesTheFloorAwayFromItAlone()
    {
        var off = shots["off"];
        var on = shots["bloom"];
        var glow = Glow(off);
        // Bands a few pixels out from each side of the cube's box: lit by the glow's spread only.
        ImageRegion[] halo =
        [
            new(glow.Left - 8, glow.Top + 2, glow.Left - 3, glow.Bottom - 2),
            new(glow.Right + 3, glow.Top + 2, glow.Right + 8, glow.Bottom - 2),
            new(glow.Left + 2, glow.Top - 8, glow.Right - 2, glow.Top - 3),
        ];
        foreach (var band in halo)
        {
            double before = band.MeanBrightness(off), after = band.MeanBrightness(on);
            Assert.True(after > before + 3, $"the band {band} beside the cube went from {before:F1} to {after:F1}");
        }
        // Far past the glow's reach nothing is bright enough to glow.
        Assert.InRange(OpenFloor.MeanBrightness(on) - OpenFloor.MeanBrightness(off), -0.5, 0.5);
    }

    [WindowFact]
    public void Vignette_DarkensTheCorners_AndLeavesTheCentreAlone()
    {
        var off = shots["off"];
        var on = shots["vignette"];
        int w = off.Width, h = off.Height;
        // The scene's sky is black, so only the floor's corners have light to lose.
        ImageRegion[] corners = [new(0, h - 60, 80, h), new(w - 80, h - 60, w, h)];
        foreach (var corner in corners)
        {
            double before = corner.MeanBrightness(off), after = corner.MeanBrightness(on);
            Assert.True(before > 40, $"the corner {corner} is too dark to show a vignette ({before:F1})");
            Assert.True(after < before * 0.8, $"the corner {corner} went from {before:F1} to {after:F1}");
        }
        Assert.InRange(Centre.MeanBrightness(on) - Centre.MeanBrightness(off), -0.5, 0.5);
    }

    // Edge smoothing alone once multisampled the window instead (several times the frame); now it takes
    // the effects pass, which must smooth the edges and only them.
    [WindowFact]
    public void AntiAliasingAlone_SmoothsEdgesInTheEffectsPass_AndLeavesFlatAreasAlone()
    {
        var off = shots["off"];
        var smoothed = shots["aa-alone"];
        double changed = smoothed.DifferenceFrom(off, threshold: 8);
        Assert.True(changed is > 0.0003 and < 0.02, $"{changed:P2} of the pixels changed");
        Assert.InRange(OpenFloor.MeanBrightness(smoothed) - OpenFloor.MeanBrightness(off), -0.5, 0.5);
        Assert.InRange(Centre.MeanBrightness(smoothed) - Centre.MeanBrightness(off), -1.0, 1.0);
    }
}
