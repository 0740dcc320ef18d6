using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Content.Scenery;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Game.Shop;
using Kalvost.Toolkit.Cameras;

namespace Kalvost.Game.Content;

/// <summary>
/// Story level 9, the Mountain Gate: a pass road between cliffs to a ruined gatehouse, guards on the
/// road and at the ruins, the last of them asleep behind the gate. Its environment is not shipped:
/// <see cref="AssetDownloader"/> fetches it as a content bundle (written by <see cref="LevelBundles"/>)
/// the first time the level is played. The gameplay scene keeps the solid ground, so the player
/// stands on something before the bundle arrives; the level's own objects come on a second after.
/// </summary>
public static class LevelNine
{
    public const int Number = 9;
    public const string SceneName = "MountainGate";

    public const string StartText = "Climb the pass road to the mountain gate";
    public const string GateText = "Clear the ruins behind the gate";
    public const string ClearedText = "The gate is open: go through to the pass";

    public const string DownloadTitle = "DOWNLOADING THE MOUNTAIN GATE";
    public const string ErrorTitle = "DOWNLOAD FAILED";
    public const string ErrorHint = "The level could not be downloaded. Check the connection and try again.";

    public static readonly Vector3 Exit = new(0, 0, 30);

    // wave 1 on the road, wave 2 at the gatehouse, wave 3 asleep in the ruins behind the gate
    private static readonly (int Wave, string Kind, Vector3 Position, float Yaw)[] Placements =
    {
        (1, "Fighter", new Vector3(-2, 0, -8), 180f),
        (1, "Fighter", new Vector3(3, 0, -5), 180f),
        (2, "Fighter", new Vector3(-3, 0, 9), 180f),
        (2, "Gunman", new Vector3(6, 0, 12), 210f),
        (3, "Fighter", new Vector3(-6, 0, 23), 120f),
        (3, "Fighter", new Vector3(6, 0, 24), 240f),
    };

    /// <summary>The address the level fetches its environment from, unless the scene says otherwise.</summary>
    public static string DefaultUrl => LocalContent.DefaultAddress + LevelBundles.FileName(Number);

    /// <summary>The gameplay scene's own parts: HUD, the download panels, and the level's objects (off until the environment is in).</summary>
    public static void Build(SceneBuildContext ctx, gamecontroller c, GameObject controllerGo, GameObject exit, bool offersNext)
    {
        var w = ctx.World;
        c.LevelName = ""; // no local environment scene: it comes from the bundle
        // the walkable grid is baked by the bundle's own navigation once its colliders are in
        controllerGo.GetComponent<LevelNavigation>()!.Enabled = false;
        LevelHud.Build(ctx, c, hasNextLevel: offersNext);
        var hud = w.Find("HUD Canvas/HUD")!.Transform;
        // the solid ground stays here; the bundle's snow and road are what is seen on it (drawn once, not twice)
        w.Find("Ground")!.GetComponent<MeshRenderer>()!.Enabled = false;

        var levelObjects = ctx.CreateObject("LevelObjects");
        var objective = LevelObjectives.ObjectiveLine(w, hud, controllerGo, StartText);
        var sleeping = new List<GameObject>();
        foreach (var (wave, kind, position, yaw) in Placements)
        {
            var enemy = Enemies.EnemyPrefabs.Place(w, kind, position, yaw, wave < 3 ? null : "ruins");
            enemy.Transform.SetParent(levelObjects.Transform);
            if (wave == 3) sleeping.Add(enemy);
        }
        Pickups.Medikit(ctx, new Vector3(3, 0, -14));
        LevelObjectives.Checkpoint(ctx, hud, controllerGo, new Vector3(2.5f, 0, 4f));
        LevelObjectives.WakeVolume(ctx, "RuinsArea", new Vector3(0, 1.5f, 19.5f), new Vector3(10, 3, 3), sleeping, () =>
        {
            objective.Content = GateText;
            objective.GameObject.SetActive(true);
        });
        w.Find("RuinsArea")!.Transform.SetParent(levelObjects.Transform);
        LevelObjectives.LevelEnd(w, hud, exit, c);
        var counter = controllerGo.AddComponent<EnemyCounter>();
        counter.OnAllDeath.AddListener(() =>
        {
            if (exit.IsDestroyed || exit.ActiveSelf) return;
            exit.SetActive(true);
            objective.Content = ClearedText;
            objective.GameObject.SetActive(true);
        });
        levelObjects.SetActive(false);

        var downloader = DownloadPanels(ctx, levelObjects);
        // the panels' buttons need a free pointer while they are up
        if (w.FindObjectOfType<CursorCaptureWhilePlaying>(includeInactive: true) is { } capture)
        {
            var before = capture.KeepFree;
            capture.KeepFree = () => before?.Invoke() == true || downloader.loadingScreen!.ActiveInHierarchy;
        }
    }

