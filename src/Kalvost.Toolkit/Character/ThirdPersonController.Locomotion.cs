/*
 * Turns movement input into motion for the character's motor and mirrors the result to the
 * animator. The fixed step runs ControlLocomotion, which reads ground state from the motor,
 * settles vertical then horizontal velocity, turns the body, and moves once with both combined.
 * Both velocities persist between steps, so jumps, falls and air momentum build on the previous
 * step. UpdateAnimator runs per frame instead, reading the state the last fixed step left behind
 * and setting Speed, which CanRoll tests.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Toolkit.Character.Animation;

namespace Kalvost.Toolkit.Character;

public partial class ThirdPersonController
{
    /// <summary>One fixed step of movement: ground check, jump push, gravity, horizontal speed, turning, move.</summary>
    protected virtual void ControlLocomotion(float dt)
    {
        // The negated test also rejects NaN, and it guarantees the root motion division below a
        // positive divisor.
        if (!(dt > 0f)) return;
        var motor = _motor;
        MoveDirection = ComputeMoveDirection();

        if (motor is null) return;
        bool wasGrounded = IsGrounded;
        IsGrounded = motor.IsGrounded;
        GroundDistance = motor.GroundDistance;
        GroundAngle = AngleFromUp(motor.GroundNormal);

        // vertical
        if (IsJumping)
        {
            // Upward speed is pinned, not added, until the counter runs out. IsJumping then clears
            // before the gravity test, so gravity already acts in that same step.
            JumpCounter -= dt;
            if (JumpCounter > 0f) VerticalVelocity = JumpSpeed;
            else IsJumping = false;
        }
        if (!GravityEnabled) VerticalVelocity = 0f;
        else if (!IsJumping)
        {
            if (IsGrounded && VerticalVelocity <= 0f) VerticalVelocity = -1f; // keeps the feet on the ground over bumps
            else VerticalVelocity += Gravity * dt;
        }

        // horizontal
        var target = Vector3.Zero;
        bool canMove = !IsDead && !LockMovement && !CustomAction;
        if (IsRolling)
        {
            target = Transform.Forward * RollSpeed;
        }
        else if (canMove)
        {
            target = MoveDirection * TargetSpeed();
            // A negative dot product means the target heads into the slope, so only climbing is
            // stopped; walking down or along steep ground still works.
            if (IsGrounded && GroundAngle > SlopeLimit && Vector3.Dot(target, motor.GroundNormal) < 0f) target = Vector3.Zero;
        }
        target.Y = 0f;
        if (UseRootMotion && IsGrounded && !IsRolling)
        {
            // Dividing by dt cancels the multiplication in Move: 0.1 m gathered over a 0.02 s step
            // becomes 5 m/s and moves the body exactly 0.1 m.
            target = dt > 0f ? new Vector3(_rootMotionDelta.X, 0f, _rootMotionDelta.Z) / dt : Vector3.Zero;
        }
        // In the air a zero target keeps the current momentum. Otherwise velocity blends toward
        // the target, by 0.06 per 0.02 s step at AirControl 3.
        if (IsGrounded) _horizontalVelocity = target;
        else _horizontalVelocity = Vector3.Lerp(_horizontalVelocity, target == Vector3.Zero ? _horizontalVelocity : target, MathUtil.Clamp01(AirControl * dt));
        // Cleared even when unused, so deltas gathered in the air don't burst out on landing.
        _rootMotionDelta = Vector3.Zero;

        // turning
        if (!LockRotation && !IsDead && !CustomAction) RotateCharacter(dt);
        if (UseRootMotion && _rootMotionRotation != Quaternion.Identity)
        {
            Transform.Rotation = Quaternion.Normalize(_rootMotionRotation * Transform.Rotation);
            _rootMotionRotation = Quaternion.Identity;
        }

        motor.Move((_horizontalVelocity + new Vector3(0f, VerticalVelocity, 0f)) * dt);

        // A jump still touching the ground counts as airborne, which keeps OnLand from firing
        // during take-off.
        IsGrounded = motor.IsGrounded && !IsJumping;
        GroundDistance = motor.GroundDistance;
        if (IsGrounded && !wasGrounded)
        {
            VerticalVelocity = 0f;
            OnLand.Invoke();
        }
    }

    /// <summary>
    /// Returns a factor for MoveDirection, not the final speed. With defaults, input 0.8 gives 4 /
    /// 0.8 = 5, hence 4 m/s; input 0.25 gives 2 / 0.5 = 4, hence 1 m/s.
    /// </summary>
    private float TargetSpeed()
    {
        float magnitude = InputMagnitude;
        if (magnitude <= 0.0001f) return 0f;
        bool walk = magnitude <= WalkInputThreshold;
        float speed;
        if (IsStrafing) speed = IsSprinting ? StrafeSprintSpeed : walk ? StrafeWalkSpeed : StrafeRunSpeed;
        else speed = IsSprinting ? FreeSprintSpeed : walk ? FreeWalkSpeed : FreeRunSpeed;
        if (IsCrouching) speed *= CrouchSpeedFactor;
        // MoveDirection already carries the input magnitude; walk speed is reached at the threshold
        return walk ? speed / MathF.Max(WalkInputThreshold, 0.0001f) : speed / magnitude;
    }

    /// <summary>Input turned into world space by the yaw of <see cref="RotationReference"/>.</summary>
    protected Vector3 ComputeMoveDirection()
    {
        var input = Input;
        float len = input.Length();
        if (len > 1f) input /= len;
        if (len <= 0.0001f) return Vector3.Zero;
        Vector3 forward, right;
        if (RotationReference is { IsDestroyed: false } reference)
        {
            forward = Flat(reference.Forward);
            right = Flat(reference.Right);
            // A reference looking straight up or down has no flat forward, so the world axis
            // stands in.
            if (forward == Vector3.Zero) forward = Vector3.UnitZ;
            if (right == Vector3.Zero) right = Vector3.UnitX;
        }
        else
        {
            forward = Vector3.UnitZ;
            right = Vector3.UnitX;
        }
        return right * input.X + forward * input.Y;
    }

    /// <summary>
    /// Returns a unit vector or exactly zero, which callers rely on when comparing with
    /// Vector3.Zero.
    /// </summary>
    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        return l > 0.0001f ? v / l : Vector3.Zero;
    }

    private void RotateCharacter(float dt)
    {
        Vector3 look;
        if (IsStrafing)
        {
            if (LockOnTarget is { IsDestroyed: false } t) look = Flat(t.Position - Transform.Position);
            else if (RotationReference is { IsDestroyed: false } r) look = Flat(r.Forward);
            else return;
        }
        else
        {
            // A free-mode roll travels along Transform.Forward, so turning here would bend its
            // path.
            if (IsRolling) return;
            look = Flat(MoveDirection);
        }
        if (look == Vector3.Zero) return;
        var wanted = MathUtil.LookRotation(look);
        // Covers a fraction of the remaining angle: 10 * 0.02 = 0.2 per step, easing out near the
        // goal.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, wanted, MathUtil.Clamp01(RotationSpeed * dt));
    }

    private static float AngleFromUp(Vector3 normal)
    {
        float l = normal.Length();
        // A missing normal counts as flat ground. The clamp below keeps rounding from pushing Acos
        // into NaN.
        if (!(l > 0.0001f)) return 0f;
        return MathF.Acos(Math.Clamp(normal.Y / l, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    /// <summary>Writes the locomotion parameters to the animator.</summary>
    protected virtual void UpdateAnimator(float dt)
    {
        var a = _animator;
        if (a is null || !a.IsEnabled) return;
        a.SetBool(CharacterAnimatorParameters.IsStrafing, IsStrafing);
        a.SetBool(CharacterAnimatorParameters.IsSprinting, IsSprinting);
        a.SetBool(CharacterAnimatorParameters.IsCrouching, IsCrouching);
        a.SetBool(CharacterAnimatorParameters.IsGrounded, IsGrounded);
        a.SetFloat(CharacterAnimatorParameters.GroundDistance, GroundDistance > 100f ? 100f : GroundDistance);
        a.SetFloat(CharacterAnimatorParameters.VerticalVelocity, VerticalVelocity);

        float magnitude = LockMovement || CustomAction || IsDead ? 0f : InputMagnitude;
        float target = magnitude <= 0.0001f ? 0f : IsSprinting ? 1.5f : magnitude <= WalkInputThreshold ? 0.5f : 1f;
        Speed = target;
        if (IsStrafing)
        {
            var local = magnitude <= 0.0001f ? Vector2.Zero : Input;
            a.SetFloat(CharacterAnimatorParameters.InputHorizontal, local.X * target, 0.2f, dt);
            a.SetFloat(CharacterAnimatorParameters.InputVertical, local.Y * target, 0.2f, dt);
        }
        else
        {
            // Free mode turns the body toward its movement, so only the forward axis carries
            // speed.
            a.SetFloat(CharacterAnimatorParameters.InputHorizontal, 0f, 0.2f, dt);
            a.SetFloat(CharacterAnimatorParameters.InputVertical, target, 0.2f, dt);
        }
        a.SetFloat(CharacterAnimatorParameters.InputMagnitude, target, 0.2f, dt);
    }
}
