/*
 * Exercises a character with clip-driven movement and with damage or attack times that are NaN,
 * infinite, negative or null. Each test builds its own CharacterTestWorld, steps it so that the
 * components have run, then calls them directly and reads back position, health or animator
 * triggers. Refused input must neither throw nor change health; negative damage differs in that it
 * still plays a reaction.
 */
using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Toolkit.Tests.Character;

public class RootMotionAndBadInputTests
{
    [Fact]
    public void With_root_motion_the_animator_moves_the_body_through_the_capsule()
    {
        var w = new CharacterTestWorld();
        // The clip lasts 1 s and carries the body 1.5 along Z, so after the first second Z should
        // be near 1.5, inside the 1.2 to 1.8 range below.
        var controller = new AnimatorControllerBuilder("Walker")
            .Layer("Base", l => l.State("Walk", s => s.Length(1f).Loop().RootMotion(new Vector3(0f, 0f, 1.5f))))
            .Build();
        var c = CharacterFactory.Create(w.World, "Walker", Vector3.Zero, new CharacterOptions { Input = w.Input, Controller = controller, Shooter = false });
        c.Controller.UseRootMotion = true;
        // The wall is 0.5 thick and centred at Z 2.5, so its near face is at 2.25.
        w.Box("Wall", new Vector3(0f, 1f, 2.5f), new Vector3(4f, 2f, 0.5f));
        w.StepSeconds(1);
        Assert.InRange(c.Root.Transform.Position.Z, 1.2f, 1.8f); // no input: the clip alone walks
        w.StepSeconds(3);
        // Four seconds unhindered would reach about Z 6. The body's centre must instead stay at
        // least 0.3 short of the face, below 1.95.
        Assert.True(c.Root.Transform.Position.Z < 2.25f - 0.3f, "walked through the wall");
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Non_finite_damage_is_refused_by_the_controller_without_a_reaction(float value)
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        w.Step();
        c.Controller.TakeDamage(new DamageRecord(value));
        Assert.Equal(c.Controller.MaxHealth, c.Controller.CurrentHealth);
        // Health alone would miss a hit that costs nothing but still plays its reaction, so the
        // trigger is checked as well.
        Assert.False(c.Animator.IsTriggerSet(CharacterAnimatorParameters.TriggerReaction));
        // arriving as text from another peer ends the same way
        var parsed = DamageRecord.FromJson(new DamageRecord(value).ToJson(), w.World);
        c.Controller.TakeDamage(parsed);
        Assert.Equal(c.Controller.MaxHealth, c.Controller.CurrentHealth);
    }

    [Fact]
    public void Negative_damage_plays_the_reaction_but_never_heals()
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        w.Step();
        // Starting at 50 leaves room to heal: at full health, a gain of 40 could be hidden by the
        // upper limit.
        c.Controller.SetHealth(50f);
        c.Controller.TakeDamage(new DamageRecord(-40f));
        Assert.Equal(50f, c.Controller.CurrentHealth);
        Assert.True(c.Animator.IsTriggerSet(CharacterAnimatorParameters.TriggerReaction));
    }

    [Fact]
    public void A_blocked_hit_without_an_attacker_is_judged_by_its_hit_position()
    {
        var w = new CharacterTestWorld();
        var c = w.Character(shooter: false);
        w.Input.Press("Block");
        w.Step();
        var front = new DamageRecord(40f) { HitPosition = new Vector3(0f, 1f, 1f) };
        c.MeleeInput.OnReceiveAttack(front, null);
        Assert.Equal(80f, c.Controller.CurrentHealth); // half of 40 taken off by the empty-handed defence
        // This hit comes from behind, where the block does not count, so the full 40 comes off: 80
        // becomes 40.
        var back = new DamageRecord(40f) { HitPosition = new Vector3(0f, 1f, -1f) };
        c.MeleeInput.OnReceiveAttack(back, null);
        Assert.Equal(40f, c.Controller.CurrentHealth);
        // A null record passes if the call returns without throwing.
        c.MeleeInput.OnReceiveAttack(null!, null);
    }

    [Fact]
    public void Attack_windows_with_no_weapons_or_bad_times_do_nothing()
    {
        var w = new CharacterTestWorld();
        var c = w.Character(shooter: false);
        w.Step();
        var window = new MeleeAttackWindow();
        window.Enter();
        window.Update(c.MeleeInput, float.NaN);
        window.Update(c.MeleeInput, -1f);
        // This is an ordinary time, unlike the NaN and -1 before it; here the lack of a weapon is
        // what leaves the window with nothing to do.
        window.Update(c.MeleeInput, 0.5f);
        window.Exit(c.MeleeInput);
        c.Melee.SetActiveAttack(MeleeBodyPart.Both, true, float.NaN);
        // The casts pick the overload, since a bare null would fit both the weapon and the object
        // version.
        c.Melee.SetRightWeapon((MeleeWeapon?)null);
        c.Melee.SetRightWeapon((Kalvost.Engine.Objects.GameObject?)null);
        Assert.Null(c.Melee.RightWeapon);
        Assert.False(c.MeleeInput.IsAttacking);
    }
}
