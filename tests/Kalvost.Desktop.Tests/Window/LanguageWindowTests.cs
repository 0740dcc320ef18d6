namespace Kalvost.Desktop.Tests.Window;

/// <summary>The menu, its settings and a level's HUD drawn in Chinese, Japanese and German, chosen through the stored preference.</summary>
[Collection("window")]
public sealed class LanguageWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-languages-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowTheory]
    [InlineData("Chinese", 222, 41, 16)] // the flag's red field
    [InlineData("Japanese", 188, 0, 45)] // the red disc in the middle of the flag
    [InlineData("German", 221, 0, 0)] // the middle stripe
    public void The_menu_and_a_level_show_the_stored_language_with_its_flag(string language, int r, int g, int b)
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"),
            "{\"version\":1,\"int\":{\"first\":1},\"float\":{},\"string\":{\"kalvost.language\":\"" + language + "\"}}");
        string menu = Path.Combine(_dir, "menu.png"), shown = Path.Combine(_dir, "settings.png"), hud = Path.Combine(_dir, "hud.png");
        string script = Path.Combine(_dir, "menu.txt");
        // the script clicks the English label: buttons are found by what the game wrote as well as by what they show
        File.WriteAllText(script, $"wait 10\nscreenshot \"{menu}\"\nclick-text \"Settings\"\nwait 3\nscreenshot \"{shown}\"\nquit\n");
        var run = WindowRunner.Run(_dir, "--script", script, "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Stderr);
        var png = PngImage.Load(shown);
        // the language button's flag, left of its own name
        var flag = png[739, 508];
        Assert.True(Math.Abs(flag.R - r) + Math.Abs(flag.G - g) + Math.Abs(flag.B - b) < 60, $"flag pixel {flag} for {language}");
        Assert.True(PngImage.Load(menu).DifferenceFrom(png) > 0.05); // the settings screen replaced the main buttons

        File.WriteAllText(script, $"wait 200\nscreenshot \"{hud}\"\nquit\n");
        run = WindowRunner.Run(_dir, "--scene", "Level1", "--script", script, "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Stderr);
        // the objective line, gold, under the HUD's top row
        Assert.NotNull(ImageRegion.Find(PngImage.Load(hud), c => c.R > 200 && c.G > 160 && c.B < 110));
    }
}
