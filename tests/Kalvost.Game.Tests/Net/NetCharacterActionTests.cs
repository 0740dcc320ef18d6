/*
 * Puts a networked character and its copy into two worlds on one server and checks which actions
 * cross over and which stay with the owner. Pair does the setup: it spawns the owner's character
 * in world a, waits for the copy in world b, and returns once the owner stands on the ground.
 * Tests then act on the owner and wait until the copy's animator shows the result. The last test
 * needs no server and covers two small components in a single world.
 */
using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Objects;
using Kalvost.Game.Content;
using Kalvost.Game.Net;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Actions;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Game.Tests.Net;

/// <summary>The networked character's actions, idles, rolls, jumps and guards, on the owner and its copies.</summary>
public sealed class NetCharacterActionTests : IDisposable
{
    // frames are stepped far faster than real time: the server's per-second limits would cut the peers off
    private readonly NetPeers _peers = new(s => { s.MaxMessagesPerSecond = 1_000_000; s.MaxBytesPerSecond = 1 << 30; });

    public void Dispose() => _peers.Dispose();

    private TeamPeer Join(string name, int team) => new NetCharacterTests.Joiner(_peers, "Actions").Join(name, team);

    /// <summary>
    /// The view id is the link between the worlds: Me and Copy are separate objects that share it.
    /// Waiting for the ground matters because a character still falling could refuse a jump or a
    /// roll.
    /// </summary>
    private (NET_ThirdPersonController Me, NET_ThirdPersonController Copy, TeamPeer A, TeamPeer B) Pair()
    {
        var a = Join("a", 1);
        var b = Join("b", 2);
        var me = a.Objects.Instantiate(NetPlayerPrefab.Name, Vector3.Zero, Quaternion.Identity)!.GetComponent<NET_ThirdPersonController>()!;
        int id = me.orvixView!.ViewId;
        _peers.StepUntil(() => b.Objects.Find(id) is not null, "the copy");
        b.Host.Step();
        _peers.StepUntil(() => me.IsGrounded, "on the ground");
        return (me, b.Objects.Find(id)!.GetComponent<NET_ThirdPersonController>()!, a, b);
    }

    private static Animator Anim(Behaviour x) => x.GetComponent<Animator>()!;

    /// <summary>
    /// A state that is still being blended in counts as playing too, so a wait does not miss the
    /// start of a short animation.
    /// </summary>
    private static bool Playing(Animator a, string state)
    {
        var ad = new AnimatorAdapter(a);
        return ad.IsInState(0, state) || ad.IsEnteringState(0, state);
    }

    [Fact]
    public void Ladders_trigger_actions_and_emotes_of_the_owner_play_on_its_copy()
    {
        var (me, copy, a, _) = Pair();
        var ladderObject = a.Host.World.CreateObject("Ladder");
        // The trigger exists in world a alone, so the copy can learn of the climb just through the
        // network.
        var ladder = ladderObject.AddComponent<LadderTrigger>(t => t.PlayAnimation = CharacterAnimatorParameters.EnterLadderBottom);
        var climb = me.GetComponent<LadderAction>()!;
        Assert.IsType<NET_LadderAction>(climb);
        climb.CurrentTrigger = ladder;
        climb.TriggerEnterLadder();
        _peers.StepUntil(() => Playing(Anim(copy), CharacterAnimatorParameters.EnterLadderBottom), "the ladder on the copy");
        Assert.True(climb.IsUsingLadder);
        // Takes the owner off the ladder before the emote begins.
        climb.ResetPlayerSettings();

        var emote = me.GameObject.AddComponent<NET_GenericAnimation>(g => { g.Controller = me; g.AnimationClip = "Roll"; });
        emote.PlayAnimation();
        Assert.True(emote.TriggeredOnce);
        _peers.StepUntil(() => Playing(Anim(copy), "Roll"), "the emote on the copy");
        // Both animators must have left "Roll" before the next action, or leftovers of the emote
        // could disturb it.
        _peers.StepUntil(() => !Playing(Anim(copy), "Roll") && !Playing(Anim(me), "Roll"), "the emote over");

        var action = me.GetComponent<GenericAction>()!;
        Assert.IsType<NET_GenericAction>(action);
        var lever = a.Host.World.CreateObject("Lever").AddComponent<GenericActionTrigger>(t => { t.PlayAnimation = CharacterAnimatorControllers.HitReaction; t.DisableOnUse = true; });
        action.CurrentTrigger = lever;
        action.TriggerAnimation();
        // The trigger is marked as used right after the call, without waiting for the animation.
        Assert.True(lever.IsUsed);
        _peers.StepUntil(() => Playing(Anim(copy), CharacterAnimatorControllers.HitReaction), "the trigger's animation on the copy");
    }

