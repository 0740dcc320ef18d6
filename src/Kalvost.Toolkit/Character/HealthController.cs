using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Toolkit.Character;

/// <summary>
/// Health of anything that can be hurt: maximum and current health, recovery per second that starts
/// <see cref="HealthRecoveryDelay"/> seconds of game time after the last loss, and death. Damage
/// arrives through <see cref="TakeDamage"/> as a <see cref="DamageRecord"/>.
/// <para>Bad records: a non-finite damage value is refused (nothing happens, one log line per object);
/// a negative value counts as 0 (reactions still run, health is unchanged); a missing attacker is fine.</para>
/// </summary>
public class HealthController : Behaviour
{
    public float MaxHealth = 100f;

    /// <summary>Health regained per second once the delay has passed; 0 disables recovery.</summary>
    public float HealthRecovery;

    /// <summary>
    /// Default <see cref="HealthRecoveryDelay"/>: long enough that enemies striking every second or
    /// two wear a character down, short enough that stepping out of a fight heals.
    /// </summary>
    public const float DefaultRecoveryDelay = 5f;

    /// <summary>Seconds after a loss before recovery starts.</summary>
    public float HealthRecoveryDelay = DefaultRecoveryDelay;

    /// <summary>Health does not fall (invulnerability power-ups, dummies).</summary>
    public bool IsImmortal;

    public SceneEvent OnDead { get; } = new();

    public SceneEvent<DamageRecord> OnReceiveDamage { get; } = new();

    public SceneEvent<float> OnChangeHealth { get; } = new();

    private float _currentHealth = float.NaN;
    private float _recoveryDelayLeft;
    private bool _isDead;

    public float CurrentHealth
    {
        get => float.IsNaN(_currentHealth) ? MaxHealth : _currentHealth;
        set => SetHealth(value);
    }

    public bool IsDead => _isDead;

    /// <summary>Seconds left before recovery starts.</summary>
    public float CurrentHealthRecoveryDelay => _recoveryDelayLeft;

    protected override void Awake() => InitHealth();

    protected void InitHealth()
    {
        if (float.IsNaN(_currentHealth)) _currentHealth = MaxHealth;
    }

    /// <summary>Sets current health, clamped to 0..max; reaching 0 kills.</summary>
    public virtual void SetHealth(float value)
    {
        if (!float.IsFinite(value)) return;
        float before = CurrentHealth;
        _currentHealth = Math.Clamp(value, 0f, MathF.Max(0f, MaxHealth));
        if (_currentHealth < before) _recoveryDelayLeft = HealthRecoveryDelay;
        AfterHealthChange(before);
    }

    /// <summary>Adds to current health (negative takes away), clamped to 0..max; reaching 0 kills.</summary>
    public virtual void ChangeHealth(float value)
    {
        if (!float.IsFinite(value)) return;
        SetHealth(CurrentHealth + value);
    }

    /// <summary>Sets maximum health; current health is lowered to it when above.</summary>
    public virtual void ChangeMaxHealth(float value)
    {
        if (!float.IsFinite(value)) return;
        MaxHealth = MathF.Max(0f, value);
        if (CurrentHealth > MaxHealth) SetHealth(MaxHealth);
    }

    /// <summary>Full health and alive again (respawn).</summary>
    public virtual void ResetHealth()
    {
        _isDead = false;
        _currentHealth = MaxHealth;
        _recoveryDelayLeft = 0f;
        OnChangeHealth.Invoke(_currentHealth);
    }

    /// <summary>
    /// Damage intake. Base: refuse non-finite damage; dead receivers ignore hits; immortal ones keep
    /// their health; otherwise lose the damage value, restart the recovery delay, raise
    /// <see cref="OnReceiveDamage"/> and die at 0.
    /// </summary>
    public virtual void TakeDamage(DamageRecord damage)
    {
        if (damage is null) return;
        float? amount = damage.UsableDamage;
        if (amount is null)
        {
            World.Log.WriteOnce("bad-damage:" + GameObject.Name, $"'{GameObject.Name}' refused a damage record with a non-finite value.");
            return;
        }
        if (_isDead) return;
        if (!IsImmortal && amount.Value > 0f) SetHealth(CurrentHealth - amount.Value);
        else _recoveryDelayLeft = HealthRecoveryDelay;
        OnReceiveDamage.Invoke(damage);
    }

    private void AfterHealthChange(float before)
    {
        if (_currentHealth != before) OnChangeHealth.Invoke(_currentHealth);
        if (_currentHealth <= 0f && !_isDead)
        {
            _isDead = true;
            OnDeath();
            OnDead.Invoke();
        }
        else if (_currentHealth > 0f && _isDead)
        {
            _isDead = false;
        }
    }

    /// <summary>Called once when health reaches 0, before <see cref="OnDead"/> is raised.</summary>
    protected virtual void OnDeath() { }

    /// <summary>Counts down the recovery delay and regains health; call once per frame.</summary>
    protected void HealthRecoveryStep(float deltaTime)
    {
        if (_isDead || !(deltaTime > 0f)) return;
        if (_recoveryDelayLeft > 0f)
        {
            _recoveryDelayLeft = MathF.Max(0f, _recoveryDelayLeft - deltaTime);
            return;
        }
        if (HealthRecovery <= 0f || CurrentHealth >= MaxHealth) return;
        float before = CurrentHealth;
        _currentHealth = MathF.Min(MaxHealth, before + HealthRecovery * deltaTime);
        AfterHealthChange(before);
    }

    protected override void Update() => HealthRecoveryStep(Time.DeltaTime);
}
