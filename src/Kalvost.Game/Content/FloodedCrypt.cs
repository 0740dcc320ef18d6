using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;
using Kalvost.Game.Content.Scenery;
using Kalvost.Game.Core;
using Kalvost.Game.Level;

namespace Kalvost.Game.Content;

/// <summary>
/// Story level 5, "The Flooded Crypt": Maila joins 0.1 s in; three groups of zombies stand along the
/// crypt's aisle between flooded side chambers. A zombie's first collapse counts toward the level;
/// when all are counted the crypt is clear (the counter's event, 4 s later).
/// </summary>
public static class FloodedCrypt
{
    /// <summary>Where the zombies stand: the first pair near the entrance, then the nave, then the altar.</summary>
    public static readonly Vector3[] ZombiePlaces =
    {
        new(-2, 0, -8), new(3, 0, -6),
        new(-3, 0, 6), new(2, 0, 8), new(0, 0, 10),
        new(-2, 0, 22), new(3, 0, 24),
    };

    public const int CompanionStrike = 10;

    public static void Gameplay(SceneBuildContext ctx, gamecontroller1 c, GameObject player)
    {
        var ring = CompanionLevels.FollowRing(ctx, player.Transform, 4, 2f);
        var maila = CompanionLevels.Companion<Maila>(ctx, ZombiePrefabs.CloseCompanion, new Vector3(2, 0.05f, -21), player.Transform, ring, m =>
        {
            m.followAIMainState = FollowAIMainState.Follow;
            m.attackTargetDis = 1.6f;
            m.maxDisIngnoreEnemy = 14f;
            m.targetZombieDistance = 9f;
            m.rifleFlashSpeed = 0.5f;
            m.navmeshSpeedSensitivityForIdle = 3.5f;
        });
        c.maila = maila.GameObject;
        for (int i = 0; i < ZombiePlaces.Length; i++)
        {
            var z = ctx.World.Instantiate(ZombiePrefabs.Zombie, ZombiePlaces[i], MathUtil.Euler(0, 180, 0));
            z.Name = "Zombie " + (i + 1);
            var brain = z.GetComponent<ZombieAI>()!;
            brain.DetectionDistance = 9f;
            var mark = z.GetComponent<IAmZombie>()!;
            mark.hitDamage = CompanionStrike;
            maila.amZombie.Add(mark);
        }
        var counterGo = ctx.CreateObject("EnemyCounter");
        var counter = counterGo.AddComponent<EnemyCounter>();
        counter.OnAllDeath.AddListener(c.LevelClear);
    }

    public static void Scenery(SceneBuildContext ctx)
    {
        var water = new Color(0.18f, 0.32f, 0.42f, 0.8f);
        for (int row = -1; row <= 1; row += 2)
        {
            for (int k = 0; k < 6; k++)
                Column.Build(ctx, $"Column{row}_{k}", new Vector3(7 * row, 0, -22 + k * 9), 6f, 0.6f, Surfaces.Stone).GameObject.AddComponent<Low>();
            // the flooded side chambers
            var pool = Props.Block(ctx, "Flood" + row, new Vector3(18 * row, 0.02f, 0), new Vector3(16, 0.05f, 50), water);
            pool.GetComponent<Kalvost.Engine.Physics.BoxCollider>()!.IsTrigger = true;
            Rubble.Build(ctx, "FallenVault" + row, new Vector3(11 * row, 0, 28), 1.5f, 10, 50 + row, Surfaces.Stone).GameObject.AddComponent<Low>();
        }
        // the altar on two steps at the crypt's end
        Stairs.Build(ctx, "AltarSteps", new Vector3(0, 0, 26.4f), 0f, 8f, 0.5f, Surfaces.Stone);
        var altar = SceneryParts.Root(ctx, "Altar", "Altar", new Vector3(0, 0, 30));
        SceneryParts.Box(ctx, altar, "AltarFloor", new Vector3(0, 0.25f, 0), new Vector3(8, 0.5f, 5.6f), Surfaces.Stone);
        SceneryParts.Box(ctx, altar, "AltarTable", new Vector3(0, 1f, 0.5f), new Vector3(6, 1f, 2), Surfaces.Stone);
        SceneryParts.Overhead(ctx, altar, "AltarCloth", PrimitiveShape.Cube, new Vector3(0, 1.52f, 0.5f), new Vector3(6.1f, 0.04f, 1.2f), Surfaces.Cloth);
        // torches on the columns, facing the aisle
        for (int k = 0; k < 4; k++)
        {
            int row = k % 2 == 0 ? -1 : 1;
            float z = -13 + k * 9;
            BracketTorch.Build(ctx, "Torch" + k, new Vector3(row * 6.4f, 0, z), row < 0 ? 90f : -90f);
        }
    }
}
