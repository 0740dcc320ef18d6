using System.Numerics;
using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Toolkit.Character.Melee;

/// <summary>
/// The character's melee weapons (right and left hand) and the values of its current attack and
/// defence, with defaults for empty hands. Attack windows switch the weapons' hit boxes on and off
/// (<see cref="SetActiveAttack"/>); blocking asks <see cref="CanBlockAttack"/> and the defence values.
/// </summary>
public class MeleeManager : Behaviour
{
    public MeleeWeapon? RightWeapon;
    public MeleeWeapon? LeftWeapon;

    public DamageRecord DefaultDamage = new(10f);
    public int DefaultAttackId;
    public float DefaultStaminaCost = 20f;
    public float DefaultStaminaRecoveryDelay = 1f;

    /// <summary>Empty-handed defence, in percent of the damage taken off.</summary>
    public float DefaultDefenseRate = 50f;

    /// <summary>Empty-handed defence angle in front of the character, in degrees.</summary>
    public float DefaultDefenseRange = 90f;
    public int DefaultDefenseId;
    public int DefaultDefenseRecoilId;

    public SceneEvent<DamageRecord> OnDamageHit { get; } = new();

    public SceneEvent OnDefenseEvent { get; } = new();

    /// <summary>Raised after a weapon is equipped in a hand (the weapon, true for the right hand).</summary>
    public SceneEvent<MeleeWeapon> OnEquipWeapon { get; } = new();

    // values of the open attack window
    private int _windowReactionId;
    private int _windowRecoilId;
    private bool _windowIgnoreDefense;
    private bool _windowHitReaction = true;
    private bool _windowRagdoll;
    private bool _windowOverrideIds;

    public MeleeCombatInput? Input { get; private set; }

    protected override void Awake()
    {
        Input = GetComponent<MeleeCombatInput>();
        if (RightWeapon is { } r) Attach(r);
        if (LeftWeapon is { } l) Attach(l);
    }

    internal void SetInput(MeleeCombatInput input) => Input = input;

    private void Attach(MeleeWeapon w)
    {
        w.Manager = this;
        w.SetActiveDamage(false);
    }

    /// <summary>Equips the melee weapon on <paramref name="weaponObject"/> in the right hand; no weapon component clears the hand.</summary>
    public virtual void SetRightWeapon(GameObject? weaponObject) => SetRightWeapon(weaponObject.IsAlive() ? weaponObject.GetComponent<MeleeWeapon>() : null);

    /// <summary>Equips <paramref name="weapon"/> in the right hand; null clears it.</summary>
    public virtual void SetRightWeapon(MeleeWeapon? weapon)
    {
        if (RightWeapon is { } old && old != weapon) old.SetActiveDamage(false);
        RightWeapon = weapon.IsAlive() ? weapon : null;
        if (RightWeapon is null) return;
        Attach(RightWeapon);
        OnEquipWeapon.Invoke(RightWeapon);
    }

    public virtual void SetLeftWeapon(GameObject? weaponObject) => SetLeftWeapon(weaponObject.IsAlive() ? weaponObject.GetComponent<MeleeWeapon>() : null);

    public virtual void SetLeftWeapon(MeleeWeapon? weapon)
    {
        if (LeftWeapon is { } old && old != weapon) old.SetActiveDamage(false);
        LeftWeapon = weapon.IsAlive() ? weapon : null;
        if (LeftWeapon is null) return;
        Attach(LeftWeapon);
        OnEquipWeapon.Invoke(LeftWeapon);
    }