    [Fact]
    public void A_target_match_reaches_the_copies_unless_the_state_is_already_past_its_end()
    {
        var (me, copy, a, b) = Pair();
        var late = Anim(me);
        a.Host.Step(40); // half way through the locomotion loop
        // The match window ends at 0.1 while the state is already near 0.5, so the request is
        // dropped for the owner and nothing starts on the copy.
        me.MatchTarget(new Vector3(1, 0, 1), Quaternion.Identity, AvatarTarget.Root, MatchTargetWeightMask.Full, 0f, 0.1f);
        // World b gets several frames, so a message sent by mistake would have time to arrive
        // before the check.
        b.Host.Step(10);
        a.Host.Step(2);
        Assert.False(late.IsMatchingTarget);
        Assert.False(Anim(copy).IsMatchingTarget);

        // The same request with its window open until 1 still lies ahead of the state and is
        // accepted at once on the owner.
        me.MatchTarget(new Vector3(1, 0, 1), Quaternion.Identity, AvatarTarget.Root, MatchTargetWeightMask.Full, 0f, 1f);
        Assert.True(late.IsMatchingTarget);
        _peers.StepUntil(() => Anim(copy).IsMatchingTarget, "the match on the copy");
        // a copy never sends it on: only the owner matches
        copy.MatchTarget(Vector3.Zero, Quaternion.Identity, AvatarTarget.Root, MatchTargetWeightMask.Full, 0f, 1f);
    }

    [Fact]
    public void A_random_idle_comes_after_just_over_six_seconds_of_physics_steps_standing_and_moving_restarts_the_count()
    {
        var (me, _, a, _) = Pair();
        var anim = Anim(me);
        float step = a.Host.World.Time.FixedDeltaTime;
        // The number of physics steps in six seconds: with a step of 0.02, for example, that is
        // 300.
        int calls = (int)MathF.Round(6f / step);
        // Clears what the steps during the setup may have counted.
        me.idleCount = 0f;
        for (int i = 0; i < calls - 1; i++) me.RandomIdle();
        me.Input = new Vector2(0, 1);
        // One call with movement input sets the count back to zero, so the 299 calls before it, in
        // the same example, do not add to those after.
        me.RandomIdle(); // a step of movement
        Assert.Equal(0f, me.idleCount);
        me.Input = Vector2.Zero;
        for (int i = 0; i < calls - 1; i++) me.RandomIdle();
        Assert.False(anim.IsTriggerSet(CharacterAnimatorParameters.IdleRandomTrigger));
        // Two calls are needed: 299 + 1 only reaches six seconds, and the next one goes past it,
        // at 6.02 in the example. The count is back at zero afterwards.
        me.RandomIdle();
        me.RandomIdle();
        Assert.True(anim.IsTriggerSet(CharacterAnimatorParameters.IdleRandomTrigger)); // sent to All, the owner included
        Assert.InRange(anim.GetInteger(CharacterAnimatorParameters.IdleRandom), 1, 3);
        Assert.Equal(0f, me.idleCount);
    }

    /// <summary>
    /// The limit itself is excluded: speed 0.3 may roll, 0.25 may not. Movement input is enough on
    /// its own, even at speed 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.3f, true)]
    [InlineData(0f, 0f, 0.25f, false)]
    [InlineData(0f, 1f, 0f, true)]
    public void A_roll_needs_movement_input_or_speed_above_a_quarter(float x, float y, float speed, bool allowed)
    {
        var (me, _, _, _) = Pair();
        float stamina = me.CurrentStamina;
        me.Input = new Vector2(x, y);
        me.Speed = speed;
        me.Roll();
        // Stamina and recovery delay show whether the roll was accepted: it costs RollStamina and
        // sets the delay to 2, while a refused roll changes neither.
        Assert.Equal(allowed ? stamina - me.RollStamina : stamina, me.CurrentStamina);
        Assert.Equal(allowed ? 2f : 0f, me.StaminaRecoveryDelay);
    }

