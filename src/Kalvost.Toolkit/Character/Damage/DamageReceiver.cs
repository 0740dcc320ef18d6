using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Toolkit.Character.Damage;

/// <summary>
/// A body part (head, arm, shield) that passes hits to the character it belongs to, scaled by
/// <see cref="DamageMultiplier"/>: melee hits through the character's melee input (so blocking
/// works), other hits straight to its health.
/// </summary>
public class DamageReceiver : Behaviour
{
    public float DamageMultiplier = 1f;

    /// <summary>The health this part belongs to; the nearest one above it when empty.</summary>
    public HealthController? Owner;

    protected override void Awake() => Owner ??= GetComponentInParent<HealthController>();

    private void Scale(DamageRecord damage)
    {
        if (float.IsFinite(DamageMultiplier) && DamageMultiplier != 1f && float.IsFinite(damage.DamageValue))
            damage.DamageValue *= MathF.Max(0f, DamageMultiplier);
    }

    /// <summary>
    /// A melee hit on this part. Base: scale the damage, then hand it to the owner's melee input
    /// (<see cref="MeleeCombatInput.OnReceiveAttack"/>), or to its health when it has no melee input.
    /// </summary>
    public virtual void OnReceiveAttack(DamageRecord damage, MeleeManager? attacker)
    {
        if (damage is null || !Owner.IsAlive()) return;
        Scale(damage);
        var input = Owner.GetComponent<MeleeCombatInput>();
        if (input is { IsDestroyed: false }) input.OnReceiveAttack(damage, attacker);
        else Owner.TakeDamage(damage);
    }

    /// <summary>A ranged hit on this part: scaled, then straight to the owner's health.</summary>
    public virtual void TakeDamage(DamageRecord damage)
    {
        if (damage is null || !Owner.IsAlive()) return;
        Scale(damage);
        Owner.TakeDamage(damage);
    }
}
