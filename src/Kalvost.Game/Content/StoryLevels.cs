using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Level;
using Kalvost.Game.Player;

namespace Kalvost.Game.Content;

/// <summary>
/// The story levels. Each gameplay scene holds its level controller, the player, the HUD and the
/// exit; its environment scene (walls, props, scenery marked for the low presets) is loaded on top.
/// </summary>
public static class StoryLevels
{
    /// <summary>What a level adds to the shared frame (controller, player, exit): its HUD, enemies, objectives and items.</summary>
    private delegate void GameplayBuilder(SceneBuildContext ctx, gamecontroller c, GameObject controllerGo, GameObject exit, bool offersNext);

    /// <summary>
    /// The built levels, in level order: a level is built when it has a row here, and the roster
    /// reads that (titles and build indexes are in <see cref="SceneRoster"/>).
    /// </summary>
    private static readonly Dictionary<int, (int Coins, Color Ground, Vector3 Exit, GameplayBuilder Gameplay, Action<SceneBuildContext>? Scenery)> Levels = new()
    {
        [1] = (500, new Color(0.36f, 0.42f, 0.26f), new Vector3(0, 0, 26), FirstLevelsGameplay(1), ctx => FirstLevelsScenery(ctx, 1)),
        [2] = (750, new Color(0.25f, 0.36f, 0.2f), new Vector3(18, 0, 24), FirstLevelsGameplay(2), ctx => FirstLevelsScenery(ctx, 2)),
        [3] = (1000, new Color(0.42f, 0.38f, 0.36f), new Vector3(0, 0, 30), FirstLevelsGameplay(3), ctx => FirstLevelsScenery(ctx, 3)),
        [4] = (1250, new Color(0.33f, 0.36f, 0.27f), LevelFour.Exit, LevelFourGameplay, LevelFour.Environment),
        [6] = (1750, new Color(0.36f, 0.3f, 0.22f), new Vector3(0, 0, 30), FirstLevelsGameplay(6), AbilityLevels.BurningVillage),
        [8] = (2250, new Color(0.45f, 0.45f, 0.48f), new Vector3(0, 0, 30), FirstLevelsGameplay(8), AbilityLevels.DragonsPass),
        // its environment comes as a content bundle (LevelBundles), not as a local scene
        [9] = (2250, new Color(0.5f, 0.5f, 0.52f), LevelNine.Exit, LevelNine.Build, null),
        // ends in its closing cutscene: the exit stays hidden
        [10] = (2500, new Color(0.4f, 0.36f, 0.34f), new Vector3(0, 0, 30), EmperorsCourt.Gameplay, EmperorsCourt.Scenery),
    };

    /// <summary>The combat abilities each built level offers (docs/levels.md lists them too).</summary>
    public static LevelAbilities AbilitiesOf(int number) => number switch
    {
        6 => LevelAbilities.Fire | LevelAbilities.Poison | LevelAbilities.Upgrade,
        8 => LevelAbilities.LockOn | LevelAbilities.Rage | LevelAbilities.Combo | LevelAbilities.Dragon | LevelAbilities.Upgrade,
        10 => LevelAbilities.LockOn | LevelAbilities.Rage | LevelAbilities.Combo | LevelAbilities.Shock | LevelAbilities.Upgrade,
        _ => LevelAbilities.Upgrade,
    };

    /// <summary>True when story level <paramref name="number"/> has its builders.</summary>
    public static bool IsBuilt(int number) => Levels.ContainsKey(number) || CompanionLevels.IsBuilt(number);

