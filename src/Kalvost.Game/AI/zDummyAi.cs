/*
 * Keeps a dummy's hit reactions and its burning in step through a timer, a hit count and one
 * coroutine. Damage takes health, shows the effect and number, and with fire power on refills the
 * timer and may start Burn. Update counts the timer down each frame and, once it is spent, puts
 * the fire out, stops Burn and lets hits count toward the next fire. Health is only subtracted
 * from, so it can pass below zero.
 */
using System.Collections;
using System.Globalization;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scheduling;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.DamageNumbers;

namespace Kalvost.Game.AI;

/// <summary>
/// The training dummy: takes the player's melee hits and shows their numbers; with the player's fire
/// power on, the second hit sets it burning for 10 every second until 5 s pass without a burning hit.
/// </summary>
public sealed class zDummyAi : Behaviour
{
    public const int BurnDamage = 10;
    public const float BurnSeconds = 5f;
    public const float DamageNumberSeconds = 2f;

    public int health = 1000;
    public GameObject? fireParticle;
    public float fireParticleOnTime;
    public int decrementToFireOn = 2;
    public bool stopFireDecrement = true;
    public TextGradient? fireGradient;
    public DamageNumberSpawner? tmp;
    public ParticleEmitter? hitEffect;
    public Transform? Player;

    /// <summary>The player's powers; found on the player when empty.</summary>
    public ParticleOnOff? particleOnOff;

    private readonly WaitForSeconds _second = new(1f);

    public bool Burning { get; private set; }

    protected override void Start()
    {
        Player ??= World.FindWithTag(GameTags.Player)?.Transform;
        fireGradient ??= World.Session<TextGradientPresets>().Get(TextGradientPresets.Fire);
    }

    public void Damage(int Damage, DamageRecord? record)
    {
        health -= Damage;
        if (hitEffect.IsAlive())
        {
            // A zero or non-finite hit position leaves the effect where it was, but the particles
            // are still emitted.
            if (record is not null && Kalvost.Engine.Mathematics.MathUtil.IsFinite(record.HitPosition) && record.HitPosition != System.Numerics.Vector3.Zero)
                hitEffect.Transform.Position = record.HitPosition;
            hitEffect.Emit(12);
        }
        var powers = particleOnOff ??= Player?.GetComponentInChildren<ParticleOnOff>();
        if (powers is { fireOn: true })
        {
            fireParticleOnTime = BurnSeconds;
            // stopFireDecrement is true while hits may count, so a hit on a burning dummy refills
            // the timer without starting a second Burn. The count has no time limit: two fire hits
            // a minute apart still ignite it.
            if (stopFireDecrement && --decrementToFireOn <= 0)
            {
                fireParticle?.SetActive(true);
                decrementToFireOn = 2;
                fireParticleOnTime = BurnSeconds;
                stopFireDecrement = false;
                Burning = true;
                StartCoroutine(Burn(BurnDamage));
            }
        }
        if (tmp.IsAlive()) tmp.Spawn(Transform.Position, record?.DamageValue ?? Damage);
    }

    private IEnumerator Burn(int amount)
    {
        while (true)
        {
            // Waiting comes first, so damage starts a second after ignition; the loop has no end
            // of its own and runs until Update stops it.
            yield return _second;
            health -= amount;
            if (tmp.IsAlive())
            {
                var number = tmp.Spawn(Transform.Position, amount);
                number.Gradient = fireGradient ?? number.Gradient;
                number.Lifetime = DamageNumberSeconds;
                if (number.Label is not null) number.Label.Content = amount.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    protected override void Update()
    {
        fireParticleOnTime -= Time.DeltaTime;
        if (fireParticleOnTime > 0f) return;
        if (fireParticle is { } f && f.ActiveSelf) f.SetActive(false);
        stopFireDecrement = true;
        if (Burning)
        {
            Burning = false;
            StopAllCoroutines();
        }
    }
}