    [Theory]
    [InlineData(0.3f, 0f, "Jump")]     // squared length 0.09: standing
    [InlineData(0f, 1f, "JumpMove")]
    public void A_jump_plays_the_standing_or_moving_jump_on_the_copy(float x, float y, string state)
    {
        var (me, copy, _, _) = Pair();
        me.Input = new Vector2(x, y);
        me.Jump();
        // The owner is jumping as soon as the call returns; the copy's animation follows later.
        Assert.True(me.IsJumping);
        _peers.StepUntil(() => Playing(Anim(copy), state), state + " on the copy");
    }

    [Fact]
    public void Melee_recoil_and_attack_windows_run_on_the_owner_only_and_a_guard_streamed_by_the_owner_turns_a_hit_into_a_recoil()
    {
        var (me, copy, a, b) = Pair();
        var copyInput = copy.GetComponent<MeleeCombatInput>()!;
        // Called on a copy, both events must have no effect: the recoil id stays 0 and no attack
        // window opens.
        copyInput.OnRecoil(7);
        copyInput.OnEnableAttack();
        Assert.Equal(0, Anim(copy).GetInteger(CharacterAnimatorParameters.RecoilId));
        Assert.False(copyInput.IsAttacking);
        var mineInput = me.GetComponent<MeleeCombatInput>()!;
        mineInput.OnRecoil(7);
        Assert.Equal(7, Anim(me).GetInteger(CharacterAnimatorParameters.RecoilId));

        // b strikes a's copy while the stream says it blocks: a's owner plays a recoil, not a reaction
        var attacker = b.Objects.Instantiate(NetPlayerPrefab.Name, new Vector3(0, 0, 1), Quaternion.Identity)!.GetComponent<NET_ThirdPersonController>()!;
        b.Host.Step();
        float health = me.CurrentHealth;
        // Sets the flag on the copy by hand, as the owner's stream would; the owner's own animator
        // is left as it is.
        Anim(copy).SetBool(CharacterAnimatorParameters.IsBlocking, true);
        // The hit is struck in world b on the copy, but the health loss shows on the owner in
        // world a. Because of the guard it costs 1 point and not the 30 in the record.
        copyInput.OnReceiveAttack(new DamageRecord(30f) { Attacker = attacker.Transform }, attacker.GetComponent<MeleeManager>());
        _peers.StepUntil(() => me.CurrentHealth == health - 1f, "the blocked hit on the owner");
        _peers.StepUntil(() => Playing(Anim(me), CharacterAnimatorControllers.Recoil), "the recoil");
        Assert.False(Playing(Anim(me), CharacterAnimatorControllers.HitReaction));
    }

    [Fact]
    public void The_aim_canvas_needs_a_controller_and_the_damage_receiver_lets_melee_pass_by()
    {
        var host = new HeadlessHost();
        var go = host.World.CreateObject("Body");
        var health = go.AddComponent<HealthController>();
        var canvas = go.AddComponent<NET_ControlAimCanvas>();
        // Without a controller the call is ignored, so the aim point stays at zero; the identical
        // call takes effect once a controller is set.
        canvas.SetAimPoint(new Vector3(1, 2, 3), true);
        Assert.Equal(Vector3.Zero, canvas.AimPoint);
        canvas.Controller = go.AddComponent<ThirdPersonController>();
        canvas.SetAimPoint(new Vector3(1, 2, 3), true);
        Assert.Equal(new Vector3(1, 2, 3), canvas.AimPoint);

        var part = host.World.CreateObject("Arm", go.Transform).AddComponent<NET_DamageReceiver>(r => r.Owner = health);
        // Two ways in with the same 40 damage: the melee path leaves the owner's health full,
        // while TakeDamage passes the damage on and takes off the whole 40.
        part.OnReceiveAttack(new DamageRecord(40f), null);
        Assert.Equal(health.MaxHealth, health.CurrentHealth);
        part.TakeDamage(new DamageRecord(40f));
        Assert.Equal(health.MaxHealth - 40f, health.CurrentHealth);
    }
}
