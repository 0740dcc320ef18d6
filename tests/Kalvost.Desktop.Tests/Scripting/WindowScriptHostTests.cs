using System.Numerics;
using Kalvost.Desktop.Game;
using Kalvost.Desktop.Platform;
using Kalvost.Desktop.Scripting;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Prefs;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Kalvost.Game.Core;

namespace Kalvost.Desktop.Tests.Scripting;

/// <summary>The window's script host on the game's own scenes, run headless: the player it places and turns, the UI it reads.</summary>
public class WindowScriptHostTests
{
    private static (HeadlessHost, WindowScriptHost) Level(int scene)
    {
        var log = new Kalvost.Engine.Diagnostics.EngineLog();
        var host = new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(scene);
        host.Step(70);
        return (host, new WindowScriptHost(host.World, new DeviceInput { Scripted = true }, new GameScriptEnemies()));
    }

    private static float Yaw(Kalvost.Engine.Objects.Transform t) => (MathUtil.ToEuler(t.Rotation).Y + 360f) % 360f;

    [Fact]
    public void Face_nearest_turns_to_the_nearest_standing_enemy_in_reach_and_passes_over_the_fallen_and_the_far()
    {
        var (host, sh) = Level(SceneIndex.LevelBuildIndex(1));
        var w = host.World;
        Assert.True(sh.TryPlacePlayer(5, -5));
        var me = w.FindWithTag(GameTags.Player)!.Transform;
        Assert.Equal(new Vector3(5, WindowScriptHost.PlaceHeight, -5), me.Position);
        Assert.True(sh.TryPlacePlayer(5, -5, 90));
        Assert.True(Vector3.Distance(Vector3.UnitX, me.Forward) < 1e-4f, $"facing {me.Forward}");
        var enemies = w.FindObjectsOfType<EnemyAI>();
        Assert.Equal(2, enemies.Length); // the way in's pair; the yard's three sleep
        var (east, north) = (enemies[0], enemies[1]);
        east.Transform.Position = me.Position + new Vector3(2.5f, 0, 0);
        north.Transform.Position = me.Position + new Vector3(0, 0, 1.5f);
        north.Die(); // nearer, but fallen (a blow that kills also takes its health; this one does not)

        me.Rotation = Quaternion.Identity;
        Assert.True(sh.TryFaceNearestEnemy(ScriptRunner.FaceReachMetres));
        Assert.Equal(90f, Yaw(me), 1f);

        // out of reach: the player is left as he stands
        east.Transform.Position = me.Position + new Vector3(-4f, 0, 0);
        me.Rotation = Quaternion.Identity;
        Assert.True(sh.TryFaceNearestEnemy(ScriptRunner.FaceReachMetres));
        Assert.Equal(0f, Yaw(me), 1f);
    }

    [Fact]
    public void The_main_menu_has_no_player_to_place_or_turn()
    {
        var (_, sh) = Level(0);
        Assert.Equal("MainMenu", sh.ActiveSceneName);
        Assert.False(sh.TryPlacePlayer(0, 0));
        Assert.False(sh.TryFaceNearestEnemy(ScriptRunner.FaceReachMetres));
    }

    [Fact]
    public void Paths_read_the_hud_as_the_world_finds_it_active_objects_only()
    {
        var (host, sh) = Level(SceneIndex.LevelBuildIndex(1));
        Assert.True(sh.IsActive("HUD Canvas/HUD"));
        Assert.False(sh.IsActive("HUD Canvas/LevelClearPanel")); // built, but hidden until the level is cleared
        Assert.False(sh.IsActive("Exit"));
        Assert.Equal("Kills", sh.TextAt("HUD Canvas/HUD/KillsLabel"));
        Assert.Null(sh.TextAt("HUD Canvas/HUD")); // an object without a text
        Assert.Null(sh.TextAt("HUD Canvas/Nothing/Here"));
        host.World.Find("HUD Canvas/HUD")!.SetActive(false);
        Assert.Null(sh.TextAt(ScriptRunner.KillsTextPath)); // a hidden HUD shows no count
    }
}
