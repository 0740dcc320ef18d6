namespace Kalvost.Desktop.Tests.Window;

/// <summary>
/// The hit-feedback check scene in the real window: a body held at full hit flash against its calm
/// twin, and the low-health vignette at the screen's edges. Region means, never exact bytes.
/// </summary>
[Collection("window")]
public sealed class HitFeedbackWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-hitfx-").FullName;
    private PngImage? _shot;

    // torsos of the two bodies (the calm one left of centre, the struck one right)
    private static readonly ImageRegion CalmTorso = new(485, 305, 525, 350);
    private static readonly ImageRegion StruckTorso = new(755, 305, 795, 350);
    private static readonly ImageRegion Centre = new(600, 330, 680, 390);
    private static readonly ImageRegion[] Corners = [new(0, 0, 80, 60), new(1200, 660, 1280, 720)];

    private PngImage Shot()
    {
        if (_shot is not null) return _shot;
        string png = Path.Combine(_dir, "hit.png");
        var r = WindowRunner.Run(_dir, "--scene", "DesktopHitFeedback", "--quality", "Low", "--screenshot", png, "--frames", "40", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(r.ExitCode == 0, $"the run exited {r.ExitCode}: {r.Stderr}");
        return _shot = PngImage.Load(png);
    }

    [WindowFact]
    public void A_struck_body_flashes_brighter_than_its_calm_twin()
    {
        var png = Shot();
        double calm = CalmTorso.MeanBrightness(png), struck = StruckTorso.MeanBrightness(png);
        Assert.True(calm > 20, $"the calm body is not on screen ({calm:F1})");
        Assert.True(struck > calm * 1.6, $"struck {struck:F1} vs calm {calm:F1}");
    }

    [WindowFact]
    public void Low_health_reddens_the_edges_and_leaves_the_centre_clear()
    {
        var png = Shot();
        foreach (var corner in Corners)
        {
            double r = 0, g = 0;
            for (int y = corner.Top; y < corner.Bottom; y++)
                for (int x = corner.Left; x < corner.Right; x++)
                {
                    var c = png[x, y];
                    r += c.R;
                    g += c.G;
                }
            int n = corner.Width * corner.Height;
            Assert.True(r / n > 50 && r > g * 3, $"the corner {corner} is not red (R {r / n:F1}, G {g / n:F1})");
        }
        Assert.True(Centre.MeanBrightness(png) < 10, $"the centre is tinted ({Centre.MeanBrightness(png):F1})");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
