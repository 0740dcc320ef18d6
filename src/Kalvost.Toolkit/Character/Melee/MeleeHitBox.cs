using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;

namespace Kalvost.Toolkit.Character.Melee;

/// <summary>
/// A trigger volume on a melee weapon. While its weapon's attack window is open, every collider it
/// touches is reported to the weapon, which hits each target once per window.
/// </summary>
public sealed class MeleeHitBox : Behaviour
{
    /// <summary>Share of the weapon's damage this box deals, in percent.</summary>
    public float DamagePercentage = 100f;

    public MeleeWeapon? Weapon;

    public bool IsActive { get; internal set; }

    protected override void Awake() => Weapon ??= GetComponentInParent<MeleeWeapon>();

    protected override void OnTriggerEnter(Collider other) => ReportContact(other);

    protected override void OnTriggerStay(Collider other) => ReportContact(other);

    /// <summary>A contact with <paramref name="other"/>; ignored while the window is closed.</summary>
    public void ReportContact(Collider? other)
    {
        if (!IsActive || !other.IsAlive() || Weapon is not { IsDestroyed: false } w) return;
        w.OnHitBoxContact(this, other);
    }
}
