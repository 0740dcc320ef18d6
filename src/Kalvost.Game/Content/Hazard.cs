using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Game.Content;

/// <summary>A deadly patch of ground (fire pit, spikes): the player standing in it takes damage every half second.</summary>
public sealed class Hazard : Behaviour
{
    // a level sets the player's health and its recovery to 1000 a second, so a tick must outdo both
    public float DamagePerTick = 1200f;
    public float TickSeconds = 0.5f;

    private HealthController? _victim;
    private float _timer;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        _victim = other.GetComponentInParent<HealthController>();
        _timer = 0f;
        Hurt();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(GameTags.Player)) _victim = null;
    }

    protected override void Update()
    {
        if (_victim is null) return;
        _timer += Time.DeltaTime;
        if (_timer < TickSeconds) return;
        _timer -= TickSeconds;
        Hurt();
    }

    private void Hurt()
    {
        if (_victim is null || _victim.IsDead) return;
        _victim.TakeDamage(new DamageRecord(DamagePerTick) { HitPosition = _victim.Transform.Position, HitReaction = true, IgnoreDefense = true });
    }
}
