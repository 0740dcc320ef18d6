using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>
/// The player's combat sensor: the list of living enemies, lock-on toward the nearest one and
/// the finishing-combo flag enemies read before dying. Rage and the combo itself arrive with the
/// combat abilities; until then their buttons say so on the log.
/// </summary>
public class CustomSensor : Behaviour
{
    public readonly List<GameObject> enemyList = new();
    public GameObject? Enemy;
    public float closestDistance = 20f;
    public float damping = 6f;
    public bool lookNow;
    public bool rage;
    public float time;
    public float RageUpgradeTimer = 10f;
    public float incValue = 1f;
    public bool go;
    public float t = 2f;
    public float distance;
    public Transform? EnemyPos;
    public GameObject? ComboOneCam;

    /// <summary>The finishing combo is running: enemies brought to 0 health do not die meanwhile.</summary>
    public bool comboState;
    public GameObject? Force;

    /// <summary>Registers an enemy; returns the new list size.</summary>
    public int addEnemy(GameObject enemy)
    {
        if (enemy is not null && !enemyList.Contains(enemy)) enemyList.Add(enemy);
        return enemyList.Count;
    }

    /// <summary>Removes an enemy (it died).</summary>
    public void RemoveEnemy(GameObject enemy)
    {
        enemyList.Remove(enemy);
        if (Enemy == enemy) Enemy = null;
    }

    /// <summary>The nearest live enemy whose squared distance is below <see cref="closestDistance"/>, or none.</summary>
    public GameObject? GetClosestEnemy()
    {
        GameObject? result = null;
        float best = closestDistance;
        var here = Transform.Position;
        for (int i = 0; i < enemyList.Count; i++)
        {
            var e = enemyList[i];
            if (!e.IsAlive()) continue;
            float s = Vector3.DistanceSquared(e.Transform.Position, here);
            if (s < best)
            {
                best = s;
                result = e;
            }
        }
        return result;
    }

    /// <summary>Locks on the nearest enemy and turns toward it for half a second.</summary>
    public virtual void LookAtEnemy()
    {
        Enemy = GetClosestEnemy();
        lookNow = true;
        CancelInvoke(nameof(lookFalse));
        Invoke(nameof(lookFalse), 0.5f);
    }

    public void lookFalse() => lookNow = false;

    /// <summary>Allows the rage dash.</summary>
    public virtual void goTrue() => go = true;

    public virtual void rageOn() => NotYet(nameof(rageOn));

    public virtual void ComboAttackFive() => NotYet(nameof(ComboAttackFive));

    protected override void LateUpdate()
    {
        if (!lookNow || !Enemy.IsAlive()) return;
        var to = Enemy.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(to), MathUtil.Clamp01(Time.DeltaTime * damping));
    }

    protected void NotYet(string operation) => World.Log.Write($"CustomSensor.{operation}: combat abilities are not available yet.");
}
