using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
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

    private static readonly Color Rock = new(0.45f, 0.44f, 0.46f);
    private static readonly Color Ruin = new(0.62f, 0.58f, 0.52f);
    private static readonly Color Road = new(0.36f, 0.33f, 0.3f);
    private static readonly Color Snow = new(0.88f, 0.9f, 0.94f);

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
    /// the gameplay scene's), cliffs and ruins with colliders, torches whose flicker drives a light on
    /// another object, rubble hidden at the low presets, and the navigation bake.
    /// </summary>
    public static void Environment(SceneBuildContext ctx)
    {
        var rock = new Material("Rock", Rock);
        var ruin = new Material("Ruin", Ruin, default, null, 0.2f);
        var road = new Material("Road", Road);
        var snow = new Material("Snow", Snow, default, null, 0.6f);
        var flame = new Material("Flame", new Color(1f, 0.55f, 0.15f), new Color(1f, 0.5f, 0.1f));

        // snow around the road, not under it: each part of the ground is drawn once
        Drawn(ctx, "SnowWest", new Vector3(-20, 0.005f, 0), new Vector3(32, 0.01f, 72), snow);
        Drawn(ctx, "SnowEast", new Vector3(20, 0.005f, 0), new Vector3(32, 0.01f, 72), snow);
        Drawn(ctx, "SnowSouth", new Vector3(0, 0.005f, -31), new Vector3(8, 0.01f, 10), snow);
        Drawn(ctx, "SnowNorth", new Vector3(0, 0.005f, 33), new Vector3(8, 0.01f, 6), snow);
        Drawn(ctx, "PassRoad", new Vector3(0, 0.005f, 2), new Vector3(8, 0.01f, 56), road);
        // the boundary and the cliffs along the road
        Solid(ctx, "WallNorth", new Vector3(0, 2, 36), new Vector3(72, 4, 1), rock);
        Solid(ctx, "WallSouth", new Vector3(0, 2, -36), new Vector3(72, 4, 1), rock);
        Solid(ctx, "WallEast", new Vector3(36, 2, 0), new Vector3(1, 4, 72), rock);
        Solid(ctx, "WallWest", new Vector3(-36, 2, 0), new Vector3(1, 4, 72), rock);
        for (int side = -1; side <= 1; side += 2)
            for (int k = 0; k < 6; k++)
                Solid(ctx, $"Cliff{side}_{k}", new Vector3(side * (15 + (k % 2)), 3 + k % 3, -28 + k * 10), new Vector3(4, 6 + 2 * (k % 3), 9), rock);

        // the gatehouse: two towers and their walls across the road, the arch open between them
        var gate = ctx.CreateObject("Gatehouse");
        gate.Transform.Position = new Vector3(0, 0, 16);
        for (int side = -1; side <= 1; side += 2)
        {
            Solid(ctx, "Tower" + side, new Vector3(side * 4.5f, 4, 16), new Vector3(3, 8, 3), ruin, gate.Transform);
            Solid(ctx, "GateWall" + side, new Vector3(side * 9.5f, 1.75f, 16), new Vector3(7, 3.5f, 1.5f), ruin, gate.Transform);
        }
        Drawn(ctx, "Arch", new Vector3(0, 6.5f, 16), new Vector3(6, 1.2f, 1.5f), ruin, gate.Transform);
        // the ruins behind the gate
        Solid(ctx, "BrokenWall", new Vector3(-9, 1.2f, 26), new Vector3(6, 2.4f, 1), ruin);
        Solid(ctx, "FallenPillar", new Vector3(9, 0.5f, 22), new Vector3(1, 1, 5), ruin);
        for (int k = 0; k < 5; k++)
            Solid(ctx, "Rubble" + k, new Vector3(-10 + k * 5, 0.3f, 6 + (k % 2) * 12 - 2), new Vector3(0.8f, 0.6f, 0.8f), ruin).AddComponent<Low>();

        for (int side = -1; side <= 1; side += 2)
            Torch(ctx, "Torch" + side, new Vector3(side * 3f, 0, 14.5f), flame);
        var nav = ctx.CreateObject("Navigation");
        nav.AddComponent<LevelNavigation>().HalfSize = 36f;
    }

    private static void Torch(SceneBuildContext ctx, string name, Vector3 at, Material flame)
    {
        var post = Solid(ctx, name, at + new Vector3(0, 1, 0), new Vector3(0.25f, 2, 0.25f), new Material(name + "Wood", new Color(0.35f, 0.23f, 0.14f)));
        var fire = ctx.CreateObject(name + "Fire");
        fire.Transform.Position = at + new Vector3(0, 2.15f, 0);
        fire.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
        var r = fire.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Sphere;
        r.Material = flame;
        r.CastShadows = false;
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
        var glow = ctx.CreateObject(name + "Light");
        glow.Transform.Position = at + new Vector3(0, 2.6f, 0);
        var light = glow.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.7f, 0.4f);
        light.Range = 9f;
        light.Intensity = 1.4f;
        post.AddComponent<TorchFlicker>(f =>
        {
            f.lamp = light;
            f.baseIntensity = 1.4f;
        });
    }

    private static GameObject Drawn(SceneBuildContext ctx, string name, Vector3 center, Vector3 size, Material material, Transform? parent = null)
    {
        var go = ctx.CreateObject(name, parent);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cube;
        r.Material = material;
        r.IsStatic = true;
        return go;
    }

    private static GameObject Solid(SceneBuildContext ctx, string name, Vector3 center, Vector3 size, Material material, Transform? parent = null)
    {
        var go = Drawn(ctx, name, center, size, material, parent);
        go.AddComponent<Kalvost.Engine.Physics.BoxCollider>();
        return go;
    }
}
