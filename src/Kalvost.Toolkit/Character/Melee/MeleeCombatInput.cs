using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Input;

namespace Kalvost.Toolkit.Character.Melee;

/// <summary>
/// Melee input of a character: weak attack, strong attack and block buttons (or the controller's hit
/// flag for weak attacks), the attack state that animation attack windows open and close, blocking
/// of incoming hits and the melee animator parameters. <see cref="LockMeleeInput"/> lets abilities
/// and cutscenes hold the buttons off.
/// </summary>
public class MeleeCombatInput : Behaviour
{
    /// <summary>The input names this component reads (the game's, set where it builds the character).</summary>
    public CharacterInputNames Names = new();

    public ICharacterInputSource? Source;
    public ThirdPersonController? Controller;
    public MeleeManager? MeleeManager;

    /// <summary>Attack and block input is ignored while set.</summary>
    public bool LockMeleeInput;

    public bool IsAttacking { get; protected set; }

    public bool IsBlocking { get; protected set; }

    private bool _lastHitFlag;
    private ICharacterAnimator? _animator;

    public ICharacterAnimator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    protected override void Awake()
    {
        Controller ??= GetComponent<ThirdPersonController>();
        MeleeManager ??= GetComponent<MeleeManager>();
        MeleeManager?.SetInput(this);
        _animator ??= CharacterAnimatorLookup.Find(GameObject);
    }

    protected override void Update()
    {
        InputHandle();
        UpdateMeleeAnimations();
    }

    /// <summary>Locks or unlocks attack and block input (animation events of abilities).</summary>
    public void SetLockMeleeInput(bool value)
    {
        LockMeleeInput = value;
        if (value) IsBlocking = false;
    }

    protected virtual bool CanInput => !LockMeleeInput && Controller is { IsDead: false } c && !c.CustomAction && !c.IsRolling;

    /// <summary>Reads the buttons: block while held, attacks on press when not already attacking and with stamina left.</summary>
    protected virtual void InputHandle()
    {
        var c = Controller;
        bool hitFlag = c is not null && c.HitFlag;
        bool hitPressed = hitFlag && !_lastHitFlag;
        _lastHitFlag = hitFlag;
        if (!CanInput)
        {
            IsBlocking = false;
            return;
        }
        var s = Source;
        IsBlocking = s is not null && s.GetButton(Names.Block) && MeleeManager is not null && !IsAttacking;
        if (IsBlocking || MeleeManager is null) return;
        bool weak = hitPressed || (s is not null && s.GetButtonDown(Names.Attack));
        bool strong = s is not null && s.GetButtonDown(Names.StrongAttack);
        if (!weak && !strong) return;
        if (c is not null && c.CurrentStamina <= MeleeManager.GetAttackStaminaCost() * 0.5f) return;
        if (weak) TriggerWeakAttack();
        else TriggerStrongAttack();
    }

    /// <summary>Keeps "AttackID", "DefenseID" and "IsBlocking" in step with the manager and input.</summary>
    public virtual void UpdateMeleeAnimations() => UpdateMeleeParameters();

    /// <summary>The melee parameters alone ("AttackID", "DefenseID", "IsBlocking"), for subclasses that replace the update.</summary>
    protected void UpdateMeleeParameters()
    {
        var a = _animator;
        if (a is null || MeleeManager is not { } m) return;
        a.SetInteger(CharacterAnimatorParameters.AttackId, m.GetAttackID());
        a.SetInteger(CharacterAnimatorParameters.DefenseId, m.GetDefenseID());
        a.SetBool(CharacterAnimatorParameters.IsBlocking, IsBlocking);
    }

    /// <summary>Weak attack. Base: "AttackID" := the manager's attack id, set "WeakAttack".</summary>
    public virtual void TriggerWeakAttack()
    {
        var a = _animator;
        if (a is null) return;
        a.SetInteger(CharacterAnimatorParameters.AttackId, MeleeManager?.GetAttackID() ?? 0);
        a.SetTrigger(CharacterAnimatorParameters.WeakAttack);
    }

    /// <summary>Strong attack. Base: "AttackID" := the manager's attack id, set "StrongAttack".</summary>
    public virtual void TriggerStrongAttack()
    {
        var a = _animator;
        if (a is null) return;
        a.SetInteger(CharacterAnimatorParameters.AttackId, MeleeManager?.GetAttackID() ?? 0);
        a.SetTrigger(CharacterAnimatorParameters.StrongAttack);
    }