    /// <summary>
    /// Levels 1 to 3, 6 and 8: waves from the placement table, a medikit, the shared objective road;
    /// level 1 has the door props, level 3 its opening cutscene, level 8 the dragon.
    /// </summary>
    private static GameplayBuilder FirstLevelsGameplay(int number) => (ctx, c, controllerGo, exit, offersNext) =>
    {
        var sleeping = PlaceEnemies(ctx, number);
        LevelHud.Build(ctx, c, hasNextLevel: offersNext, AbilitiesOf(number));
        Pickups.Medikit(ctx, MedikitPlaces[number]);
        LevelObjectives.Build(ctx, number, c, controllerGo, exit, sleeping);
        if (number == 1) DoorProps.LevelOne(ctx);
        if (number == 3) StoryCutscenes.ThroneHall(ctx, c);
        if (number == 8) StoryCutscenes.Dragon(ctx, new Vector3(0, 0, 34));
        // the village's training post, beside the start, to try the fire on
        if (number == 6) ctx.World.Instantiate(Enemies.ZombiePrefabs.Dummy, TrainingDummyPlace, MathUtil.Euler(0, 180, 0)).Name = "Training dummy";
    };

    public static readonly Vector3 TrainingDummyPlace = new(5, 0, -23);

    private static void LevelFourGameplay(SceneBuildContext ctx, gamecontroller c, GameObject controllerGo, GameObject exit, bool offersNext)
    {
        LevelHud.Build(ctx, c, hasNextLevel: offersNext, AbilitiesOf(4));
        LevelFour.Build(ctx, c, controllerGo, exit);
    }

    public static SceneDefinition Level(int number)
    {
        // levels with a companion have their own controller and builders
        if (CompanionLevels.IsBuilt(number)) return CompanionLevels.Level(number);
        if (!IsBuilt(number))
            throw new ArgumentOutOfRangeException(nameof(number), number, $"Story level {number} is not built (built: {string.Join(", ", Levels.Keys)}); keep it a placeholder in the roster.");
        return new(SceneIndex.LevelName(number), ctx => BuildLevel(ctx, number));
    }

    public static SceneDefinition Environment(int number) => CompanionLevels.IsBuilt(number) ? CompanionLevels.Environment(number) : new(SceneIndex.EnvironmentName(number), ctx => BuildEnvironment(ctx, number)) { IsStartingPoint = false };

    private static void BuildLevel(SceneBuildContext ctx, int number)
    {
        var def = Levels[number];
        var row = SceneRoster.StoryLevel(number);
        bool offersNext = SceneRoster.OffersNext(row.BuildIndex);
        var controllerGo = ctx.CreateObject("GameController");
        var c = controllerGo.AddComponent<gamecontroller>();
        c.LevelName = SceneIndex.EnvironmentName(number);
        c.coins = def.Coins;
        c.rateus = number == 1;
        c.isLevel3 = number == 3;
        c.isLastLevel = !offersNext; // no playable level follows: Next goes back to the menu
        c.isFinalLevel = number == SceneIndex.StoryLevelCount;

        Props.Lighting(ctx);
        ctx.World.GetOrAddSystem<RenderScene>().Environment.Lights = number switch { 1 => LightSet.Warm, 3 => LightSet.Cool, _ => LightSet.Default };
        Props.Ground(ctx, 80f, def.Ground);
        var player = PlayerFactory.Build(ctx, new Vector3(0, 0.05f, -20), 0f);
        c.cam = ctx.World.FindObjectOfType<Camera>(includeInactive: true);
        c.CamFarClipCheck(); // the saved preset sets the camera's range as the level starts
        player.Controller.OnDead.AddListener(c.GameOverOnDeath);
        BuildHazard(ctx, number);
        var music = controllerGo.AddComponent<Kalvost.Engine.Audio.AudioSource>(a =>
        {
            a.Clip = ctx.World.Session<MusicThemes.Library>().Get(MusicThemes.ForLevel(number)).Base;
            a.Loop = true;
            a.Volume = 0.35f;
            a.Group = Kalvost.Engine.Audio.AudioGroup.Music;
        });
        MusicThemes.Attach(ctx.World, controllerGo, music, MusicThemes.ForLevel(number));
        c.myAudioBack = music;

        var exit = ctx.CreateObject("Exit");
        exit.Transform.Position = def.Exit + new Vector3(0, 1, 0);
        exit.Transform.LocalScale = new Vector3(4, 2, 2);
        var box = exit.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        var marker = exit.AddComponent<MeshRenderer>();
        marker.Shape = PrimitiveShape.Cube;
        marker.Material = new Material("ExitGlow", new Color(1f, 0.8f, 0.3f, 0.35f), new Color(1f, 0.7f, 0.2f));
        marker.CastShadows = false;

        controllerGo.AddComponent<LevelNavigation>();
        def.Gameplay(ctx, c, controllerGo, exit, offersNext);
        // locked doors look for their keys in the level's inventory
        if (ctx.World.FindObjectOfType<Manager>(includeInactive: true) is { } inventory) InventoryKeySlots.ConnectDoors(ctx.World, inventory);
        controllerGo.AddComponent<PauseKey>().Controller = c;
        controllerGo.AddComponent<OnTouchDown>();
        controllerGo.AddComponent<Kalvost.Toolkit.Menus.KeyboardMenuNavigation>().OnlyWhilePaused = true;
        Ui.Label(ctx.World, ctx.World.Find("HUD Canvas")!.Transform, "LevelTitle", row.Title,
            new Vector2(20, 12), new Vector2(500, 40), 28, Ui.Gold);
    }

