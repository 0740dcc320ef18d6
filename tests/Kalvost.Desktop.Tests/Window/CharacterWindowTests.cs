namespace Kalvost.Desktop.Tests.Window;

/// <summary>The characters as drawn: faces that read at a glance in the close-up line-up.</summary>
[Collection("window")]
public sealed class CharacterWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void Every_face_in_the_close_up_shows_eye_whites_and_dark_pupils_or_brows()
    {
        var shot = Path.Combine(_dir, "faces.png");
        var r = WindowRunner.Run(_dir, "--scene", "DesktopFaces", "--screenshot", shot, "--frames", "10", "--width", "1280", "--height", "720", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(r.ExitCode == 0, r.Stderr);
        var png = PngImage.Load(shot);
        // the six heads stand about 195 px apart, eyes level near a third of the way down
        for (int face = 0; face < 6; face++)
        {
            int cx = png.Width * (145 + 197 * face) / 1280;
            int white = 0, dark = 0;
            for (int y = png.Height * 215 / 720; y < png.Height * 290 / 720; y++)
                for (int x = cx - png.Width * 60 / 1280; x < cx + png.Width * 60 / 1280; x++)
                {
                    var c = png[x, y];
                    int lo = Math.Min(c.R, Math.Min(c.G, c.B)), hi = Math.Max(c.R, Math.Max(c.G, c.B));
                    if (lo > 200 && hi - lo < 40) white++;
                    if (hi < 50) dark++;
                }
            Assert.True(white >= 4 && dark >= 4, $"face {face}: {white} eye-white and {dark} dark pixels");
        }
    }
}
