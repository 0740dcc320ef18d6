using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Scenery;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Director;

namespace Kalvost.Game.Content;

/// <summary>
/// Level 10, the story's end: every enemy kind in the emperor's court, the shock power, and a closing
/// cutscene once the last enemy falls whose end clears the level (Replay and Main menu; nothing unlocks).
/// </summary>
public static class EmperorsCourt
{
    public const int Number = 10;

    /// <summary>Seconds the closing cutscene lasts when not skipped.</summary>
    public const float ClosingSeconds = 12f;

    /// <summary>Where the side area's volume wakes the second wave: the east gallery, through a gap at z -12..-6.</summary>
    public static readonly Vector3 GalleryCenter = new(26, 1.5f, -9);

    /// <summary>Radius of the shock's sphere around the player.</summary>
    public const float ShockRadius = 4f;

    /// <summary>The court's enemies: the first wave on the way to the throne, the second asleep in the east gallery.</summary>
    public static readonly (int Wave, string Kind, Vector3 Position, float Yaw)[] Placements =
    {
        (1, "Fighter", new Vector3(-3, 0, 4), 180f),
        (1, "Zombie", new Vector3(3, 0, 8), 180f),
        (1, "Gunman", new Vector3(-6, 0, 18), 160f),
        (1, "Pistol", new Vector3(5, 0, 20), 200f),
        (2, "Troll", new Vector3(28, 0, -12), 270f),
        (2, "Fighter", new Vector3(27, 0, 2), 270f),
        (2, "Zombie", new Vector3(29, 0, 12), 250f),
        (2, "Gunman", new Vector3(30, 0, 22), 250f),
    };

    public static void Gameplay(SceneBuildContext ctx, gamecontroller c, GameObject controllerGo, GameObject exit, bool offersNext)
    {
        var w = ctx.World;
        var sleeping = new List<GameObject>();
        foreach (var (wave, kind, position, yaw) in Placements)
        {
            var enemy = Place(ctx, kind, position, yaw);
            if (wave == 1) continue;
            enemy.Name += " (wave 2)";
            enemy.SetActive(false);
            sleeping.Add(enemy);
        }
        LevelHud.Build(ctx, c, hasNextLevel: offersNext, StoryLevels.AbilitiesOf(Number));
        Pickups.Medikit(ctx, new Vector3(3, 0, -12));
        c.shock = Shock(ctx, w.FindWithTag(GameTags.Player)!);

        var hud = w.Find("HUD Canvas/HUD")!;
        var objective = LevelObjectives.ObjectiveLine(w, hud.Transform, controllerGo, "Break the court guard, then clear the east gallery");
        LevelObjectives.Checkpoint(ctx, hud.Transform, controllerGo, new Vector3(17.5f, 0, -13.5f));
        LevelObjectives.WakeVolume(ctx, "SideArea", GalleryCenter, new Vector3(12, 3, 8), sleeping, () =>
        {
            objective.Content = "Clear the east gallery";
            objective.GameObject.SetActive(true);
        });
        // the court ends in its cutscene, not at an exit
        exit.SetActive(false);

        var kit = CutsceneKit.Build(ctx, c, hud);
        var closing = Closing(ctx, kit, c);
        var counter = controllerGo.AddComponent<EnemyCounter>();
        // raised again after every later death (a zombie rising and falling again): the cutscene plays once
        bool played = false;
        counter.OnAllDeath.AddListener(() =>
        {
            if (played) return;
            played = true;
            objective.Content = "The court is yours";
            objective.GameObject.SetActive(true);
            kit.Director.Currentcutscenes = closing;
            closing.Play();
        });
    }

    private static GameObject Place(SceneBuildContext ctx, string kind, Vector3 position, float yaw)
    {
        var prefab = kind switch
        {
            "Zombie" => Enemies.ZombiePrefabs.Zombie,
            "Pistol" => Enemies.ZombiePrefabs.PistolGunman,
            _ => Enemies.EnemyPrefabs.OfKind(kind),
        };
        var enemy = ctx.World.Instantiate(prefab, position, MathUtil.Euler(0, yaw, 0));
        // zombies of the court notice the player from as far as the crypt's do
        if (enemy.GetComponent<ZombieAI>() is { } zombie) zombie.DetectionDistance = 9f;
        return enemy;
    }

