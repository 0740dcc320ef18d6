using System.Text.Json;

namespace Kalvost.Desktop.Tests.Window;

/// <summary>Focus taken from the real window by another X client, as a player switching windows does.</summary>
[Collection("window")]
public sealed class FocusWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-focus-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact(NeedsXdotool = true)]
    public void Focus_loss_reaches_behaviours_and_saves_the_preferences_at_once()
    {
        string data = Path.Combine(_dir, "data");
        string log = Path.Combine(data, "kalvost.log");
        // A real-time run (a script would step a fixed clock and ignore focus); killed once the log says enough.
        var r = WindowRunner.RunShell(_dir, $$"""
            $GAME --scene DesktopDemo --data-dir '{{data}}' --width 480 --height 320 & game=$!
            waitfor() {
              i=0
              while [ $i -lt 1200 ]; do
                grep -q "$1" '{{log}}' 2>/dev/null && return 0
                kill -0 $game 2>/dev/null || return 1
                sleep 0.05; i=$((i+1))
              done
              return 1
            }
            waitfor "application focus gained" || { echo "the window never had focus" >&2; kill $game; exit 10; }
            # give focus to the root window: the game's window loses it
            xdotool windowfocus --sync "$(xdotool search --maxdepth 0 --name '')"
            waitfor "on focus loss"; found=$?
            kill $game; wait $game
            exit $found
            """);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}\n{(File.Exists(log) ? File.ReadAllText(log) : "no log")}");
        var lines = File.ReadAllLines(log);
        Assert.Contains("Demo: application focus lost.", lines);
        // the frame after the loss already finds the store written, well inside the store's usual write delay
        Assert.Contains("Demo: preferences saved on focus loss.", lines);
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json")));
        Assert.Equal(1, prefs.RootElement.GetProperty("int").GetProperty("demo.focusLost").GetInt32());
    }
}
