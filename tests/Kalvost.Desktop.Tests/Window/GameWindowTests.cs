using System.Text.Json;

namespace Kalvost.Desktop.Tests.Window;

/// <summary>Plays the game as a new player would, in the real window: first-run preset, level select, a level, walking.</summary>
[Collection("window")]
public sealed class GameWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-game-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // The walk through the exit is the headless road's (LevelOneWalkTests); here the window shows the
    // road's screens at the lowest preset in a small window, where drawing costs least.
    [WindowFact]
    public void New_player_picks_a_preset_starts_level_one_and_walks()
    {
        string data = Path.Combine(_dir, "data");
        string menu = Path.Combine(_dir, "menu.png");
        string standing = Path.Combine(_dir, "standing.png");
        string walked = Path.Combine(_dir, "walked.png");
        string script = Path.Combine(_dir, "play.txt");
        File.WriteAllText(script, $"""
            wait 5
            click-text "Lowest"
            wait 3
            screenshot {menu}
            click-text "Play"
            wait 3
            click-text "Level 1"
            wait 2
            click-text "Start"
            wait 2
            click-text "Fight"
            wait-scene "Level1"
            wait 30
            screenshot {standing}
            key down W
            wait 45
            screenshot {walked}
            key up W
            quit
            """);
        var r = WindowRunner.Run(_dir, "--script", script, "--data-dir", data, "--width", "640", "--height", "360");
        Assert.True(r.ExitCode == 0, r.Stderr);

        var menuPng = PngImage.Load(menu);
        Assert.Equal((640, 360), (menuPng.Width, menuPng.Height));
        var before = PngImage.Load(standing);
        var after = PngImage.Load(walked);
        Assert.True(before.DistinctColours() > 100, "the level is a flat image");
        Assert.True(after.DifferenceFrom(before) > 0.02, "walking changed nothing on screen");

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        var ints = prefs.RootElement.GetProperty("int");
        Assert.Equal(4, ints.GetProperty("QualitySettings").GetInt32()); // the lowest preset's stored value
        Assert.Equal(1, ints.GetProperty("3").GetInt32()); // the first level is unlocked by the level list
        Assert.Equal(1, ints.GetProperty("firstTime").GetInt32());
    }
}