    /// <summary>
    /// Attack window opened (an attack state's window, or an animation event of this name). Base:
    /// attacking, the attack's stamina is spent, and the right weapon deals damage unless a window
    /// is already open.
    /// </summary>
    public virtual void OnEnableAttack()
    {
        bool wasAttacking = IsAttacking;
        IsAttacking = true;
        if (MeleeManager is not { } m) return;
        if (Controller is { } c) c.ReduceStamina(m.GetAttackStaminaCost(), m.GetAttackStaminaRecoveryDelay());
        if (!wasAttacking && !m.IsAttackOpen) m.SetActiveAttack(MeleeBodyPart.RightWeapon, true);
    }

    /// <summary>Attack window closed (attack state or animation event). Base: no longer attacking; every weapon stops dealing damage.</summary>
    public virtual void OnDisableAttack()
    {
        IsAttacking = false;
        MeleeManager?.SetActiveAttack(MeleeBodyPart.Both, false);
    }

    /// <summary>Base: resets the "WeakAttack" and "StrongAttack" triggers.</summary>
    public virtual void ResetAttackTriggers()
    {
        var a = _animator;
        if (a is null) return;
        a.ResetTrigger(CharacterAnimatorParameters.WeakAttack);
        a.ResetTrigger(CharacterAnimatorParameters.StrongAttack);
    }

    /// <summary>The attack was broken by a defence. Base: stop attacking, then <see cref="OnRecoil"/>.</summary>
    public virtual void BreakAttack(int breakAtkID)
    {
        IsAttacking = false;
        OnRecoil(breakAtkID);
    }

    /// <summary>
    /// Recoil. Base: "RecoilID" := <paramref name="recoilID"/>, then in this order set "TriggerRecoil",
    /// set "ResetState", reset "WeakAttack" and "StrongAttack".
    /// </summary>
    public virtual void OnRecoil(int recoilID)
    {
        var a = _animator;
        if (a is null) return;
        a.SetInteger(CharacterAnimatorParameters.RecoilId, recoilID);
        a.SetTrigger(CharacterAnimatorParameters.TriggerRecoil);
        a.SetTrigger(CharacterAnimatorParameters.ResetState);
        ResetAttackTriggers();
    }

    /// <summary>
    /// A melee hit arrives. Base: when the record does not ignore defence, the character blocks and
    /// the manager can block an attack from the attacker's position (the hit position when the
    /// attacker is unknown): the damage is cut by the defence rate (percent), a breaking defence
    /// makes the attacker recoil, the manager raises its defence, and the record's stamina recovery
    /// delay and block cost apply. Then the hit-reaction flag := not blocking and the record goes to
    /// the controller's damage intake (or the object's health).
    /// </summary>
    public virtual void OnReceiveAttack(DamageRecord damage, MeleeManager? attacker)
    {
        if (damage is null) return;
        BlockHandling(damage, attacker);
        damage.HitReaction = !IsBlocking;
        if (Controller is { IsDestroyed: false } c) c.TakeDamage(damage);
        else GetComponent<HealthController>()?.TakeDamage(damage);
    }

    /// <summary>The blocking part of <see cref="OnReceiveAttack"/>; true when the hit was blocked.</summary>
    protected bool BlockHandling(DamageRecord damage, MeleeManager? attacker)
    {
        var m = MeleeManager;
        if (damage.IgnoreDefense || !IsBlocking || m is null) return false;
        var from = damage.Attacker.IsAlive() ? damage.Attacker.Position : damage.HitPosition;
        if (!m.CanBlockAttack(from)) return false;
        float rate = m.GetDefenseRate();
        if (rate > 0f && float.IsFinite(damage.DamageValue)) damage.DamageValue -= damage.DamageValue * Math.Clamp(rate, 0f, 100f) / 100f;
        if (attacker.IsAlive() && m.CanBreakAttack()) attacker.BreakAttack(m.GetDefenseRecoilID());
        m.OnDefense();
        if (Controller is { } c)
        {
            c.StaminaRecoveryDelay = damage.StaminaRecoveryDelay;
            c.CurrentStamina -= float.IsFinite(damage.StaminaBlockCost) ? damage.StaminaBlockCost : 0f;
        }
        return true;
    }
}
