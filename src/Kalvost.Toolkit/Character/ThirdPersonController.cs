using System.Numerics;
using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Toolkit.Character;

/// <summary>
/// The third-person character: health (from <see cref="HealthController"/>), stamina, camera-relative
/// locomotion in free or strafe mode on an <see cref="ICharacterMotor"/>, jump, roll, crouch, random
/// idles, damage reactions and the animator parameters that go with them. Movement runs in the fixed
/// step; stamina, idles and the animator run every frame. Input comes from <see cref="Input.ThirdPersonInput"/>
/// or anything that writes <see cref="Input"/> and calls the action operations.
/// </summary>
public partial class ThirdPersonController : HealthController
{
    // ---- speeds (metres per second) ----
    public float FreeWalkSpeed = 2f;
    public float FreeRunSpeed = 4f;
    public float FreeSprintSpeed = 6f;
    public float StrafeWalkSpeed = 1.5f;
    public float StrafeRunSpeed = 3f;
    public float StrafeSprintSpeed = 4.5f;
    public float CrouchSpeedFactor = 0.5f;

    /// <summary>Input magnitude below this walks, above it runs.</summary>
    public float WalkInputThreshold = 0.5f;

    /// <summary>Turning rate toward the move or aim direction (higher turns faster).</summary>
    public float RotationSpeed = 10f;

    /// <summary>Root motion from the animator moves the body instead of the speeds above.</summary>
    public bool UseRootMotion;

    // ---- air ----
    public float Gravity = -19.6f;
    public float JumpSpeed = 5f;

    /// <summary>Seconds the jump keeps pushing up.</summary>
    public float JumpTimer = 0.3f;
    public float AirControl = 3f;

    /// <summary>Ground steeper than this (degrees) cannot be climbed and stops jumps.</summary>
    public float SlopeLimit = 45f;

    // ---- stamina ----
    public float MaxStamina = 200f;

    /// <summary>Stamina regained per second.</summary>
    public float StaminaRecovery = 60f;
    public float SprintStamina = 30f;
    public float JumpStamina = 30f;
    public float RollStamina = 25f;

    // ---- roll ----
    public float RollSpeed = 6f;

    /// <summary>Normalised-time window of the roll state in which hits are ignored.</summary>
    public float RollInvulnerableFrom = 0.1f;
    public float RollInvulnerableTo = 0.7f;

    /// <summary>Seconds of idle standing before a random idle; 0 switches random idles off.</summary>
    public float RandomIdleTime = 6f;

    // ---- state ----
    public bool LockMovement;
    public bool LockRotation;
    public bool IsStrafing;
    public bool IsSprinting;
    public bool IsCrouching;
    public bool IsJumping;
    public bool IsGrounded;

    /// <summary>A ladder or generic action owns the body.</summary>
    public bool CustomAction;

    /// <summary>Rolls may start while an action runs.</summary>
    public bool QuickStop;

    /// <summary>Set while the on-screen hit button is held; the melee input treats it as weak attack.</summary>
    public bool HitFlag;

    /// <summary>Movement input, x right and y forward, length up to 1.</summary>
    public Vector2 Input;

    /// <summary>Camera (or other) whose yaw makes input camera-relative; world axes when empty.</summary>
    public Transform? RotationReference;

    /// <summary>Point the character faces while strafing (lock-on target), when set.</summary>
    public Transform? LockOnTarget;

    public float JumpCounter;

    /// <summary>Off while an action carries the body.</summary>
    public bool GravityEnabled = true;
    public float VerticalVelocity;

    /// <summary>Locomotion value fed to "InputMagnitude": 0 idle, 0.5 walk, 1 run, 1.5 sprint.</summary>
    public float Speed;

    public SceneEvent<DamageRecord> OnActiveRagdoll { get; } = new();

    public SceneEvent OnJump { get; } = new();

    public SceneEvent OnLand { get; } = new();

    private float _currentStamina = float.NaN;
    private float _staminaRecoveryDelay;
    private float _idleTimer;
    private Vector3 _horizontalVelocity;
    private Vector3 _rootMotionDelta;
    private Quaternion _rootMotionRotation = Quaternion.Identity;
    private ICharacterAnimator? _animator;
    private ICharacterMotor? _motor;

    public ICharacterAnimator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    public ICharacterMotor? Motor
    {
        get => _motor;
        set => _motor = value;
    }

