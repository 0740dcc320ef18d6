namespace Kalvost.Desktop.Tests.Window;

/// <summary>
/// Sun shadows in the real window, found as the pixels a shadowed level draws darker than the level
/// without shadows (point lights only ever add light, so nothing else darkens).
/// </summary>
[Collection("window")]
public sealed class ShadowTests(ShadowShots shots) : IClassFixture<ShadowShots>
{
    [WindowFact]
    public void HardAndSoftShadows_FallOnTheSamePlaces()
    {
        var none = shots["VeryLow"];
        var hard = Shadowed(none, shots["Low"], 25);
        var soft = Shadowed(none, shots["Medium"], 25);
        double screen = none.Width * none.Height;
        Assert.InRange(hard.Count / screen, 0.003, 0.1);
        Assert.InRange(soft.Count / screen, 0.003, 0.1);
        int both = hard.Count(soft.Contains);
        double overlap = both / (double)(hard.Count + soft.Count - both);
        Assert.True(overlap > 0.6, $"hard and soft shadows overlap by {overlap:P0}");
    }

    [WindowFact]
    public void SoftShadows_HaveHalfToneEdges_HardOnesHardlyAny()
    {
        var none = shots["VeryLow"];
        int hard = HalfTones(none, shots["Low"]), soft = HalfTones(none, shots["Medium"]);
        Assert.True(soft > 3 * hard, $"half-shadowed pixels at shadow edges: {hard} hard, {soft} soft");
    }

    private static HashSet<int> Shadowed(PngImage lit, PngImage shaded, int by)
    {
        var set = new HashSet<int>();
        for (int y = 0; y < lit.Height; y++)
            for (int x = 0; x < lit.Width; x++)
                if (ImageRegion.Brightness(shaded[x, y]) < ImageRegion.Brightness(lit[x, y]) - by) set.Add(y * lit.Width + x);
        return set;
    }

    // Pixels a little but not fully darkened within two pixels of full shadow: the blend along a soft
    // shadow's edge (elsewhere small differences between the levels' lights also make such pixels).
    private static int HalfTones(PngImage lit, PngImage shaded)
    {
        var full = Shadowed(lit, shaded, 25);
        int count = 0;
        foreach (int i in Shadowed(lit, shaded, 5))
        {
            if (full.Contains(i)) continue;
            int x = i % lit.Width, y = i / lit.Width;
            bool edge = false;
            for (int dy = -2; dy <= 2 && !edge; dy++)
                for (int dx = -2; dx <= 2 && !edge; dx++)
                    edge = full.Contains((y + dy) * lit.Width + x + dx);
            if (edge) count++;
        }
        return count;
    }
}
