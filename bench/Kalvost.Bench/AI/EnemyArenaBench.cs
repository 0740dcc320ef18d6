using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character;

namespace Kalvost.Bench.AI;

/// <summary>
/// An 80 m arena with an immortal player at its centre and enemies in rings around it; every tenth
/// but one is a gunman whose bullets fly (from the world's pool) and hit the player.
/// </summary>
internal sealed class EnemyArenaBench
{
    public const float Dt = 1f / 60f;

    public World World { get; }

    public EnemyAI[] Enemies { get; }

    public EnemyArenaBench(int count)
    {
        World = ArenaWorld(out var player);
        player.AddComponent<CustomSensor>();

        var prefabs = new[]
        {
            EnemyPrefabs.Create("Fighter", EnemyBuild.Fighter with { HealthBar = false }),
            EnemyPrefabs.Create("Troll", EnemyBuild.Troll with { HealthBar = false }),
            EnemyPrefabs.Create("Gunman", EnemyBuild.Gunman with { HealthBar = false }),
        };
        Enemies = new EnemyAI[count];
        for (int i = 0; i < count; i++)
        {
            float ring = 6f + (i % 8) * 4f;
            float angle = i * 137.5f;
            var pos = new Vector3(MathF.Sin(angle * MathUtil.Deg2Rad) * ring, 0, MathF.Cos(angle * MathUtil.Deg2Rad) * ring);
            var prefab = prefabs[i % 10 == 9 ? 1 : i % 10 == 8 ? 2 : 0];
            var go = World.Instantiate(prefab, pos, MathUtil.LookRotation(-pos));
            Enemies[i] = go.GetComponent<EnemyAI>()!;
        }
    }

    public void Frame() => World.RunFrame(Dt);

    /// <summary>The 80 m walkable arena with an immortal player at its centre (tagged, on the player layer).</summary>
    public static World ArenaWorld(out GameObject player)
    {
        var world = new World(randomSeed: 42);
        GameTags.Register(world);
        var input = new NavBakeInput { CellSize = 0.5f, AgentRadius = 0.4f, AgentHeight = 2f, BoundsMin = new Vector3(-40, -1, -40), BoundsMax = new Vector3(40, 3, 40) };
        input.GroundBoxes.Add(new NavBox(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80)));
        world.GetOrAddSystem<NavigationWorld>().SetGrid(NavBaker.Bake(input));
        player = world.CreateObject("Player");
        player.Tag = GameTags.Player;
        player.Layer = GameLayers.Player;
        player.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.35f;
            c.Height = 1.8f;
            c.Center = new Vector3(0, 0.9f, 0);
        });
        player.AddComponent<ThirdPersonController>(c => c.IsImmortal = true);
        return world;
    }
}
