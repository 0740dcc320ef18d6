/*
 * Opens a trigger sphere for a short window and puts living enemies that enter it into the Shock
 * state, listing each with an end time. Update then works through that list, so shocks outlast the
 * sphere's window.
 */
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.Core;

namespace Kalvost.Game.AI;

/// <summary>
/// A stunning shock: for 2 s after it is switched on, every enemy entering its sphere is shocked.
/// A shock wears off after <see cref="ShockSeconds"/> unless dragon fire ends it first.
/// </summary>
public class ShokingState : Behaviour
{
    public const float OpenSeconds = 2f;
    public const float ShockSeconds = 4f;

    public SphereCollider? sphere;

    private readonly List<(EnemyAI Enemy, float Until)> _shocked = new();

    protected override void Awake() => sphere ??= GetComponent<SphereCollider>();

    protected override void Start() => Invoke(nameof(ColliderOff), OpenSeconds);

    protected override void OnEnable()
    {
        if (sphere is not null) sphere.Enabled = true;
        // Drops a close still pending from an earlier switch-on, which would cut the new window
        // short.
        CancelInvoke(nameof(ColliderOff));
        Invoke(nameof(ColliderOff), OpenSeconds);
    }

    public void ColliderOff()
    {
        if (sphere is not null) sphere.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != GameTags.Enemy) return;
        var enemy = other.GetComponent<EnemyAI>();
        if (enemy is null || enemy.IsDead) return;
        enemy.enemyState = EnemyAI.EnemyState.Shock;
        // Re-entry restarts the time: shocked at 10 s and again at 11 s, an enemy recovers at 15
        // s, not 14 s.
        _shocked.RemoveAll(s => s.Enemy == enemy);
        _shocked.Add((enemy, Time.Time + ShockSeconds));
    }

    protected override void Update()
    {
        float now = Time.Time;
        // Runs backwards so that RemoveAt does not skip an entry.
        for (int i = _shocked.Count - 1; i >= 0; i--)
        {
            var (enemy, until) = _shocked[i];
            if (enemy.IsAlive() && enemy.enemyState == EnemyAI.EnemyState.Shock && now < until) continue;
            // Only a living enemy still in Shock returns to Idle; a state set elsewhere meanwhile
            // is kept.
            if (enemy.IsAlive() && enemy.enemyState == EnemyAI.EnemyState.Shock && !enemy.IsDead) enemy.enemyState = EnemyAI.EnemyState.Idle;
            _shocked.RemoveAt(i);
        }
    }
}
