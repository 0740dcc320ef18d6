using Kalvost.Engine;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Tests.Content;

/// <summary>The long walk of a new player: from the menu into level 1 and, holding forward, through its exit.</summary>
public sealed class LevelOneWalkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-walk-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static void Click(HeadlessHost host, string text) => Assert.True(UITesting.ClickText(host, text), $"no button '{text}'");

    [Fact]
    public void Holding_forward_from_the_start_of_level_one_walks_through_the_exit_clears_it_and_pays()
    {
        var log = new EngineLog();
        var host = new HeadlessHost(new World(FilePreferenceStore.Open(_dir, log), log: log));
        var w = host.World;
        KalvostGame.Configure(w);
        w.Scenes.LoadScene(0);
        host.Step();
        Click(host, "Lowest");
        Click(host, "Play");
        Click(host, "Level 1");
        Click(host, "Start");
        Click(host, "Fight"); // past the sword selection
        Assert.True(host.StepUntil(() => w.Scenes.ActiveScene.Name == "Level1", 400));
        host.Step(30);
        var c = w.FindObjectOfType<gamecontroller>()!;
        var start = c.Player!.Transform.Position;

        // the exit opens only once the counted enemies have fallen: this road checks the way to it
        var counter = w.FindObjectOfType<EnemyCounter>()!;
        for (int left = counter.count; left > 0; left--) counter.OnDeath();
        var input = w.GetOrAddSystem<InputState>();
        input.SetKey(KeyCode.W, true);
        // the window's road held W for 945 frames; the exit is reached (and its 5 s run out) well before that
        Assert.True(host.StepUntil(() => c.LevelClearPanel!.ActiveSelf, 1200), $"walked from {start} to {c.Player.Transform.Position} without clearing the level");
        input.SetKey(KeyCode.W, false);
        Assert.Equal(500, w.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, w.Prefs.GetInt("4"));   // level two unlocked
        Assert.False(log.Contains(EngineLog.ExceptionPrefix), string.Join("\n", log.Lines));
        w.NotifyQuit();
    }
}
