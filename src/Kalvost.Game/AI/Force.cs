using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Game.AI;

/// <summary>
/// The force push, switched on by the player's force animation: enemies in its box go limp and take
/// 10 (a boss only reacts and takes 10; an apologising enemy under 15 is thrown unharmed), then
/// 0.2 s later every body in the box is blown away from the player; the living stand up after 3 s.
/// </summary>
public class Force : Behaviour
{
    public const int PushDamage = 10;
    public const float ExplosionForce = 9000f;
    public const float ExplosionRadius = 10f;
    public const float GetUpDelay = 3f;

    public DamageRecord dummyDamage = new(PushDamage);
    public bool level3;

    // sized for a crowd; a fuller box only reads the first ones
    private readonly Collider[] _hits = new Collider[128];

    protected override void OnEnable()
    {
        Invoke(nameof(force), 0.2f);
        int n = Overlap();
        for (int i = 0; i < n; i++)
        {
            var enemy = _hits[i].GetComponent<EnemyAI>();
            if (enemy is null || enemy.IsDead) continue;
            Push(enemy);
        }
    }

    private void Push(EnemyAI enemy)
    {
        if (enemy.BossEnemy)
        {
            enemy.hitReactHuxi();
            enemy.Damage(PushDamage, dummyDamage);
            return;
        }
        if (enemy.GetComponent<CapsuleCollider>() is { } capsule) capsule.IsTrigger = true;
        if (enemy.animator is { } a) a.Enabled = false;
        if (!(enemy.bossaplogise && enemy.health < 15f)) enemy.Damage(PushDamage, dummyDamage);
        if (enemy.navMeshAgent is { } agent) agent.Enabled = false;
        if (enemy.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
        }
        if (enemy.IsDead) return;
        var helper = enemy.GetComponent<RagdollHelper>();
        helper?.CallGetUp(GetUpDelay);
        if (level3) helper?.CallGetUp(GetUpDelay);
    }

    public void force()
    {
        var from = Transform.Parent?.Position ?? Transform.Position;
        int n = Overlap();
        for (int i = 0; i < n; i++)
        {
            var body = _hits[i].GetComponent<Rigidbody>();
            if (body is null || body.IsKinematic) continue;
            body.AddExplosionForce(ExplosionForce, from, ExplosionRadius);
            Invoke(nameof(ObjectOff), 0.5f);
            World.Log.Write("Should Explode");
        }
        if (!IsInvoking(nameof(ObjectOff))) Invoke(nameof(ObjectOff), 0.5f);
    }

    public void ObjectOff() => GameObject.SetActive(false);

    private int Overlap()
    {
        var half = Transform.LossyScale * 0.5f;
        return World.Physics().OverlapBoxNonAlloc(Transform.Position, half, _hits, Transform.Rotation,
            queryTriggers: QueryTriggerInteraction.Collide);
    }
}