    /// <summary>The emperor and Yolenne thank the commander; its end (or a skip) clears the level.</summary>
    private static Cutscene Closing(SceneBuildContext ctx, CutsceneKit kit, gamecontroller c)
    {
        var w = ctx.World;
        var (scene, signals, shots) = kit.Create(ctx, "Court Closing", ClosingSeconds, c.LevelClear);
        shots.Cut(0f, CutsceneKit.Shot(w, "CourtShotThrone", new Vector3(5, 4.5f, 14), new Vector3(0, 1.5f, 31)))
            .Cut(6f, CutsceneKit.Shot(w, "CourtShotHall", new Vector3(8, 9, -10), new Vector3(0, 0, 14)), 1.5f);
        kit.Say(signals, 0.3f, s => s.KingSprite(), "The court is cleared, Commander. Ostavia's last guard lies at my feet.");
        kit.Say(signals, 3.5f, s => s.PlayerSprite(), "Then Kalvost is yours again, Emperor.");
        kit.Say(signals, 6.5f, s => s.MailaSprite(), "Rest now, Brannoc. The empire will sing of this day.");
        kit.Say(signals, 9.5f, s => s.KingSprite(), "Go home, Commander. Your story is told.");
        return scene;
    }

    /// <summary>The shock: a sphere around the player, off until the power opens it for its 2 s.</summary>
    private static ShokingState Shock(SceneBuildContext ctx, GameObject player)
    {
        var go = ctx.CreateObject("Shock", player.Transform);
        go.Transform.LocalPosition = new Vector3(0, 1, 0);
        go.AddComponent<SphereCollider>(s => { s.IsTrigger = true; s.Radius = ShockRadius; });
        // its own body, so the trigger reports to the shock and not to the player
        go.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        var state = go.AddComponent<ShokingState>();
        var sparks = ctx.CreateObject("ShockSparks", go.Transform);
        sparks.AddComponent<ParticleEmitter>(e =>
        {
            e.Preset = ParticlePreset.Fire;
            e.Rate = 160f;
            e.Lifetime = 0.4f;
            e.StartSpeed = 6f;
            e.StartSize = 0.25f;
            e.EndSize = 0.02f;
            e.SpreadAngle = 180f;
            e.StartColor = new Color(0.55f, 0.8f, 1f);
        });
        go.SetActive(false);
        return state;
    }

    /// <summary>The court: two rows of columns to the throne on its dais, the east gallery behind a wall with a gap at z -12..-6.</summary>
    public static void Scenery(SceneBuildContext ctx)
    {
        var marble = Surfaces.Plaster;
        var crimson = new Color(0.5f, 0.1f, 0.1f);
        for (int row = -1; row <= 1; row += 2)
            for (int k = 0; k < 5; k++)
                Column.Build(ctx, $"Column{row}_{k}", new Vector3(9 * row, 0, -16 + k * 10), 8f, 0.8f, marble).GameObject.AddComponent<Low>();
        Props.Block(ctx, "Carpet", new Vector3(0, 0.03f, 6), new Vector3(4, 0.05f, 44), crimson).AddComponent<Potato>();
        // the throne's dais, four steps up from the court
        Stairs.Build(ctx, "DaisSteps", new Vector3(0, 0, 26.3f), 0f, 12f, 1f, marble);
        var dais = SceneryParts.Root(ctx, "Dais", "Dais", new Vector3(0, 0, 31));
        SceneryParts.Box(ctx, dais, "DaisTop", new Vector3(0, 0.5f, 0), new Vector3(12, 1f, 5), marble);
        SceneryParts.Box(ctx, dais, "ThroneSeat", new Vector3(0, 1.35f, 1.2f), new Vector3(2, 0.7f, 1.2f), Surfaces.Metal);
        SceneryParts.Box(ctx, dais, "ThroneBack", new Vector3(0, 2.6f, 1.7f), new Vector3(2, 2.4f, 0.3f), Surfaces.Metal);
        CrenellatedWall.Build(ctx, "GalleryWallSouth", new Vector3(19, 0, -35), new Vector3(19, 0, -12), 4f, 1f, marble);
        CrenellatedWall.Build(ctx, "GalleryWallNorth", new Vector3(19, 0, -6), new Vector3(19, 0, 35), 4f, 1f, marble);
        for (int k = 0; k < 3; k++)
        {
            Banner.Build(ctx, "CourtBanner" + k, new Vector3(18.5f, 0, 4 + k * 10), -90f, 3.8f);
            BracketTorch.Build(ctx, "CourtTorch" + k, new Vector3(18.5f, 0, -1 + k * 10), -90f);
        }
        Banner.Build(ctx, "ThroneBanner", new Vector3(0, 0, 35.5f), 180f, 3.8f, 2f, 3.2f);
        Props.PointLight(ctx, "Lamp", new Vector3(0, 5, 10), new Color(1f, 0.85f, 0.6f), 18f, 1.5f);
    }
}
