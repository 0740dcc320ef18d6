/*
 * Trigger callbacks keep a list of the health controllers inside, and Update damages the whole
 * list on one shared countdown. An empty list resets the countdown, so the first to enter is hit
 * on the next Update. Anyone joining later waits for the running interval to end.
 */
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Toolkit.Character.Sandbox;

/// <summary>A trigger (spikes, fire) that hurts any health inside it every <see cref="Interval"/> seconds.</summary>
public sealed class SandboxHazard : Behaviour
{
    public float Damage = 25f;
    public float Interval = 0.5f;

    private readonly List<HealthController> _inside = new();
    private float _timer;

    protected override void OnTriggerEnter(Collider other)
    {
        // The Contains check lists a character with several colliders once, giving it one hit per
        // interval.
        if (other.GetComponentInParent<HealthController>() is { } h && !_inside.Contains(h)) _inside.Add(h);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<HealthController>() is { } h) _inside.Remove(h);
    }

    protected override void Update()
    {
        if (_inside.Count == 0) { _timer = 0f; return; }
        _timer -= Time.DeltaTime;
        if (_timer > 0f) return;
        _timer = Interval;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = _inside.Count - 1; i >= 0; i--)
        {
            var h = _inside[i];
            if (!h.IsAlive()) { _inside.RemoveAt(i); continue; }
            h.TakeDamage(new DamageRecord(Damage) { Attacker = Transform, HitPosition = h.Transform.Position + new System.Numerics.Vector3(0f, 1f, 0f) });
        }
    }
}
