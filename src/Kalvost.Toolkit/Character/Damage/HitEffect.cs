using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Toolkit.DamageNumbers;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Toolkit.Character.Damage;

/// <summary>
/// Hit feedback of a character or object: particles at the hit position and a floating damage number
/// copied from a <see cref="DamageNumberEffect"/> template, written as the shortest decimal form of
/// the damage (10, 12.5) in a gradient preset. With <see cref="PlayOnDamage"/> it plays for every
/// hit its object's health takes.
/// </summary>
public class HitEffect : Behaviour
{
    public GameObject? HitParticleTemplate;
    public float ParticleLifetime = 1f;
    public DamageNumberEffect? DamageNumber;

    /// <summary>Gradient preset name for numbers shown on hits.</summary>
    public string Gradient = TextGradientPresets.Default;

    /// <summary>Show effects for every hit the health on this object (or above) takes.</summary>
    public bool PlayOnDamage = true;

    private HealthController? _health;
    private Action<DamageRecord>? _onDamage;

    protected override void OnEnable()
    {
        if (!PlayOnDamage) return;
        _health = GetComponentInParent<HealthController>();
        _onDamage ??= OnDamage;
        _health?.OnReceiveDamage.AddListener(_onDamage);
    }

    protected override void OnDisable()
    {
        if (_health is not null && _onDamage is not null) _health.OnReceiveDamage.RemoveListener(_onDamage);
        _health = null;
    }

    private void OnDamage(DamageRecord damage)
    {
        PlayHitEffect(damage);
        ShowDamageNumber(damage, DamageNumber);
    }

    /// <summary>Plays the hit particles at the record's hit position (the object's position when it has none).</summary>
    public virtual GameObject? PlayHitEffect(DamageRecord damage)
    {
        if (damage is null || !HitParticleTemplate.IsAlive()) return null;
        var at = HitPoint(damage);
        var fx = World.Pools.Spawn(HitParticleTemplate, at, Quaternion.Identity);
        World.Pools.Despawn(fx, ParticleLifetime);
        return fx;
    }

    /// <summary>Shows the record's damage as a floating number from <paramref name="effect"/>; null when there is no template.</summary>
    public virtual GameObject? ShowDamageNumber(DamageRecord damage, DamageNumberEffect? effect, TextGradient? gradient = null)
    {
        if (damage is null || effect is null || !effect.Template.IsAlive()) return null;
        var copy = World.Pools.Spawn(effect.Template, HitPoint(damage), Quaternion.Identity);
        gradient ??= World.Session<TextGradientPresets>().Get(Gradient);
        WriteNumber(copy, World.Session<NumberTexts>().Of(damage.DamageValue), gradient, effect.Lifetime);
        World.Pools.Despawn(copy, effect.Lifetime);
        return copy;
    }

    private Vector3 HitPoint(DamageRecord damage)
        => damage.HitPosition != Vector3.Zero && MathUtil.IsFinite(damage.HitPosition) ? damage.HitPosition : Transform.Position;

    private static void WriteNumber(GameObject copy, string text, TextGradient? gradient, float lifetime)
    {
        if (copy.GetComponentInChildren<IDamageNumberText>(true) is { } custom)
        {
            custom.SetText(text);
            custom.SetGradient(gradient);
            return;
        }
        if (copy.GetComponentInChildren<DamageNumber>(true) is { } number)
        {
            number.Label ??= copy.GetComponentInChildren<Text>(true);
            number.Gradient = gradient;
            number.Lifetime = lifetime;
            if (number.Label is { } l) l.Content = text;
            return;
        }
        if (copy.GetComponentInChildren<Text>(true) is { } label) label.Content = text;
    }
}
