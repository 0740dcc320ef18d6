/*
 * Provides level tests with a small world of a menu, three levels and an environment scene,
 * without the real content. The constructor only registers scene definitions; BuildLevel runs when
 * a level is loaded and wires a controller to its player, panels, sliders and sounds. Tests call
 * Load first, then act on Controller and step the host, or wait with StepUntilScene for a change
 * of level.
 */
using Kalvost.Engine;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Character;

namespace Kalvost.Game.Tests.Level;

/// <summary>A menu and three small companion levels (build indexes 1 to 3, the last one the last level), each with its controller, music, player and a sleeping companion.</summary>
public sealed class CompanionLevelFixture
{
    /// <summary>
    /// The callback runs at the end of each level's controller setup, so it can override the values
    /// set there, and it runs again whenever a level is loaded anew.
    /// </summary>
    public CompanionLevelFixture(Action<gamecontroller1>? configure = null)
    {
        Host = new HeadlessHost();
        GameTags.Register(World);
        World.Scenes.Add(new SceneDefinition("MainMenu", ctx => ctx.CreateObject("menu")));
        for (int i = 1; i <= 3; i++)
        {
            // The lambda runs only when the scene loads, after the loop has ended. Without this
            // copy the levels would share the loop variable and see 4.
            int n = i;
            World.Scenes.Add(new SceneDefinition("Level" + n, ctx => BuildLevel(ctx, n, configure)));
        }
        // Added last so that the menu keeps index 0 and the levels 1 to 3; level 1 names this
        // scene as its LevelName.
        World.Scenes.Add(new SceneDefinition("ENV 1", ctx => ctx.CreateObject("env")) { IsStartingPoint = false });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>
    /// Searched on each use, because a scene load replaces the controller. It is usable only while
    /// a level is loaded, since the menu has none.
    /// </summary>
    public gamecontroller1 Controller => World.FindObjectOfType<gamecontroller1>()!;

    private static void BuildLevel(SceneBuildContext ctx, int n, Action<gamecontroller1>? configure)
    {
        var player = ctx.CreateObject("Player");
        player.Tag = GameTags.Player;
        player.AddComponent<HealthController>(h => h.MaxHealth = 1000f);
        var hud = ctx.CreateObject("HUD");
        hud.AddComponent<Canvas>();
        // Panels start hidden, so a panel found active was opened by the code under test.
        GameObject Panel(string name)
        {
            var go = ctx.CreateObject(name, hud.Transform);
            go.AddComponent<Panel>().Stretch();
            go.SetActive(false);
            return go;
        }
        var companion = ctx.CreateObject("Maila");
        companion.AddComponent<Maila>(m => m.Enabled = false);
        var go = ctx.CreateObject("GameController");
        var bgm = go.AddComponent<AudioSource>(a =>
        {
            // The clips are buffers of zeros made in memory, so the tests need no sound files.
            a.Clip = AudioClip.FromPcm("music", new float[44100], 1);
            a.Loop = true;
            a.PlayOnAwake = false;
        });
        var click = ctx.CreateObject("Click").AddComponent<AudioSource>(a =>
        {
            a.Clip = AudioClip.FromPcm("click", new float[441], 1);
            a.PlayOnAwake = false;
        });
        var slider = ctx.CreateObject("Slider", hud.Transform).AddComponent<Slider>();
        // Levels differ so that mix-ups show: level 2 pays 200 coins, only level 1 names an
        // environment scene and only level 3 is the last.
        go.AddComponent<gamecontroller1>(c =>
        {
            c.LevelName = n == 1 ? "ENV 1" : "";
            c.coins = 100 * n;
            c.isLastLevel = n == 3;
            c.cash = 300;
            c.gold = 20;
            c.maila = companion;
            c.BGM = bgm;
            c.myAudioBack = click;
            c.slider = slider;
            c.txtCash = new[] { ctx.CreateObject("Cash", hud.Transform).AddComponent<Text>() };
            c.ObjectsToOff = new[] { ctx.CreateObject("Controls", hud.Transform) };
            c.pauseMenuPanel = Panel("Pause");
            c.gameoverPanel = Panel("GameOver");
            c.LevelClearPanel = Panel("LevelClear");
            c.LoadingScreen = Panel("Loading");
            c.ProgressBar = ctx.CreateObject("Bar", hud.Transform).AddComponent<Slider>();
            c.SoundOnn = Panel("SoundOn");
            c.SoundOfff = Panel("SoundOff");
            configure?.Invoke(c);
        });
    }

    /// <summary>
    /// The extra frame lets the new scene's objects run once before the test touches them.
    /// </summary>
    public void Load(int index)
    {
        World.Scenes.LoadScene(index);
        Host.Step();
    }

    /// <summary>
    /// Waits for the active scene's build index and gives up after maxFrames; callers should assert
    /// the result, or a scene that never arrives goes unnoticed.
    /// </summary>
    public bool StepUntilScene(int index, int maxFrames = 600) => Host.StepUntil(() => World.Scenes.ActiveScene.BuildIndex == index, maxFrames);
}
