/*
 * Builds a headless world whose scenes are put together in code, so level flow can be tested
 * without the real content. The constructor registers the tags and then the scene definitions; a
 * level's objects come into being only when `Load` or a loading routine opens its scene. Tests
 * load a level first, then take `Controller` and step `Host`. Every level shares one builder,
 * which varies the coins, the environment name and the last-level flag by number.
 */
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Tests.Level;

/// <summary>
/// A world whose build list holds a menu and five small levels, each with a level controller and a
/// player (1000 health; a handgun in hand unless built unarmed).
/// </summary>
public sealed class LevelFixture
{
    private readonly bool _armed;

    public LevelFixture(bool armed = true)
    {
        _armed = armed;
        Host = new HeadlessHost();
        GameTags.Register(World);
        // The order of these additions gives the build indexes: the menu comes first at 0, so
        // level n sits at index n and `Load(1)` opens "Level1".
        World.Scenes.Add(new SceneDefinition("MainMenu", ctx => ctx.CreateObject("menu")));
        for (int i = 1; i <= 5; i++)
        {
            // The builders run after the loop has ended and a `for` variable is shared by its
            // lambdas; without this copy each level would be built as number 6.
            int n = i;
            World.Scenes.Add(new SceneDefinition("Level" + n, ctx => BuildLevel(ctx, n)));
        }
        World.Scenes.Add(new SceneDefinition("ENV 1", ctx =>
        {
            ctx.CreateObject("env-rock").AddComponent<Low>();
            ctx.CreateObject("env-grass").AddComponent<Potato>();
            ctx.CreateObject("env").AddComponent<samuraienvi>().levlname = "ENV 1";
        }));
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>
    /// Searched anew on each read, so after a scene change it gives the new level's controller. It
    /// needs a loaded level, since the menu scene creates none.
    /// </summary>
    public gamecontroller Controller => World.FindObjectOfType<gamecontroller>()!;

    private void BuildLevel(SceneBuildContext ctx, int n)
    {
        var player = ctx.CreateObject("Player");
        player.Tag = GameTags.Player;
        player.AddComponent<HealthController>(h => h.MaxHealth = 1000f);
        // An unarmed player gets no `ShooterManager` at all, not one with an empty hand.
        if (_armed)
        {
            var gun = ctx.CreateObject("Handgun", player.Transform).AddComponent<ShooterWeapon>(g => g.WeaponId = 1);
            player.AddComponent<ShooterManager>(m => m.RightWeapon = gun);
        }
        var hud = ctx.CreateObject("HUD");
        var canvas = hud.AddComponent<Canvas>();
        // Panels start inactive, so a test that finds one active knows that the code under test
        // opened it.
        GameObject Panel(string name)
        {
            var go = ctx.CreateObject(name, hud.Transform);
            go.AddComponent<Panel>().Stretch();
            go.SetActive(false);
            return go;
        }
        var controls = ctx.CreateObject("Controls", hud.Transform);
        var timer = ctx.CreateObject("Timer", hud.Transform).AddComponent<Text>();
        var error = ctx.CreateObject("Error", hud.Transform);
        var errorText = error.AddComponent<Text>();
        error.AddComponent<CanvasGroup>().Alpha = 0f;
        var loading = Panel("Loading");
        var bar = ctx.CreateObject("Bar", hud.Transform).AddComponent<Slider>();
        bar.GameObject.SetActive(false);
        var camera = ctx.CreateObject("Main Camera").AddComponent<Camera>();
        var counter = ctx.CreateObject("Counter", hud.Transform).AddComponent<Text>();
        ctx.CreateObject("GameController").AddComponent<gamecontroller>(c =>
        {
            // Only level 1 names an environment, and the name must match the "ENV 1" scene
            // registered in the constructor. Coins grow with the number, so level 3 carries 300.
            c.LevelName = n == 1 ? "ENV 1" : "";
            c.coins = 100 * n;
            c.isLastLevel = n == 5;
            c.ObjectsToOff = new[] { controls };
            c.pauseMenuPanel = Panel("Pause");
            c.SettingsPanel = Panel("Settings");
            c.gameoverPanel = Panel("GameOver");
            c.LevelClearPanel = Panel("LevelClear");
            c.controllsPanel = Panel("ControlsHelp");
            c.noAdsPanel = Panel("NoAds");
            c.AdPanel = Panel("BulletRefill");
            c.AdPanelhealth = Panel("HealthRefill");
            c.errorLinee = Panel("ErrorBox");
            c.LoadingScreen = loading;
            c.ProgressBar = bar;
            c.text = timer;
            c.errorLine = errorText;
            c.cam = camera;
            c.BulletCheatCounterText = counter;
            c.Cheattext = ctx.CreateObject("CheatText", hud.Transform).AddComponent<Text>();
            c.IconCheatBullet = Panel("IconBullet");
            c.BulletCheatButton = ctx.CreateObject("BulletButton", hud.Transform);
        });
    }

    public void Load(int index)
    {
        World.Scenes.LoadScene(index);
        // The step gives the new scene a frame to start before a test touches it.
        Host.Step();
    }

    /// <summary>Steps until the scene at <paramref name="index"/> is active (a loading routine is running).</summary>
    public bool StepUntilScene(int index, int maxFrames = 600) => Host.StepUntil(() => World.Scenes.ActiveScene.BuildIndex == index, maxFrames);
}
