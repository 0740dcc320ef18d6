using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.AI;
using Kalvost.Game.Content.Enemies;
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
        var stone = new Color(0.36f, 0.38f, 0.42f);
        var water = new Color(0.18f, 0.32f, 0.42f, 0.8f);
        for (int row = -1; row <= 1; row += 2)
        {
            for (int k = 0; k < 6; k++)
                Props.Pillar(ctx, $"Column{row}_{k}", new Vector3(7 * row, 0, -22 + k * 9), 6f, 0.6f, stone).AddComponent<Low>();
            // the flooded side chambers
            var pool = Props.Block(ctx, "Flood" + row, new Vector3(18 * row, 0.02f, 0), new Vector3(16, 0.05f, 50), water);
            pool.GetComponent<Kalvost.Engine.Physics.BoxCollider>()!.IsTrigger = true;
        }
        Props.Block(ctx, "Altar", new Vector3(0, 0.5f, 30), new Vector3(6, 1f, 2), new Color(0.3f, 0.28f, 0.3f));
        for (int k = 0; k < 4; k++)
        {
            var torch = ctx.CreateObject("Torch" + k);
            torch.Transform.Position = new Vector3(k % 2 == 0 ? -6.3f : 6.3f, 2.5f, -16 + k * 14);
            var light = torch.AddComponent<Light>();
            light.Kind = LightKind.Point;
            light.Color = new Color(1f, 0.65f, 0.35f);
            light.Range = 12f;
            light.Intensity = 1.4f;
            torch.AddComponent<ParticleEmitter>(e =>
            {
                e.Preset = ParticlePreset.Fire;
                e.Rate = 30f;
                e.Lifetime = 0.6f;
                e.StartSize = 0.25f;
                e.EndSize = 0.05f;
            });
        }
    }
}
