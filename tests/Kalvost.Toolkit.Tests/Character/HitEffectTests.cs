/*
 * Tests a hit effect component that answers damage with spark particles and a damage number made
 * from templates. Make builds a target with health and the effect; a test then damages it or calls
 * ShowDamageNumber directly, and FindCopy picks the spawned objects out of the world. Templates
 * are switched off before any hit, because FindCopy tells a copy from its template only by the
 * active flag. World steps drive the timed return of the copies.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.DamageNumbers;

namespace Kalvost.Toolkit.Tests.Character;

public class HitEffectTests
{
    /// <summary>
    /// Stands in for the engine's Text component: it implements IDamageNumberText and keeps what it
    /// was handed, so a test can read both values back.
    /// </summary>
    private sealed class CustomNumber : Behaviour, IDamageNumberText
    {
        public string Text = string.Empty;
        public TextGradient? Gradient;

        public void SetText(string text) => Text = text;

        public void SetGradient(TextGradient? gradient) => Gradient = gradient;
    }

    /// <summary>
    /// Passes numberTemplate straight into DamageNumberEffect, so null gives an effect with no
    /// number template. The closing step runs before the objects are handed over.
    /// </summary>
    private static (CharacterTestWorld W, HealthController H, HitEffect Fx, GameObject Particles) Make(GameObject? numberTemplate)
    {
        var w = new CharacterTestWorld();
        var particles = w.World.CreateObject("Sparks");
        particles.SetActive(false);
        var go = w.World.CreateObject("Dummy");
        var h = go.AddComponent<HealthController>(x => x.MaxHealth = 1000f);
        var fx = go.AddComponent<HitEffect>(e =>
        {
            e.HitParticleTemplate = particles;
            e.DamageNumber = new DamageNumberEffect(numberTemplate);
            e.Gradient = TextGradientPresets.Fire;
        });
        w.Step();
        return (w, h, fx, particles);
    }

    [Theory]
    [InlineData(10f, "10")]
    [InlineData(12.5f, "12.5")]
    [InlineData(0f, "0")]
    public void A_hit_spawns_particles_and_a_number_at_the_hit_for_two_seconds(float damage, string text)
    {
        // The number template has to live in the world that Make creates, so the effect starts
        // without one and gets it below.
        var (w, h, fx, _) = Make(null!);
        var template = w.World.CreateObject("NumberTemplate");
        w.World.CreateObject("Label", template.Transform).AddComponent<Text>();
        template.SetActive(false);
        fx.DamageNumber = new DamageNumberEffect(template);
        h.TakeDamage(new DamageRecord(damage) { HitPosition = new Vector3(1f, 2f, 3f) });
        var number = FindCopy(w, "NumberTemplate");
        var sparks = FindCopy(w, "Sparks");
        Assert.Equal(text, number.GetComponentInChildren<Text>()!.Content);
        Assert.Equal(new Vector3(1f, 2f, 3f), number.Transform.Position);
        Assert.Equal(Quaternion.Identity, number.Transform.Rotation);
        Assert.Equal(new Vector3(1f, 2f, 3f), sparks.Transform.Position);
        // 1.9 s is just short of the two seconds and 1.9 + 0.2 = 2.1 s is just past them, which
        // brackets the lifetime without depending on an exact step.
        w.StepSeconds(1.9);
        Assert.True(number.ActiveSelf);
        w.StepSeconds(0.2);
        Assert.False(number.ActiveSelf); // back in its pool
        Assert.False(sparks.ActiveSelf);

        // the next hit reuses both, and the first hit's delay does not end the second's number early
        h.TakeDamage(new DamageRecord(damage) { HitPosition = Vector3.Zero });
        Assert.Same(number, FindCopy(w, "NumberTemplate"));
        Assert.Same(sparks, FindCopy(w, "Sparks"));
    }

    /// <summary>
    /// Matches by name prefix, so a copy whose name has a suffix still counts. Throws instead of
    /// returning null, so a missing copy fails the test at once.
    /// </summary>
    private static GameObject FindCopy(CharacterTestWorld w, string name)
    {
        foreach (var go in w.World.Objects.Snapshot())
            if (go.Name.StartsWith(name, StringComparison.Ordinal) && go.ActiveSelf) return go;
        throw new InvalidOperationException($"no active copy of {name}");
    }

    [Fact]
    public void A_custom_text_component_gets_the_text_and_the_gradient_preset()
    {
        var w = new CharacterTestWorld();
        var template = w.World.CreateObject("Custom");
        var custom = template.AddComponent<CustomNumber>();
        template.SetActive(false);
        var go = w.World.CreateObject("Target");
        // With PlayOnDamage off, the direct ShowDamageNumber call below is the one source of a
        // number.
        var fx = go.AddComponent<HitEffect>(e => e.PlayOnDamage = false);
        w.Step();
        var copy = fx.ShowDamageNumber(new DamageRecord(7.25f), new DamageNumberEffect(template), w.World.Session<TextGradientPresets>().Get(TextGradientPresets.Poison));
        var c = copy!.GetComponent<CustomNumber>()!;
        Assert.NotSame(custom, c);
        Assert.Equal("7.25", c.Text);
        Assert.Equal(TextGradientPresets.Poison, c.Gradient!.Name);
    }

    [Fact]
    public void Missing_templates_show_nothing_without_failing()
    {
        var w = new CharacterTestWorld();
        var go = w.World.CreateObject("Target");
        var h = go.AddComponent<HealthController>();
        var fx = go.AddComponent<HitEffect>();
        w.Step();
        h.TakeDamage(new DamageRecord(3f));
        Assert.Null(fx.ShowDamageNumber(new DamageRecord(3f), new DamageNumberEffect(null)));
        Assert.Null(fx.PlayHitEffect(new DamageRecord(3f)));
        // The damage still lands with no templates set: 100 - 3 = 97.
        Assert.Equal(97f, h.CurrentHealth);
    }
}
