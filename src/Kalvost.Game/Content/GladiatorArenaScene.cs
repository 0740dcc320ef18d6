/*
 * Builds the arena level: Build sets up the controller, ground, ring wall, player, music and HUD,
 * then the cutscene kit, the arena controller and one fight per entry of Records. Record turns an
 * entry into an intro cutscene and an enemy list, using the shared gate transforms and the
 * per-kind templates in s_templates. The intro's callback releases the enemies, and the victory
 * cutscene's callback clears the level. Order matters: the HUD is needed by the kit, the kit by
 * the arena, and the arena object is activated last, when its fields are filled.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Content.Enemies;
using Kalvost.Game.Content.Scenery;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Menus;

namespace Kalvost.Game.Content;

/// <summary>
/// The gladiator arena: a walled ring where the enemies of one record enter from the north gates,
/// an intro that walks the first challenger in, and a victory that ends in level clear (no Next).
/// </summary>
public static class GladiatorArenaScene
{
    public const int Coins = 600;

    public static LevelAbilities Abilities => LevelAbilities.LockOn | LevelAbilities.Rage | LevelAbilities.Combo | LevelAbilities.Force | LevelAbilities.Upgrade;

    /// <summary>The records of rising difficulty: title, what enters in spawn order, and how many at once.</summary>
    public static IReadOnlyList<(string Title, string[] Kinds, int AtOnce)> Records { get; } = new[]
    {
        ("Three Swords", new[] { "Fighter", "Fighter", "Fighter" }, 1),
        ("The Troll's Pit", new[] { "Fighter", "Fighter", "Troll" }, 2),
        ("Gunmen at the Gate", new[] { "Fighter", "Gunman", "Fighter", "Gunman", "Troll" }, 2),
    };

    /// <summary>
    /// Only the delegate is handed over here. Static initialisers run in textual order and
    /// s_templates comes later, so Build relies on the type being fully initialised before it runs.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(SceneIndex.GladiatorArenaName, Build);

    // each kind's arena template reports its death to the arena; made once, never changed
    private static readonly IReadOnlyDictionary<string, Prefab> s_templates = new[] { "Fighter", "Troll", "Gunman" }.ToDictionary(k => k, k =>
    {
        // The base template is looked up once per kind, while the dictionary is filled; the inner
        // lambda then runs for each enemy built.
        var inner = EnemyPrefabs.OfKind(k);
        return new Prefab("Arena " + k, w =>
        {
            // ArenaEnemy goes onto the object the base template has just built, so the base
            // template itself stays unchanged.
            var go = inner.Build(w);
            go.AddComponent<ArenaEnemy>();
            return go;
        });
    });

    /// <summary>
    /// Throws KeyNotFoundException for a kind that is not in the dictionary, so a new kind in
    /// Records must be added to the s_templates list as well.
    /// </summary>
    private static Prefab Template(string kind) => s_templates[kind];

    private static void Build(SceneBuildContext ctx)
    {
        var w = ctx.World;
        var controllerGo = ctx.CreateObject("GameController");
        var c = controllerGo.AddComponent<gamecontroller>();
        c.coins = Coins;
        // Goes together with hasNextLevel: false in the LevelHud.Build call below; keep the two in
        // step.
        c.isLastLevel = true;
        Props.Lighting(ctx);
        Props.Ground(ctx, 70f, new Color(0.62f, 0.52f, 0.36f));
        Ring(ctx);
        var player = PlayerFactory.Build(ctx, new Vector3(0, 0.05f, -8), 0f);
        c.cam = w.FindObjectOfType<Camera>(includeInactive: true);
        c.CamFarClipCheck();
        player.Controller.OnDead.AddListener(c.GameOverOnDeath);
        // 30 reaches past the seats: the stands are centred 23.6 from the middle and their last
        // tier ends about 2 further out.
        controllerGo.AddComponent<LevelNavigation>().HalfSize = 30f;
        // counts the kills the HUD shows; the arena's own count decides the victory
        controllerGo.AddComponent<EnemyCounter>();
        var music = controllerGo.AddComponent<Kalvost.Engine.Audio.AudioSource>(a =>
        {
            a.Clip = w.Session<MusicThemes.Library>().Get(MusicThemes.Arena).Base;
            a.Loop = true;
            a.Volume = 0.35f;
        });
        // The same audio source is handed to the theme and to the controller's myAudioBack, so
        // both act on one source.
        MusicThemes.Attach(w, controllerGo, music, MusicThemes.Arena);
        c.myAudioBack = music;
        LevelHud.Build(ctx, c, hasNextLevel: false, Abilities);
        // Must come after LevelHud.Build: the title label and the cutscene kit both need an object
        // named HUD to exist by now.
        var hud = w.Find("HUD")!;
        controllerGo.AddComponent<PauseKey>().Controller = c;
        controllerGo.AddComponent<Kalvost.Game.Level.OnTouchDown>();
        controllerGo.AddComponent<KeyboardMenuNavigation>().OnlyWhilePaused = true;
        Ui.Label(w, hud.Transform, "LevelTitle", "The Gladiator Arena", new Vector2(20, 12), new Vector2(500, 40), 28, Ui.Gold);

        var kit = CutsceneKit.Build(ctx, c, hud);
        var arenaGo = ctx.CreateObject("LevelController_Gladiator");
        // Kept inactive from before the component is added until the end of Build, so the arena is
        // not active while its levels, director and victory scene are still unset.
        arenaGo.SetActive(false);
        var arena = arenaGo.AddComponent<LevelController_Gladiator>();
        arena.directorController = kit.Director;
        // The director and the arena refer to each other, so the link is set in both directions.
        kit.Director.levelController = arena;
        var challenger = new List<Kalvost.Toolkit.Director.ActorTrackGroup>();
        var gates = Gates(ctx);
        // ToArray runs the lazy Select at once. Each Record call also adds its group to
        // challenger, so that list is complete, in the order of Records, before the next line
        // copies it.
        arena.levels = Records.Select((r, i) => Record(ctx, kit, arena, gates, r.Title, r.Kinds, r.AtOnce, challenger)).ToArray();
        kit.Director.actorTrackGroups = challenger.ToArray();
        arena.victoryScene = Victory(ctx, kit, c);
        arenaGo.SetActive(true);
    }

    private static LevelController_Gladiator.Levels Record(SceneBuildContext ctx, CutsceneKit kit, LevelController_Gladiator arena, Transform[] gates,
        string title, string[] kinds, int atOnce, List<Kalvost.Toolkit.Director.ActorTrackGroup> challenger)
    {
        var w = ctx.World;
        // The callback hands over from the intro to the fight. It captures arena, whose levels are
        // assigned only after all Record calls return, so it must not run during the build.
        var (intro, signals, shots) = kit.Create(ctx, "Intro " + title, 7f, () =>
        {
            arena.ActiveEnemies();
            kit.Director.intsPlayer();
        });
        // the first challenger walks in from its gate while the emperor speaks
        var group = intro.AddGroup("Challenger");
        // Gate 0 is also where the record's first enemy is generated, so the walk starts at that
        // enemy's own gate. From (-12, 0, 15) it leads to (-3.6, 0, 5) at key time 5, inside the
        // intro's 7.
        var gate = gates[0].Position;
        group.Add(new Kalvost.Toolkit.Director.ActorPathTrack())
            .AddKey(0f, gate, MathUtil.Euler(0, 180, 0))
            .AddKey(5f, new Vector3(gate.X * 0.3f, 0, 5f), MathUtil.Euler(0, 180, 0));
        challenger.Add(group);
        // The close shot cuts in at 3.5, just ahead of the guard's line at 3.6 that announces the
        // challenger.
        shots.Cut(0f, CutsceneKit.Shot(w, "IntroShotWide " + title, new Vector3(0, 9, -20), new Vector3(0, 0, 6)))
            .Cut(3.5f, CutsceneKit.Shot(w, "IntroShotClose " + title, new Vector3(3.5f, 2.2f, 1f), new Vector3(0, 1.4f, 6)), 1f);
        kit.Say(signals, 0.2f, s => s.KingSprite(), "People of Kalvost! Today the Commander fights in the arena: " + title + ".");
        kit.Say(signals, 3.6f, s => s.GaurdSprite(), "Here comes the first of them. Steel up, Commander.");
        // Enemies take the gates in turn. The longest record has five, which fills gates 0 to 4; a
        // sixth would wrap round to gate 0.
        return new LevelController_Gladiator.Levels
        {
            title = title,
            maxEnemy = atOnce,
            cutscene = intro,
            enemies = kinds.Select((k, i) => new LevelController_Gladiator.Levels.Enemies
            {
                enemyPrefeb = Template(k),
                GeneratePoint = gates[i % gates.Length],
            }).ToArray(),
        };
    }

    private static Kalvost.Toolkit.Director.Cutscene Victory(SceneBuildContext ctx, CutsceneKit kit, gamecontroller c)
    {
        var w = ctx.World;
        // Passing LevelClear as the callback is what ties the end of the arena to the level's
        // normal clearing.
        var (victory, signals, shots) = kit.Create(ctx, "Victory", 5f, c.LevelClear);
        shots.Cut(0f, CutsceneKit.Shot(w, "VictoryShot", new Vector3(0, 14, -22), new Vector3(0, 0, 0)));
        kit.Say(signals, 0.2f, s => s.KingSprite(), "The crowd roars your name, Commander Brannoc!");
        kit.Say(signals, 2.6f, s => s.PlayerSprite(), "Then let them remember it.");
        return victory;
    }

    /// <summary>Five gates along the north wall.</summary>
    private static Transform[] Gates(SceneBuildContext ctx)
    {
        var gates = new Transform[5];
        for (int i = 0; i < gates.Length; i++)
        {
            var g = ctx.CreateObject("Gate" + i);
            // Gives x = -12, -6, 0, 6 and 12. The outer gates lie about 19.2 from the centre, just
            // inside the wall at radius 20, so widening the row would push them into it.
            g.Transform.Position = new Vector3(-12 + i * 6, 0, 15);
            g.Transform.Rotation = MathUtil.Euler(0, 180, 0);
            gates[i] = g.Transform;
        }
        return gates;
    }

    /// <summary>The ring wall (sixteen stone blocks), stands behind it and torches.</summary>
    private static void Ring(SceneBuildContext ctx)
    {
        for (int i = 0; i < 16; i++)
        {
            // Blocks are 22.5 degrees apart, measured from +Z towards +X: i = 4 gives 90 degrees,
            // with the block at (20, 0, 0), inward (-1, 0, 0) and along (0, 0, -1).
            float a = i * MathF.PI * 2f / 16f;
            float yaw = a * 180f / MathF.PI;
            var inward = new Vector3(-MathF.Sin(a), 0, -MathF.Cos(a));
            var along = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            var at = new Vector3(MathF.Sin(a) * 20f, 0, MathF.Cos(a) * 20f);
            // Neighbouring blocks meet at a half length of 20 * tan(11.25°), about 3.98. Using 4.1
            // makes them overlap slightly, so the ring has no gaps; a larger radius needs a longer
            // half length.
            CrenellatedWall.Build(ctx, "RingWall" + i, at - along * 4.1f, at + along * 4.1f, 3f, 1.2f, Surfaces.Stone);
            // three tiers of seats behind the wall, rising outward
            var stand = SceneryParts.Root(ctx, "Stand" + i, "Stand", at * 1.18f, yaw);
            // Each tier's centre is half its height, so all three stand on the ground: heights 2,
            // 3.2 and 4.4 with centres at 1, 1.6 and 2.2.
            for (int tier = 0; tier < 3; tier++)
                SceneryParts.Box(ctx, stand, $"Stand{i}Tier{tier}", new Vector3(0, 1f + tier * 0.6f, -0.5f + tier * 1f), new Vector3(8.5f, 2f + tier * 1.2f, 1f), i % 2 == 0 ? Surfaces.Wood : Surfaces.Stone);
            stand.GameObject.AddComponent<Low>();
            // Even blocks carry a banner, blocks 1, 5, 9 and 13 a torch, and 3, 7, 11 and 15 stay
            // bare. The added 180 degrees turns the piece towards the ring's centre.
            if (i % 2 == 0) Banner.Build(ctx, "RingBanner" + i, at + inward * 0.6f, yaw + 180f, 2.9f, 1.4f, 2.2f);
            else if (i % 4 == 1) BracketTorch.Build(ctx, "RingTorch" + i, at + inward * 0.6f, yaw + 180f);
        }
        Props.PointLight(ctx, "ArenaLamp", new Vector3(0, 6, 0), new Color(1f, 0.78f, 0.5f), 26f, 1.4f);
    }
}
