/*
 * Checks how a character controller reacts to hits, rolls, idles, dies and accepts target
 * matching. Each test builds its own world, acts through input or direct controller calls, steps
 * the frames needed and reads the controller, the animator and the root position. Some checks come
 * straight after a call and others only after stepping, because animator states and movement need
 * frames to develop.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Toolkit.Tests.Character;

public class ControllerCombatTests
{
    [Theory]
    [InlineData(0f, 0f, 5f, 0)]     // attacker ahead
    [InlineData(0f, 5f, 0f, 90)]    // to the right
    [InlineData(0f, -5f, 0f, -90)]  // to the left
    [InlineData(90f, 0f, 5f, -90)]  // facing +X, attacker at +Z is on the left
    public void Hit_angle_is_the_signed_yaw_toward_the_attacker(float yaw, float x, float z, int expected)
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        c.Root.Transform.Rotation = MathUtil.Euler(0f, yaw, 0f);
        Assert.Equal(expected, (int)MathF.Round(c.Controller.HitAngle(new Vector3(x, 0f, z))));
    }

    [Theory]
    [InlineData(true, CharacterAnimatorParameters.TriggerReaction, CharacterAnimatorParameters.ReactionId)]
    [InlineData(false, CharacterAnimatorParameters.TriggerRecoil, CharacterAnimatorParameters.RecoilId)]
    public void Damage_reaction_writes_the_ids_and_triggers(bool hitReaction, string trigger, string idParameter)
    {
        // The record carries different ids, 4 for the reaction and 6 for the recoil, so writing
        // the wrong one shows up. The flag alone decides which trigger and id are used.
        var w = new CharacterTestWorld();
        var c = w.Character();
        var attacker = w.World.CreateObject("Attacker");
        attacker.Transform.Position = new Vector3(0f, 0f, -3f);
        w.Step();
        c.Controller.TakeDamage(new DamageRecord(5f) { HitReaction = hitReaction, ReactionId = 4, RecoilId = 6, Attacker = attacker.Transform });
        var a = c.Animator;
        Assert.True(a.IsTriggerSet(trigger));
        Assert.True(a.IsTriggerSet(CharacterAnimatorParameters.ResetState));
        Assert.Equal(hitReaction ? 4 : 6, a.GetInteger(idParameter));
        // An attacker directly behind can come out as 180 or -180, so only the size is compared.
        Assert.Equal(180, Math.Abs(a.GetInteger(CharacterAnimatorParameters.HitDirection)));
    }

    [Fact]
    public void A_ragdoll_hit_raises_the_event_instead_of_reacting_and_the_body_drops_then_gets_up()
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        var ragdoll = c.Root.AddComponent<CharacterRagdoll>();
        // Starting 1.5 m up gives the body a real fall to the floor.
        c.Root.Transform.Position = new Vector3(0f, 1.5f, 0f);
        w.Step();
        int events = 0;
        c.Controller.OnActiveRagdoll.AddListener(_ => events++);
        // The hit lies in front of the body, on +Z, so the push must go toward -Z.
        c.Controller.TakeDamage(new DamageRecord(5f) { ActiveRagdoll = true, HitPosition = new Vector3(0f, 1f, 1f) });
        Assert.Equal(1, events);
        Assert.False(c.Animator.IsTriggerSet(CharacterAnimatorParameters.TriggerReaction));
        Assert.True(ragdoll.IsRagdolled);
        // The controller is switched off while the body is limp; the checks after GetUp show that
        // it takes input again.
        Assert.False(c.Controller.Enabled);
        w.StepSeconds(2);
        var p = c.Root.Transform.Position;
        Assert.InRange(p.Y, -0.05f, 0.2f);
        Assert.True(p.Z < -0.3f, $"not pushed away from the hit: {p}");
        ragdoll.GetUp();
        w.Input.SetAxis("Vertical", 1f);
        w.Step(25);
        Assert.True(c.Controller.IsGrounded);
        // Half a second of forward input must carry the character on from where the body came to
        // rest, which shows that the root followed the ragdoll.
        Assert.True(c.Root.Transform.Position.Z > p.Z + 0.5f);
    }

    [Fact]
    public void Roll_costs_stamina_moves_forward_and_ignores_hits_inside_its_window()
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        w.Step(3);
        Assert.False(c.Controller.CanRoll); // standing still without speed
        // Rolling needs some speed, so a few frames of movement come before the tap.
        w.Input.SetAxis("Vertical", 1f);
        w.Step(3);
        float stamina = c.Controller.CurrentStamina;
        w.Input.Tap("Roll");
        w.Step();
        Assert.Equal(stamina - c.Controller.RollStamina, c.Controller.CurrentStamina, 1);
        Assert.Equal(2f, c.Controller.StaminaRecoveryDelay, 1);
        // Letting go of the axis means that the distance checked below comes from the roll and not
        // from running.
        w.Input.SetAxis("Vertical", 0f);
        // Protection covers only part of the roll, so the test steps up to 30 frames until it
        // begins instead of assuming a frame.
        Assert.True(w.Host.StepUntil(() => c.Controller.IsInvulnerable, 30, CharacterTestWorld.Frame));
        float z = c.Root.Transform.Position.Z;
        c.Controller.TakeDamage(new DamageRecord(50f));
        Assert.Equal(c.Controller.MaxHealth, c.Controller.CurrentHealth);
        Assert.True(w.Host.StepUntil(() => !c.Controller.IsRolling, 100, CharacterTestWorld.Frame));
        Assert.True(c.Root.Transform.Position.Z > z + 1f);
        // The same hit that was ignored during the roll now costs its full 50.
        c.Controller.TakeDamage(new DamageRecord(50f));
        Assert.Equal(c.Controller.MaxHealth - 50f, c.Controller.CurrentHealth);
    }

    [Fact]
    public void A_second_roll_press_during_the_cross_fade_is_ignored()
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        w.Input.SetAxis("Vertical", 1f);
        w.Step(5);
        float stamina = c.Controller.CurrentStamina;
        w.Input.Tap("Roll");
        w.Step(2);
        // This tap comes two frames after the first, while the animator may still be blending into
        // the roll. The stamina check below proves that the cost was taken once.
        w.Input.Tap("Roll");
        w.Step(2);
        Assert.True(c.Controller.IsRolling);
        Assert.Equal(stamina - c.Controller.RollStamina, c.Controller.CurrentStamina, 1);
    }

    [Fact]
    public void Random_idle_fires_after_the_idle_time_and_movement_restarts_the_count()
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        c.Controller.RandomIdleTime = 2f;
        var a = c.Animator;
        // During a cross-fade the current state is still the old one, so the next state has to be
        // checked as well.
        bool InRandomIdle() => a.GetCurrentAnimatorStateInfo(0).IsName(CharacterAnimatorControllers.IdleRandomState)
            || a.GetNextAnimatorStateInfo(0).IsName(CharacterAnimatorControllers.IdleRandomState);
        w.StepSeconds(1.5);
        w.Input.SetAxis("Vertical", 1f);
        // Two frames of movement split the waiting. Idle time is 1.5 s on either side, 3 s in sum,
        // yet the count since moving is still below the limit of 2 s.
        w.Step(2);
        w.Input.SetAxis("Vertical", 0f);
        w.StepSeconds(1.5);
        Assert.False(InRandomIdle());
        // Now 1.5 + 0.7 = 2.2 s have passed since the movement, which is over the limit.
        w.StepSeconds(0.7);
        Assert.True(InRandomIdle());
        Assert.InRange(a.GetInteger(CharacterAnimatorParameters.IdleRandom), 1, 3);
        c.Controller.Crouch();
        w.Step();
        // Crouching clears the idle number, so the chosen animation is not asked for again.
        Assert.Equal(0, a.GetInteger(CharacterAnimatorParameters.IdleRandom));
    }

    [Fact]
    public void Death_locks_the_character_and_a_reset_brings_it_back()
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        int deaths = 0;
        c.Controller.OnDead.AddListener(() => deaths++);
        w.Step();
        c.Controller.TakeDamage(new DamageRecord(500f));
        // Forward stays held to the end of the test: the body must not move while dead, and must
        // move from the same input once health is reset.
        w.Input.SetAxis("Vertical", 1f);
        w.Step(30);
        Assert.Equal(1, deaths);
        Assert.True(c.Animator!.GetBool(CharacterAnimatorParameters.IsDead));
        Assert.True(c.Animator.GetCurrentAnimatorStateInfo(0).IsName(CharacterAnimatorControllers.Dead));
        Assert.Equal(0f, c.Root.Transform.Position.Z, 2);
        c.Controller.ResetHealth();
        w.Step(30);
        Assert.False(c.Controller.IsDead);
        Assert.True(c.Root.Transform.Position.Z > 0.5f);
        Assert.False(c.Animator.GetCurrentAnimatorStateInfo(0).IsName(CharacterAnimatorControllers.Dead));
    }

    [Fact]
    public void Match_target_is_refused_past_its_end_time()
    {
        var w = new CharacterTestWorld();
        var c = w.Character();
        w.Step();
        // a 1.5 s state with no way out, 1.2 s in
        c.Animator.Play(CharacterAnimatorControllers.Dead);
        // Time in the state is counted as a fraction of its length: 1.2 / 1.5 = 0.8. An end of 0.5
        // has already passed, while 0.9 is still ahead.
        w.StepSeconds(1.2);
        c.Controller.MatchTarget(Vector3.One, Quaternion.Identity, Kalvost.Engine.Animation.AvatarTarget.Root, Kalvost.Engine.Animation.MatchTargetWeightMask.Full, 0f, 0.5f);
        Assert.False(c.Animator.IsMatchingTarget);
        c.Controller.MatchTarget(Vector3.One, Quaternion.Identity, Kalvost.Engine.Animation.AvatarTarget.Root, Kalvost.Engine.Animation.MatchTargetWeightMask.Full, 0f, 0.9f);
        Assert.True(c.Animator.IsMatchingTarget);
    }
}