    /// <summary>The loading screen, the progress panel (bar, percent, size, Stop, Resume) and the error panel (Home, Retry), and the downloader wired to them.</summary>
    private static AssetDownloader DownloadPanels(SceneBuildContext ctx, GameObject levelObjects)
    {
        var w = ctx.World;
        var canvas = Ui.Canvas(w, "Download Canvas", sortOrder: 50).Transform;
        var loading = Ui.Panel(w, canvas, "LoadingScreen", new Color(0.05f, 0.06f, 0.09f, 1f));
        Ui.Label(w, loading.Transform, "Title", "THE MOUNTAIN GATE", new Vector2(240, 150), new Vector2(800, 80), 56, Ui.Gold, TextAnchor.MiddleCenter);

        var progress = Ui.Panel(w, canvas, "LoadingProgressPanel", Ui.PanelColor, new Vector2(290, 270), new Vector2(700, 260));
        var pt = progress.Transform;
        Ui.Label(w, pt, "Caption", DownloadTitle, new Vector2(20, 18), new Vector2(660, 40), 30, Ui.Gold, TextAnchor.MiddleCenter);
        var bar = Ui.Bar(w, pt, "slider", new Vector2(40, 80), new Vector2(620, 30), new Color(0.35f, 0.75f, 0.4f));
        bar.MaxValue = 100f;
        var percent = Ui.Label(w, pt, "DownloadPercent", AssetDownloader.PercentText(0f), new Vector2(40, 120), new Vector2(300, 36), 26);
        var size = Ui.Label(w, pt, "DownloadSize", AssetDownloader.SizeText(0), new Vector2(360, 120), new Vector2(300, 36), 26, null, TextAnchor.MiddleRight);

        var error = Ui.Panel(w, canvas, "ErrorPanel", Ui.PanelColor, new Vector2(290, 250), new Vector2(700, 280));
        var et = error.Transform;
        Ui.Label(w, et, "Caption", ErrorTitle, new Vector2(20, 18), new Vector2(660, 44), 34, new Color(1f, 0.45f, 0.35f), TextAnchor.MiddleCenter);
        Ui.Label(w, et, "Hint", ErrorHint, new Vector2(30, 66), new Vector2(640, 60), 22, null, TextAnchor.MiddleCenter); // two lines
        var reason = Ui.Label(w, et, "Reason", "", new Vector2(30, 112), new Vector2(640, 60), 16, new Color(0.75f, 0.75f, 0.78f), TextAnchor.MiddleCenter);
        reason.Translate = false; // the system's own words and an address

        var go = ctx.CreateObject("AssetDownloader");
        var d = go.AddComponent<AssetDownloader>(a =>
        {
            a.url2 = DefaultUrl;
            a.levelObjects = levelObjects;
            a.loadingScreen = loading.GameObject;
            a.LoadingProgressPanel = progress.GameObject;
            a.slider = bar;
            a.DownloadPercent = percent;
            a.DownloadSize = size;
            a.ErrorPanel = error.GameObject;
            a.ErrorReason = reason;
        });
        Ui.Button(w, pt, "Stop", "STOP", new Vector2(120, 180), new Vector2(200, 56), d.stopDonwloading, Ui.ButtonAltColor);
        Ui.Button(w, pt, "Resume", "RESUME", new Vector2(380, 180), new Vector2(200, 56), d.ResumeDownload);
        Ui.Button(w, et, "Home", "HOME", new Vector2(120, 196), new Vector2(200, 56), d.HomeButton, Ui.ButtonAltColor);
        Ui.Button(w, et, "Retry", "RETRY", new Vector2(380, 196), new Vector2(200, 56), () =>
        {
            error.GameObject.SetActive(false);
            d.Load();
        });
        progress.GameObject.SetActive(false);
        error.GameObject.SetActive(false);
        return d;
    }

