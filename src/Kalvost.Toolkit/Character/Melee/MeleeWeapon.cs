using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Toolkit.Character.Melee;

/// <summary>
/// A sword, club or shield held by a <see cref="MeleeManager"/>. Its hit boxes (children found at
/// start, or set by the scene) deal damage while an attack window is open, once per target per
/// window. A weapon without hit boxes can still be equipped and block; its attacks hit nothing.
/// </summary>
public class MeleeWeapon : Behaviour
{
    /// <summary>The weapon's id in store records and item lists.</summary>
    public int WeaponId;

    public MeleeWeaponKind Kind = MeleeWeaponKind.AttackAndDefense;

    /// <summary>The hit template; each hit hands out a filled copy.</summary>
    public DamageRecord Damage = new(15f);

    /// <summary>Random damage range [min, max) that game damage rules draw from.</summary>
    public int MinDamage = 10;
    public int MaxDamage = 20;

    /// <summary>Flat bonus added to the damage.</summary>
    public float DamageModifier;

    /// <summary>Multiplier of the attack state currently dealing damage (set when a window opens).</summary>
    public float DamageMultiplier = 1f;

    public float StaminaCost = 20f;
    public float StaminaRecoveryDelay = 1f;
    public int AttackId;
    public int RecoilId;
    public int ReactionId;

    /// <summary>Damage taken off a blocked hit, in percent.</summary>
    public float DefenseRate = 80f;

    /// <summary>Full angle in front of the holder inside which hits can be blocked, in degrees.</summary>
    public float DefenseRange = 90f;
    public int DefenseId;
    public int DefenseRecoilId;

    /// <summary>Blocking with this weapon makes the attacker recoil.</summary>
    public bool BreakAttack;

    /// <summary>Optional second weapon shown in the other hand.</summary>
    public MeleeWeapon? LeftWeapon;

    /// <summary>Trail effect shown while swinging.</summary>
    public GameObject? Trail;

    public List<MeleeHitBox> HitBoxes = new();

    public SceneEvent<DamageRecord> OnDamageHit { get; } = new();

    public SceneEvent OnDefense { get; } = new();

    /// <summary>The manager holding this weapon (set when equipped).</summary>
    public MeleeManager? Manager { get; internal set; }

    public bool IsAttackOpen { get; private set; }

    private readonly HashSet<GameObject> _hitThisWindow = new();

    public bool CanAttack => Kind != MeleeWeaponKind.OnlyDefense;

    public bool CanDefend => Kind != MeleeWeaponKind.OnlyAttack;

    protected override void Awake()
    {
        if (HitBoxes.Count == 0)
        {
            var found = new List<MeleeHitBox>();
            GameObject.GetComponentsInChildren(found, includeInactive: true);
            HitBoxes.AddRange(found);
        }
        for (int i = 0; i < HitBoxes.Count; i++)
            if (HitBoxes[i] is { } box) box.Weapon ??= this;
    }

    /// <summary>A uniform whole damage in [<see cref="MinDamage"/>, <see cref="MaxDamage"/>) from the world's random source (the minimum when the range is empty).</summary>
    public int RollDamage() => MaxDamage > MinDamage ? World.Random.Range(MinDamage, MaxDamage) : MinDamage;

    /// <summary>Opens or closes the attack window; opening forgets who was hit before.</summary>
    public void SetActiveDamage(bool value)
    {
        if (value && !CanAttack) value = false;
        IsAttackOpen = value;
        _hitThisWindow.Clear();
        for (int i = 0; i < HitBoxes.Count; i++)
            if (HitBoxes[i].IsAlive()) HitBoxes[i].IsActive = value;
    }

    /// <summary>Targets hit during the open window.</summary>
    public int HitCountThisWindow => _hitThisWindow.Count;

    internal void OnHitBoxContact(MeleeHitBox box, Collider other)
    {
        if (!IsAttackOpen) return;
        var target = HitTarget(other);
        var ownRoot = Manager is { IsDestroyed: false } m ? m.Transform.Root.GameObject : Transform.Root.GameObject;
        if (target == ownRoot || other.Transform.Root.GameObject == ownRoot) return;
        if (!_hitThisWindow.Add(target)) return;
        var record = Damage.Copy();
        if (Manager is { IsDestroyed: false } manager) manager.FillAttack(record);
        record.Receiver = other.Transform;
        record.HitPosition = box.Transform.Position;
        ApplyHit(box, other, record);
    }

    /// <summary>The object a contact counts against for "once per target": the hurt object's health owner, else the collider's root.</summary>
    protected static GameObject HitTarget(Collider other)
    {
        var receiver = other.GetComponent<DamageReceiver>();
        if (receiver is { IsDestroyed: false } && receiver.Owner is { IsDestroyed: false } owner) return owner.GameObject;
        var health = other.GetComponentInParent<HealthController>();
        return health is not null ? health.GameObject : other.Transform.Root.GameObject;
    }

    /// <summary>
    /// The damage rule of one contact. Base: amount := round(p / 100 × (modifier + record value)),
    /// halves to even, with p the box's percentage; the record (already a copy with receiver and hit
    /// position) is delivered through <see cref="DeliverDamage"/>.
    /// </summary>
    protected virtual void ApplyHit(MeleeHitBox box, Collider other, DamageRecord record)
    {
        float value = float.IsFinite(record.DamageValue) ? record.DamageValue : 0f;
        record.DamageValue = MathF.Round(box.DamagePercentage / 100f * (DamageModifier + value), MidpointRounding.ToEven);
        DeliverDamage(other, record);
    }

    /// <summary>
    /// The ordinary damage path: a <see cref="DamageReceiver"/> on the collider, else the melee input
    /// of the struck character, else its health; objects with none of them are left alone.
    /// </summary>
    protected void DeliverDamage(Collider other, DamageRecord record)
    {
        var attacker = Manager;
        if (other.GetComponent<DamageReceiver>() is { IsDestroyed: false } receiver) receiver.OnReceiveAttack(record, attacker);
        else if (other.GetComponentInParent<MeleeCombatInput>() is { IsDestroyed: false } input) input.OnReceiveAttack(record, attacker);
        else if (other.GetComponentInParent<HealthController>() is { IsDestroyed: false } health) health.TakeDamage(record);
        else return;
        OnDamageHit.Invoke(record);
        attacker?.OnDamageHit.Invoke(record);
    }
}
