/*
 * Defines the companion levels as pairs of scenes: a gameplay scene with controller, player and
 * HUD, and an environment scene with walls and scenery that the controller knows by name. Both are
 * driven by one table keyed by level number, whose delegates supply what is particular to a level.
 * FollowRing and Companion are helpers for placing a companion: the ring is made first, then
 * passed in with the player it should follow.
 */
using System.Numerics;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scenes;
using Kalvost.Game.AI;
using Kalvost.Game.Level;

namespace Kalvost.Game.Content;

/// <summary>
/// The story levels with a companion, run by <see cref="gamecontroller1"/>. Their environments keep the
/// gameplay scene active (no <see cref="samuraienvi"/>), since the controller reads the active scene's
/// build index for Next, Replay and the unlock.
/// </summary>
public static class CompanionLevels
{
    /// <summary>
    /// Adding a level means adding a row here. The scene builders index this table directly, so a
    /// number without a row throws when its scene is built, not when its definition is created;
    /// IsBuilt tells beforehand.
    /// </summary>
    private static readonly Dictionary<int, (int Coins, Color Ground, bool Gunner, Action<SceneBuildContext, gamecontroller1, GameObject> Gameplay, Action<SceneBuildContext> Scenery)> Levels = new()
    {
        [5] = (1500, new Color(0.22f, 0.25f, 0.3f), false, FloodedCrypt.Gameplay, FloodedCrypt.Scenery),
        [7] = (2000, new Color(0.42f, 0.36f, 0.26f), true, GunmensCamp.Gameplay, GunmensCamp.Scenery),
    };

    public static bool IsBuilt(int number) => Levels.ContainsKey(number);

    public static SceneDefinition Level(int number) => new(SceneIndex.LevelName(number), ctx => BuildLevel(ctx, number));

    /// <summary>
    /// Marked as no starting point, since it holds only walls and scenery, with no player, camera
    /// or controller built here.
    /// </summary>
    public static SceneDefinition Environment(int number) => new(SceneIndex.EnvironmentName(number), ctx => BuildEnvironment(ctx, number)) { IsStartingPoint = false };

    private static void BuildLevel(SceneBuildContext ctx, int number)
    {
        var def = Levels[number];
        var row = SceneRoster.StoryLevel(number);
        // One answer feeds both the controller's last-level flag and the HUD's next-level option,
        // so the two cannot disagree.
        bool offersNext = SceneRoster.OffersNext(row.BuildIndex);
        var controllerGo = ctx.CreateObject("GameController");
        var c = controllerGo.AddComponent<gamecontroller1>();
        c.LevelName = SceneIndex.EnvironmentName(number);
        c.coins = def.Coins;
        c.isLastLevel = !offersNext;
        c.BGM = controllerGo.AddComponent<AudioSource>(a =>
        {
            a.Loop = true;
            a.Volume = 0.35f;
            a.PlayOnAwake = false;
        });
        MusicThemes.Attach(ctx.World, controllerGo, c.BGM, MusicThemes.ForLevel(number));
        c.myAudioBack = controllerGo.AddComponent<AudioSource>(a =>
        {
            a.Clip = SoundPresets.Click();
            a.PlayOnAwake = false;
        });

        Props.Lighting(ctx);
        Props.Ground(ctx, 80f, def.Ground);
        // The player must exist before the HUD and the gameplay delegate, which receives its root
        // object.
        var player = PlayerFactory.Build(ctx, new Vector3(0, 0.05f, -20), 0f, def.Gunner);
        player.Controller.OnDead.AddListener(c.GameOver);
        controllerGo.AddComponent<LevelNavigation>();
        LevelHud.Build(ctx, c, hasNextLevel: offersNext);
        // after the HUD: a level's objectives and pickups hang on it
        def.Gameplay(ctx, c, player.Root);
        controllerGo.AddComponent<PauseKey>().Controller = c;
        controllerGo.AddComponent<OnTouchDown>();
        controllerGo.AddComponent<Kalvost.Toolkit.Menus.KeyboardMenuNavigation>().OnlyWhilePaused = true;
        // The lookup is by name and asserted non-null, so it relies on LevelHud.Build having
        // created "HUD Canvas" earlier in this method.
        Ui.Label(ctx.World, ctx.World.Find("HUD Canvas")!.Transform, "LevelTitle", row.Title,
            new Vector2(20, 12), new Vector2(500, 40), 28, Ui.Gold);
    }

    private static void BuildEnvironment(SceneBuildContext ctx, int number)
    {
        Scenery.BoundaryWalls.Build(ctx, 36f, 4f, number == 7 ? Surfaces.Wood : Surfaces.Stone);
        Levels[number].Scenery(ctx);
    }

    /// <summary>A companion's follow positions: a ring that rides on the player.</summary>
    public static FollowPoints FollowRing(SceneBuildContext ctx, Transform player, int count, float radius)
    {
        var set = ctx.CreateObject("FollowPoints");
        set.Transform.Position = player.Position;
        var points = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            // Points are spread evenly over a full turn: with count 4 and radius 2 they sit at (2,
            // 0, 0), (0, 0, 2), (-2, 0, 0) and (0, 0, -2), up to rounding. A count of 0 gives an
            // empty ring.
            float a = MathF.Tau * i / count;
            var p = ctx.CreateObject("FollowPoint" + i, set.Transform);
            p.Transform.LocalPosition = new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            points[i] = p.Transform;
        }
        return set.AddComponent<FollowPoints>(f => f.points = points);
    }

    /// <summary>Places a companion asleep: the controller wakes its brain.</summary>
    public static T Companion<T>(SceneBuildContext ctx, Prefab prefab, Vector3 at, Transform player, FollowPoints points, Action<T>? configure = null) where T : Companion
    {
        var go = ctx.World.Instantiate(prefab, at, MathUtil.Euler(0, 0, 0));
        // The prefab must carry a T on its root, as the result is used unchecked.
        var c = go.GetComponent<T>()!;
        c.player = player;
        c.followPoints = points;
        // The ring was created at the player's position, and parenting it here is what makes it
        // travel along.
        points.Transform.SetParent(player, true);
        c.Enabled = false;
        // Runs last, so a level can override anything set above, including the disabled state.
        configure?.Invoke(c);
        return c;
    }
}