    /// <summary>
    /// The environment that travels in the bundle: snow fields and the road (drawn; the solid ground is
    /// the gameplay scene's), cliffs, firs, the gatehouse and the ruins as scenery props with colliders,
    /// torches whose flicker drives a light on another object, rubble hidden at the low presets, and the
    /// navigation bake.
    /// </summary>
    public static void Environment(SceneBuildContext ctx)
    {
        // snow around the road, not under it: each part of the ground is drawn once
        Drawn(ctx, "SnowWest", new Vector3(-20, 0.005f, 0), new Vector3(32, 0.01f, 72), Snow);
        Drawn(ctx, "SnowEast", new Vector3(20, 0.005f, 0), new Vector3(32, 0.01f, 72), Snow);
        Drawn(ctx, "SnowSouth", new Vector3(0, 0.005f, -31), new Vector3(8, 0.01f, 10), Snow);
        Drawn(ctx, "SnowNorth", new Vector3(0, 0.005f, 33), new Vector3(8, 0.01f, 6), Snow);
        Drawn(ctx, "PassRoad", new Vector3(0, 0.005f, 2), new Vector3(8, 0.01f, 56), Surfaces.Dirt);
        BoundaryWalls.Build(ctx, 36f, 4f, Surfaces.Stone);
        Cliffs(ctx);
        Firs(ctx);
        Gatehouse(ctx);
        Ruins(ctx);
        for (int side = -1; side <= 1; side += 2)
            Torch(ctx, "Torch" + side, new Vector3(side * 3.2f, 0, 14.2f));
        var nav = ctx.CreateObject("Navigation");
        nav.AddComponent<LevelNavigation>().HalfSize = 36f;
    }

    /// <summary>Snow tinted over the plaster grain: the pass has no surface of its own.</summary>
    private static readonly Material Snow = new("Snow", new Color(0.9f, 0.92f, 0.97f), textureName: "plaster", smoothness: 0.35f);

