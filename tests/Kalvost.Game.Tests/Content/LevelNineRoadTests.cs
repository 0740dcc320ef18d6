using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Tests.Shop;

namespace Kalvost.Game.Tests.Content;

/// <summary>
/// Level 9 played headless from its first download to level clear: the environment comes from the
/// content host in-process on loopback, the fights are real (the player stands and swings while each
/// group comes to him); between the stations the player is placed.
/// </summary>
public sealed class LevelNineRoadTests(Xunit.Abstractions.ITestOutputHelper output) : IAsyncLifetime
{
    private readonly DownloadRig _rig = new();

    private World W => _rig.W;


    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    private void Place(gamecontroller c, float x, float z)
    {
        c.Player!.Transform.Position = new Vector3(x, 0.05f, z);
        _rig.Host.Step(5);
    }

    private int Alive => W.FindObjectsOfType<EnemyAI>().Count(e => e.health > 0);

    [Fact]
    public async Task The_downloaded_gate_passes_the_scenery_check_with_the_level_s_places_to_reach()
    {
        await _rig.StartContentHost();
        _rig.Play();
        Assert.True(await _rig.Loaded());
        _rig.Host.Step(60);
        var faults = new List<string>();
        SceneryCheck.Check(W, "level 9", faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(W.FindObjectsOfType<Kalvost.Game.Content.Scenery.SceneryProp>().Length > 40);
    }

    [Fact]
    public async Task First_play_downloads_the_gate_then_road_ruins_and_exit_clear_the_level_once()
    {
        await _rig.StartContentHost();
        _rig.Play();
        var c = W.FindObjectOfType<gamecontroller>()!;
        var d = _rig.Downloader;
        Assert.Null(W.Scenes.GetSceneByName("ENV 9"));
        Assert.False(d.levelObjects!.ActiveSelf);
        Assert.True(await _rig.Loaded());
        _rig.Host.Step(60);

        var counter = W.FindObjectOfType<EnemyCounter>()!;
        Assert.Equal(6, counter.count);
        var exit = _rig.Find("Exit")!;
        var objective = _rig.Find("Objective")!.GetComponent<Text>()!;
        var kills = W.Find("HUD Canvas/HUD/Kills")!.GetComponent<Text>()!;
        _rig.Host.StepSeconds(2);
        Assert.Equal(LevelNine.StartText, objective.Content);
        Assert.NotNull(W.Find("Gatehouse/Tower1")); // the environment is the bundle's

        // the road's two guards come down to the player; two kills open the checkpoint
        Place(c, 0, -12);
        RoadFights.Fight(_rig.Host, c, () => counter.count <= 4, 18000, exit, counter);
        Assert.Equal("2", kills.Content);
        _rig.Host.Step();
        Assert.True(_rig.Active("Checkpoint"));

        // the gatehouse's fighter and gunman
        Place(c, 0, 5);
        RoadFights.Fight(_rig.Host, c, () => counter.count <= 2, 18000, exit, counter);

        // through the arch into the ruins: the sleepers wake
        Place(c, 0, 19.5f);
        Assert.Equal(LevelNine.GateText, objective.Content);
        Assert.Equal(2, Alive);
        RoadFights.Fight(_rig.Host, c, () => counter.count <= 0, 18000, exit, counter);
        Assert.Equal("6", kills.Content);
        Assert.True(_rig.Host.StepUntil(() => exit.ActiveSelf, 300));
        Assert.Equal(LevelNine.ClearedText, objective.Content);

        Place(c, LevelNine.Exit.X, LevelNine.Exit.Z);
        Assert.True(_rig.Host.StepUntil(() => c.LevelClearPanel!.ActiveSelf, 400));
        output.WriteLine($"level 9 cleared after {W.Time.Time:0} s of game time");
        Assert.True(_rig.Active("Next")); // level 10 follows
        W.Time.TimeScale = 1f;
        _rig.Host.StepSeconds(6);
        Assert.Equal(2250, W.Prefs.GetInt(PrefKeys.Cash));
        Assert.Equal(1, W.Prefs.GetInt("12"));
    }
}