    /// <summary>Where each level's medikit lies: beside the road, before the first fight.</summary>
    private static readonly Dictionary<int, Vector3> MedikitPlaces = new()
    {
        [1] = new(3, 0, -13), [2] = new(-3, 0, -9), [3] = new(3, 0, -3), [6] = new(-3, 0, -12), [8] = new(3, 0, -12),
    };

    /// <summary>
    /// Where each level's enemies stand: the first wave on the way in (fighters, a gunman on the
    /// forest road, the troll in the hall), the second wave in the level's side area, asleep until the
    /// player walks in there (<see cref="LevelObjectives"/>).
    /// </summary>
    private static readonly (int Level, int Wave, string Kind, Vector3 Position, float Yaw)[] EnemyPlacements =
    {
        (1, 1, "Fighter", new Vector3(-3, 0, 12), 180f),
        (1, 1, "Fighter", new Vector3(4, 0, 16), 180f),
        (1, 2, "Fighter", new Vector3(28, 0, 6), 270f),
        (1, 2, "Fighter", new Vector3(30, 0, -4), 270f),
        (1, 2, "Fighter", new Vector3(27, 0, -14), 300f),
        (2, 1, "Fighter", new Vector3(-4, 0, 0), 180f),
        (2, 1, "Fighter", new Vector3(5, 0, 8), 200f),
        (2, 1, "Gunman", new Vector3(12, 0, 18), 220f),
        (2, 2, "Fighter", new Vector3(-27, 0, -8), 90f),
        (2, 2, "Fighter", new Vector3(-29, 0, 12), 90f),
        (2, 2, "Gunman", new Vector3(-31, 0, 24), 120f),
        (3, 1, "Fighter", new Vector3(-2, 0, 6), 180f),
        (3, 1, "Fighter", new Vector3(2, 0, 12), 180f),
        (3, 1, "Troll", new Vector3(0, 0, 24), 180f),
        (3, 2, "Fighter", new Vector3(27, 0, -14), 270f),
        (3, 2, "Fighter", new Vector3(29, 0, 0), 270f),
        (3, 2, "Gunman", new Vector3(31, 0, 12), 250f),
        (3, 2, "Fighter", new Vector3(26, 0, 20), 250f),
        (6, 1, "Fighter", new Vector3(-3, 0, 4), 180f),
        (6, 1, "Fighter", new Vector3(4, 0, 10), 180f),
        (6, 1, "Gunman", new Vector3(-8, 0, 20), 160f),
        (6, 1, "Fighter", new Vector3(2, 0, 20), 180f),
        (6, 2, "Fighter", new Vector3(-27, 0, -10), 90f),
        (6, 2, "Fighter", new Vector3(-29, 0, 6), 90f),
        (6, 2, "Troll", new Vector3(-28, 0, 20), 120f),
        (8, 1, "Fighter", new Vector3(-2, 0, 2), 180f),
        (8, 1, "Fighter", new Vector3(3, 0, 8), 180f),
        (8, 1, "Troll", new Vector3(0, 0, 20), 180f),
        (8, 2, "Gunman", new Vector3(28, 0, -12), 270f),
        (8, 2, "Fighter", new Vector3(27, 0, 2), 270f),
        (8, 2, "Fighter", new Vector3(29, 0, 14), 250f),
        (8, 2, "Troll", new Vector3(27, 0, 22), 250f),
    };

