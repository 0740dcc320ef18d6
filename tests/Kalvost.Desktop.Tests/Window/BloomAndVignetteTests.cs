namespace Kalvost.Desktop.Tests.Window;

/// <summary>
/// Glow and vignette in the real window against the same frame without them, and a frame the effects
/// must leave alone (nothing switched on that needs the off-screen pass). Region means, never exact bytes.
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

    [WindowFact]
    public void AntiAliasingAlone_WithoutAnOffScreenEffect_ChangesNothing()
    {
        double changed = shots["aa-alone"].DifferenceFrom(shots["off"], threshold: 3);
        Assert.True(changed < 0.0005, $"{changed:P2} of the pixels changed");
    }
}