    // the cliffs along the road: each a stack of tilted blocks, lower in front, so the walls read as rock
    private static void Cliffs(SceneBuildContext ctx)
    {
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < 6; k++)
            {
                string name = $"Cliff{side}_{k}";
                float x = side * (15 + (k % 2));
                float height = 6 + 2 * (k % 3);
                var root = SceneryParts.Root(ctx, name, "Cliff", new Vector3(x, 0, -28 + k * 10), SceneryParts.Hash(side + 7, k) * 20f - 10f);
                SceneryParts.Box(ctx, root, name + "Face", new Vector3(0, height / 2f, 0), new Vector3(4, height, 9), Surfaces.Stone);
                SceneryParts.Box(ctx, root, name + "Spur", new Vector3(-side * 2.4f, 1.1f, 1.5f), new Vector3(1.4f, 2.2f, 4f), Surfaces.Stone, new Vector3(0, 12, 6 * side));
                SceneryParts.Overhead(ctx, root, name + "Crest", PrimitiveShape.Cube, new Vector3(0.3f * side, height + 0.5f, -1), new Vector3(3, 1.4f, 5), Surfaces.Stone, new Vector3(8, 25, 5));
            }
    }

    // firs on the snow beyond the cliffs, where nobody walks
    private static void Firs(SceneBuildContext ctx)
    {
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < 5; k++)
            {
                float x = side * (21 + SceneryParts.Hash(side + 3, k) * 10f);
                float z = -26 + k * 12 + SceneryParts.Hash(side + 5, k) * 5f;
                Tree.Build(ctx, $"Fir{side}_{k}", new Vector3(x, 0, z), 6f + SceneryParts.Hash(side + 9, k) * 3f, fir: true);
            }
    }

    // two towers across the road with the arch open between them and walls out to the cliffs
    private static void Gatehouse(SceneBuildContext ctx)
    {
        var gate = ctx.CreateObject("Gatehouse");
        gate.Transform.Position = new Vector3(0, 0, 16);
        for (int side = -1; side <= 1; side += 2)
        {
            Tower.Build(ctx, "Tower" + side, new Vector3(side * 4.5f, 0, 16), 3f, 8f, Surfaces.Stone).SetParent(gate.Transform);
            CrenellatedWall.Build(ctx, "GateWall" + side, new Vector3(side * 6f, 0, 16), new Vector3(side * 13f, 0, 16), 3.5f, 1.5f, Surfaces.Stone).SetParent(gate.Transform);
            Banner.Build(ctx, "GateBanner" + side, new Vector3(side * 4.5f, 0, 14.5f), 180f, 6.5f).SetParent(gate.Transform);
        }
        Arch.Build(ctx, "Arch", new Vector3(0, 0, 16), 0f, 4f, 4.5f, 1.5f, Surfaces.Stone).SetParent(gate.Transform);
    }

    // what is left of the keep behind the gate, and rubble off the road's line (hidden at the low presets)
    private static void Ruins(SceneBuildContext ctx)
    {
        CrenellatedWall.Build(ctx, "BrokenWall", new Vector3(-12, 0, 26), new Vector3(-6, 0, 26), 2.4f, 1f, Surfaces.Stone);
        Rubble.Build(ctx, "BrokenWallFall", new Vector3(-5, 0, 27.2f), 1.2f, 7, 91, Surfaces.Stone);
        Column.Build(ctx, "BrokenColumn", new Vector3(9, 0, 19.5f), 3f, 0.45f, Surfaces.Stone);
        var fallen = SceneryParts.Root(ctx, "FallenPillar", "FallenPillar", new Vector3(9, 0, 23));
        SceneryParts.Box(ctx, fallen, "FallenPillarDrum", new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.9f, 4.5f), Surfaces.Stone, new Vector3(0, 8, 0));
        var heaps = new[] { new Vector3(-10, 0, 4), new Vector3(-6, 0, 12), new Vector3(7, 0, 4), new Vector3(11, 0, 11), new Vector3(-10, 0, 21) };
        for (int k = 0; k < heaps.Length; k++)
            Rubble.Build(ctx, "Rubble" + k, heaps[k], 0.9f, 5, 20 + k, Surfaces.Stone).GameObject.AddComponent<Low>();
        Crate.Build(ctx, "Crate", new Vector3(-7.5f, 0, 18.5f), 1f, 20f);
        Barrel.Build(ctx, "Barrel", new Vector3(-8.6f, 0, 17.8f));
    }

    // a post torch: the flame and its light above head height, the flicker on the post driving the light's object
    private static void Torch(SceneBuildContext ctx, string name, Vector3 at)
    {
        var root = SceneryParts.Root(ctx, name, "PostTorch", at);
        SceneryParts.Cylinder(ctx, root, name + "Post", Vector3.Zero, 0.12f, 2.2f, Surfaces.Wood);
        SceneryParts.Overhead(ctx, root, name + "Bowl", PrimitiveShape.Cylinder, new Vector3(0, 2.28f, 0), new Vector3(0.42f, 0.16f, 0.42f), Surfaces.Metal);
        var fire = ctx.CreateObject(name + "Fire", root);
        fire.Transform.LocalPosition = new Vector3(0, 2.45f, 0);
        fire.AddComponent<ParticleEmitter>(e =>
        {
            e.Preset = ParticlePreset.Fire;
            e.Rate = 30f;
            e.Lifetime = 0.6f;
            e.StartSpeed = 1f;
            e.StartSize = 0.25f;
            e.EndSize = 0.04f;
            e.StartColor = new Color(1f, 0.6f, 0.15f);
        });
        var light = Props.PointLight(ctx, name + "Light", at + new Vector3(0, 2.8f, 0), new Color(1f, 0.7f, 0.4f), 9f, 1.4f);
        root.GameObject.AddComponent<TorchFlicker>(f =>
        {
            f.lamp = light;
            f.baseIntensity = 1.4f;
        });
    }

    private static GameObject Drawn(SceneBuildContext ctx, string name, Vector3 center, Vector3 size, Material material)
    {
        var go = ctx.CreateObject(name);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cube;
        r.Material = material;
        r.IsStatic = true;
        return go;
    }
}