    /// <summary>
    /// Opens (<paramref name="value"/> true) or closes the attack window of the given hands. The
    /// state's damage multiplier is copied onto the right weapon; reaction and recoil ids, when not
    /// negative, replace the weapon's on the records of this window.
    /// </summary>
    public void SetActiveAttack(MeleeBodyPart bodyParts, bool value, float damageMultiplier = 1f, int reactionId = -1, int recoilId = -1,
        bool ignoreDefense = false, bool hitReaction = true, bool activeRagdoll = false)
    {
        if (value)
        {
            _windowOverrideIds = true;
            _windowReactionId = reactionId;
            _windowRecoilId = recoilId;
            _windowIgnoreDefense = ignoreDefense;
            _windowHitReaction = hitReaction;
            _windowRagdoll = activeRagdoll;
            if (RightWeapon is { IsDestroyed: false } rw && float.IsFinite(damageMultiplier)) rw.DamageMultiplier = damageMultiplier;
        }
        if ((bodyParts & MeleeBodyPart.RightWeapon) != 0 && RightWeapon is { IsDestroyed: false } r) r.SetActiveDamage(value);
        if ((bodyParts & MeleeBodyPart.LeftWeapon) != 0 && LeftWeapon is { IsDestroyed: false } l) l.SetActiveDamage(value);
        if (!value) _windowOverrideIds = false;
    }

    /// <summary>Fills a hit record with the attacker and the open window's values.</summary>
    internal void FillAttack(DamageRecord record)
    {
        record.Attacker = Transform;
        if (!_windowOverrideIds) return;
        if (_windowReactionId >= 0) record.ReactionId = _windowReactionId;
        if (_windowRecoilId >= 0) record.RecoilId = _windowRecoilId;
        record.IgnoreDefense |= _windowIgnoreDefense;
        record.HitReaction = _windowHitReaction && record.HitReaction;
        record.ActiveRagdoll |= _windowRagdoll;
    }

    /// <summary>A weapon of this character is dealing damage now.</summary>
    public bool IsAttackOpen => (RightWeapon is { IsDestroyed: false, IsAttackOpen: true }) || (LeftWeapon is { IsDestroyed: false, IsAttackOpen: true });

    private MeleeWeapon? AttackWeapon => RightWeapon is { IsDestroyed: false, CanAttack: true } r ? r : LeftWeapon is { IsDestroyed: false, CanAttack: true } l ? l : null;

    /// <summary>The weapon that blocks: a defending left weapon first (shields), else the right one.</summary>
    private MeleeWeapon? DefenseWeapon => LeftWeapon is { IsDestroyed: false, CanDefend: true } l ? l : RightWeapon is { IsDestroyed: false, CanDefend: true } r ? r : null;

    public int GetAttackID() => AttackWeapon?.AttackId ?? DefaultAttackId;

    public float GetAttackStaminaCost() => AttackWeapon?.StaminaCost ?? DefaultStaminaCost;

    public float GetAttackStaminaRecoveryDelay() => AttackWeapon?.StaminaRecoveryDelay ?? DefaultStaminaRecoveryDelay;

    public int GetDefenseID() => DefenseWeapon?.DefenseId ?? DefaultDefenseId;

    public float GetDefenseRate() => DefenseWeapon?.DefenseRate ?? DefaultDefenseRate;

    public int GetDefenseRecoilID() => DefenseWeapon?.DefenseRecoilId ?? DefaultDefenseRecoilId;

    public bool CanBreakAttack() => DefenseWeapon?.BreakAttack ?? false;

    /// <summary>True when an attack from <paramref name="attackPoint"/> is inside the defence angle in front of the character.</summary>
    public bool CanBlockAttack(Vector3 attackPoint)
    {
        float range = DefenseWeapon?.DefenseRange ?? DefaultDefenseRange;
        var to = attackPoint - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f) return true;
        var forward = Transform.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-8f) return true;
        float cos = Vector3.Dot(Vector3.Normalize(to), Vector3.Normalize(forward));
        float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * (180f / MathF.PI);
        return angle <= range * 0.5f;
    }

    /// <summary>A hit was blocked: tells the defending weapon and the listeners.</summary>
    public void OnDefense()
    {
        DefenseWeapon?.OnDefense.Invoke();
        OnDefenseEvent.Invoke();
    }

    /// <summary>Makes this character break off its attack with the given recoil (its guard was hit by a breaking defence).</summary>
    public void BreakAttack(int breakAtkId)
    {
        SetActiveAttack(MeleeBodyPart.Both, false);
        Input?.BreakAttack(breakAtkId);
    }
}