    private static List<GameObject> PlaceEnemies(SceneBuildContext ctx, int number)
    {
        var sleeping = new List<GameObject>();
        foreach (var (level, wave, kind, position, yaw) in EnemyPlacements)
        {
            if (level != number) continue;
            var enemy = Enemies.EnemyPrefabs.Place(ctx.World, kind, position, yaw, wave > 1 ? "wave " + wave : null);
            if (wave > 1) sleeping.Add(enemy);
        }
        return sleeping;
    }

    /// <summary>A fire pit beside the path: walking into it kills, so game over is reachable.</summary>
    private static void BuildHazard(SceneBuildContext ctx, int number)
    {
        var pit = ctx.CreateObject("FirePit");
        // beside the path, clear of the medikit and of the side areas' gates
        pit.Transform.Position = number switch
        {
            6 => new Vector3(10, 0.05f, -2),
            8 => new Vector3(-10, 0.05f, 6),
            10 => new Vector3(-12, 0.05f, -4),
            _ => new Vector3(number == 2 ? -10 : 10, 0.05f, -8 + number * 4),
        };
        pit.Transform.LocalScale = new Vector3(4, 0.1f, 4);
        var r = pit.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cube;
        r.Material = new Material("Embers", new Color(0.9f, 0.3f, 0.05f), new Color(1f, 0.35f, 0.05f));
        r.CastShadows = false;
        var trigger = pit.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1f, 20f, 1f); // tall, so the player's capsule is inside
        pit.AddComponent<Hazard>();
        var fire = ctx.CreateObject("Flames", pit.Transform);
        fire.Transform.LocalPosition = Vector3.Zero;
        fire.AddComponent<ParticleEmitter>(e =>
        {
            e.Preset = ParticlePreset.Fire;
            e.Rate = 80f;
            e.Lifetime = 0.8f;
            e.StartSpeed = 1.3f;
            e.StartSize = 0.4f;
            e.EndSize = 0.05f;
            e.StartColor = new Color(1f, 0.6f, 0.15f);
        });
    }

    private static void BuildEnvironment(SceneBuildContext ctx, int number)
    {
        ctx.CreateObject("Environment").AddComponent<samuraienvi>().levlname = SceneIndex.EnvironmentName(number);
        Scenery.BoundaryWalls.Build(ctx, 36f, 4f, Surfaces.Stone);
        var scenery = Levels[number].Scenery ?? throw new InvalidOperationException($"Level {number}'s environment is a content bundle, not a local scene.");
        scenery(ctx);
    }

    /// <summary>The scenery of levels 1 to 3 inside the boundary walls.</summary>
    private static void FirstLevelsScenery(SceneBuildContext ctx, int number)
    {
        switch (number)
        {
            case 1: BorderFortScenery.Build(ctx); break;
            case 2: ForestRoadScenery.Build(ctx); break;
            case 3: ThroneHallScenery.Build(ctx); break;
        }
        Props.PointLight(ctx, "Lamp", new Vector3(0, 4, 0), new Color(1f, 0.75f, 0.45f), 14f, 1.5f);
    }
}
