/*
 * Hosts a deterministic, seeded world without a display, in which tests place a player and enemies
 * and then advance time by hand. The constructor creates the world, registers the tags and, if
 * asked, bakes a navigation grid over a flat floor. AddPlayer should come before the steps in
 * which an enemy looks for its player, because an enemy that finds none on waking stays inactive.
 * Step and StepSeconds pass straight to the host, which is what makes time move.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character;

namespace Kalvost.Game.Tests.AI;

/// <summary>A flat 60 m arena with navigation, a player and enemies built from the game's prefabs.</summary>
internal sealed class EnemyArena
{
    public readonly HeadlessHost Host;
    public readonly World World;
    /// <summary>
    /// Null until AddPlayer runs. A second call overwrites this field together with
    /// PlayerController and Sensor, so they describe the newest player.
    /// </summary>
    public GameObject? Player;
    public ThirdPersonController? PlayerController;
    public CustomSensor? Sensor;

    public EnemyArena(int seed = 7, bool navigation = true)
    {
        World = new World(randomSeed: seed);
        GameTags.Register(World);
        Host = new HeadlessHost(World);
        if (navigation)
        {
            var input = new NavBakeInput { CellSize = 0.5f, AgentRadius = 0.4f, AgentHeight = 2f, BoundsMin = new Vector3(-30, -1, -30), BoundsMax = new Vector3(30, 3, 30) };
            // The box is 1 m thick and centred at -0.5, so its top, the walking surface, lies at y
            // = 0, where the tests place their objects.
            input.GroundBoxes.Add(new NavBox(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60)));
            World.GetOrAddSystem<NavigationWorld>().SetGrid(NavBaker.Bake(input));
        }
    }

    public GameObject AddPlayer(Vector3 position, float maxHealth = 1000f)
    {
        var p = World.CreateObject("Player");
        p.Tag = GameTags.Player;
        p.Layer = GameLayers.Player;
        p.Transform.Position = position;
        p.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.35f;
            c.Height = 1.8f;
            // Half the height of 1.8, which puts the bottom of the capsule at the object's origin
            // and so on the floor.
            c.Center = new Vector3(0, 0.9f, 0);
        });
        PlayerController = p.AddComponent<ThirdPersonController>(c => c.MaxHealth = maxHealth);
        Sensor = p.AddComponent<CustomSensor>();
        Player = p;
        return p;
    }

    public EnemyAI AddEnemy(EnemyBuild build, Vector3 position, float yaw = 0f, Action<EnemyAI>? configure = null)
    {
        var go = World.Instantiate(EnemyPrefabs.Create("Enemy", build with { HealthBar = false }), position,
            Kalvost.Engine.Mathematics.MathUtil.Euler(0, yaw, 0));
        var enemy = go.GetComponent<EnemyAI>()!;
        // Runs once the prefab has been instantiated but before the next step, so values set here
        // replace those from the build.
        configure?.Invoke(enemy);
        return enemy;
    }

    /// <summary>A bare enemy: the brain alone, no agent, animator or cone (decision tables).</summary>
    public EnemyAI AddBareEnemy(Vector3 position, EnemyAI.EnemyType kind = EnemyAI.EnemyType.Normal)
    {
        var go = World.CreateObject("Bare enemy");
        go.Transform.Position = position;
        return go.AddComponent<EnemyAI>(e =>
        {
            e.enemyType = kind;
            e.isShooterNormal = true;
            // The ranges must stay in rising order for the distance tests: a player 3 m away is
            // beyond the attack distance of 2 but inside the walk distance of 4.
            e.attackDistance = 2f;
            e.walkDistance = 4f;
            e.runDistance = 8f;
        });
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);
}