    public float CurrentStamina
    {
        get => float.IsNaN(_currentStamina) ? MaxStamina : _currentStamina;
        set => _currentStamina = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxStamina) : CurrentStamina;
    }

    /// <summary>Seconds before stamina starts to recover again.</summary>
    public float StaminaRecoveryDelay
    {
        get => _staminaRecoveryDelay;
        set => _staminaRecoveryDelay = float.IsFinite(value) ? MathF.Max(0f, value) : _staminaRecoveryDelay;
    }

    public float GroundAngle { get; private set; }

    public float GroundDistance { get; private set; }

    /// <summary>World-space direction the input asks to move in (length = input magnitude).</summary>
    public Vector3 MoveDirection { get; private set; }

    public float InputMagnitude => MathF.Min(1f, Input.Length());

    public bool HasMovementInput => Input.LengthSquared() > 0.0001f;

    /// <summary>In the "Roll" state, or cross-fading into it.</summary>
    public bool IsRolling => _animator is not null
        && (_animator.IsInState(0, CharacterAnimatorParameters.Roll) || _animator.IsEnteringState(0, CharacterAnimatorParameters.Roll));

    /// <summary>An action owns the body: a custom action or a roll.</summary>
    public bool IsAnyAction => CustomAction || IsRolling;

    /// <summary>Seconds of continuous idle standing counted by the base random idle.</summary>
    public float IdleTimer => _idleTimer;

    /// <summary>Horizontal velocity of the last fixed step.</summary>
    public Vector3 HorizontalVelocity => _horizontalVelocity;

    protected override void Awake()
    {
        InitHealth();
        _animator ??= CharacterAnimatorLookup.Find(GameObject);
        _motor ??= GetComponent<ICharacterMotor>();
        if (float.IsNaN(_currentStamina)) _currentStamina = MaxStamina;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        HealthRecoveryStep(dt);
        StaminaStep(dt);
        RandomIdle();
        UpdateAnimator(dt);
    }

    protected override void FixedUpdate() => ControlLocomotion(Time.FixedDeltaTime);

    /// <summary>Gravity and collision off, velocity zero, not grounded (ladders and scripted actions move the body themselves).</summary>
    public void DisableGravityAndCollision()
    {
        if (_motor is not null) _motor.DetectCollisions = false;
        GravityEnabled = false;
        VerticalVelocity = 0f;
        _horizontalVelocity = Vector3.Zero;
        IsGrounded = false;
        IsJumping = false;
        _animator?.SetBool(CharacterAnimatorParameters.IsGrounded, false);
    }

    /// <summary>Undoes <see cref="DisableGravityAndCollision"/>.</summary>
    public void EnableGravityAndCollision()
    {
        if (_motor is not null) _motor.DetectCollisions = true;
        GravityEnabled = true;
    }

    /// <summary>Subtracts stamina and restarts the recovery delay.</summary>
    public void ReduceStamina(float amount, float recoveryDelay)
    {
        if (!float.IsFinite(amount) || amount <= 0f) return;
        CurrentStamina = CurrentStamina - amount;
        StaminaRecoveryDelay = recoveryDelay;
    }

    private void StaminaStep(float dt)
    {
        if (IsSprinting && HasMovementInput && !IsStrafing)
        {
            CurrentStamina -= SprintStamina * dt;
            if (CurrentStamina <= 0f) IsSprinting = false;
            _staminaRecoveryDelay = MathF.Max(_staminaRecoveryDelay, 0.25f);
            return;
        }
        if (_staminaRecoveryDelay > 0f)
        {
            _staminaRecoveryDelay = MathF.Max(0f, _staminaRecoveryDelay - dt);
            return;
        }
        if (CurrentStamina < MaxStamina) CurrentStamina += StaminaRecovery * dt;
    }

    /// <summary>Root-motion deltas from the animator, applied at the next fixed step when <see cref="UseRootMotion"/> is on.</summary>
    public void AddRootMotion(Vector3 deltaPosition, Quaternion deltaRotation)
    {
        if (!float.IsFinite(deltaPosition.X) || !float.IsFinite(deltaPosition.Y) || !float.IsFinite(deltaPosition.Z)) return;
        _rootMotionDelta += deltaPosition;
        _rootMotionRotation = Quaternion.Normalize(deltaRotation * _rootMotionRotation);
    }

    protected override void OnAnimatorMove()
    {
        if (UseRootMotion && _animator is AnimatorAdapter a) AddRootMotion(a.Animator.DeltaPosition, a.Animator.DeltaRotation);
    }

    protected override void OnDeath()
    {
        _animator?.SetBool(CharacterAnimatorParameters.IsDead, true);
        Input = Vector2.Zero;
        IsSprinting = false;
    }

    /// <summary>Alive at full health again; the animator leaves the death state through <see cref="PlayAnimationState"/>.</summary>
    public override void ResetHealth()
    {
        base.ResetHealth();
        _animator?.SetBool(CharacterAnimatorParameters.IsDead, false);
        PlayAnimationState(RespawnState, 0.1f);
    }

    /// <summary>State played when the character comes back to life.</summary>
    public string RespawnState = "Locomotion";
}
