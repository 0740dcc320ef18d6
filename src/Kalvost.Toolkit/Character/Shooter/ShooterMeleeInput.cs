using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Camera;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Toolkit.Character.Shooter;

/// <summary>
/// Melee input plus firearms: aim (held), shoot (held, at the weapon's rate), reload, an aim point
/// from the camera, the aim display and head tracking, and an arms-only animator layer whose weight
/// goes to 1 with a firearm in hand and to 0 for melee. Shooting from the hip keeps the aim pose for
/// <see cref="AimDelay"/> seconds. The block button aims and the attack button shoots.
/// </summary>
public class ShooterMeleeInput : MeleeCombatInput
{
    public ShooterManager? ShooterManager;
    public ControlAimCanvas? AimCanvas;
    public HeadTrack? HeadTrack;
    public ThirdPersonCamera? CameraRig;

    /// <summary>Animator layer that plays the arms alone.</summary>
    public int ArmsLayer = 1;
    public float AimDelay = 0.5f;

    public bool IsAiming { get; protected set; }
    public bool IsReloading { get; protected set; }
    public bool IsEquipping { get; protected set; }
    public float AimTimer { get; protected set; }
    public Vector3 AimPosition { get; protected set; }

    public bool InAimDelay => AimTimer > 0f;

    private bool _strafeBeforeAim;

    protected override void Awake()
    {
        base.Awake();
        ShooterManager ??= GetComponent<ShooterManager>();
        AimCanvas ??= GetComponent<ControlAimCanvas>();
        HeadTrack ??= GetComponent<HeadTrack>();
    }

    protected bool HasFirearm => ShooterManager is { } s && s.HasActiveWeapon;

    /// <summary>The firearm can be aimed: in hand, not reloading, not rolling or in an action.</summary>
    public bool CanAim => HasFirearm && !IsReloading && Controller is { IsDead: false, IsAnyAction: false };

    protected override void Update()
    {
        if (HasFirearm) ShooterInputHandle();
        else
        {
            SetAiming(false);
            InputHandle();
        }
        UpdateAimPoint();
        UpdateAimHud();
        UpdateMeleeAnimations();
    }

    protected virtual void ShooterInputHandle()
    {
        var s = ShooterManager!;
        float dt = Time.DeltaTime;
        if (AimTimer > 0f) AimTimer = MathF.Max(0f, AimTimer - dt);
        if (!CanInput)
        {
            SetAiming(false);
            return;
        }
        var src = Source;
        SetAiming(src is not null && src.GetButton(Names.Block) && CanAim);
        if (src is null) return;
        if (src.GetButtonDown(Names.Reload)) s.ReloadWeapon();
        else if (src.GetButton(Names.Attack) && CanAim)
        {
            AimTimer = AimDelay;
            s.Shoot(AimPosition);
        }
    }

    private void SetAiming(bool value)
    {
        if (value == IsAiming) return;
        IsAiming = value;
        if (ShooterManager is { } s) s.IsAiming = value;
        if (Controller is { } c)
        {
            if (value) { _strafeBeforeAim = c.IsStrafing; c.IsStrafing = true; }
            else c.IsStrafing = _strafeBeforeAim;
        }
        CameraRig?.ChangeState(value ? ThirdPersonCamera.AimingState : ThirdPersonCamera.DefaultState);
        AimCanvas?.SetActiveAim(value);
    }

    /// <summary>Aim point: along the camera's view up to the weapon's range (what it hits), else ahead of the character.</summary>
    protected virtual void UpdateAimPoint()
    {
        float range = ShooterManager?.CurrentWeapon?.Range ?? 50f;
        Vector3 origin, dir;
        if (CameraRig is { IsDestroyed: false } cam)
        {
            origin = cam.Transform.Position;
            dir = cam.Transform.Forward;
        }
        else
        {
            origin = Transform.Position + new Vector3(0f, 1.5f, 0f);
            dir = Transform.Forward;
        }
        bool valid = false;
        var point = origin + dir * range;
        // only a firearm in hand needs to know what the view points at
        if (HasFirearm && ShooterManager?.Raycaster is { } rc && rc.Raycast(origin, dir, range, ShooterManager.CurrentWeapon?.HitLayers ?? ~0, out var hit)
            && !(hit.Collider is { } col && col.Transform.Root == Transform.Root))
        {
            point = hit.Point;
            valid = true;
        }
        AimPosition = point;
        if (ShooterManager is { } s) s.AimPosition = point;
        if (IsAiming || InAimDelay) HeadTrack?.SetLookPoint(point);
        else HeadTrack?.ClearLookPoint();
        _aimValid = valid;
    }

    private bool _aimValid;

    /// <summary>Aim display update. Base: passes the aim point and its validity to the aim canvas.</summary>
    public virtual void UpdateAimHud()
    {
        AimCanvas?.SetAimPoint(AimPosition, _aimValid);
    }

    /// <summary>
    /// Melee animation update. With a firearm in hand, the firearm update runs instead. Without a
    /// melee manager: "MoveSet_ID" and "UpperBody_ID" ease to 0, "CanAim" and "IsAiming" false, the
    /// arms layer eases to 0. Otherwise the melee parameters, "UpperBody_ID" to 0, arms layer to 0,
    /// "IsAiming" false and not reloading.
    /// </summary>
    public override void UpdateMeleeAnimations()
    {
        var a = Animator;
        if (a is null) return;
        float dt = Time.DeltaTime;
        if (HasFirearm || MeleeManager is null)
        {
            if (HasFirearm) { UpdateShooterAnimations(); return; }
            a.SetFloat(CharacterAnimatorParameters.MoveSetId, 0f, 0.1f, dt);
            a.SetFloat(CharacterAnimatorParameters.UpperBodyId, 0f, 0.2f, dt);
            a.SetBool(CharacterAnimatorParameters.CanAim, false);
            a.SetBool(CharacterAnimatorParameters.IsAiming, false);
            ApplyArmsLayerWeight(MathUtil.MoveTowards(a.GetLayerWeight(ArmsLayer), 0f, dt * 6f));
            return;
        }
        UpdateMeleeParameters();
        a.SetFloat(CharacterAnimatorParameters.UpperBodyId, 0f, 0.2f, dt);
        ApplyArmsLayerWeight(MathUtil.MoveTowards(a.GetLayerWeight(ArmsLayer), 0f, dt * 6f));
        a.SetBool(CharacterAnimatorParameters.IsAiming, false);
        IsReloading = false;
    }

    /// <summary>
    /// Firearm animation update: "AttackID" (not aiming, with a melee manager) or "Shot_ID"; arms
    /// layer toward 1 with a weapon in hand; the move set, "IsBlocking" false, "UpperBody_ID",
    /// "CanAim", "IsAiming", and the reloading and equipping flags from the animator's state tags.
    /// </summary>
    public virtual void UpdateShooterAnimations()
    {
        var a = Animator;
        var s = ShooterManager;
        if (a is null || s is null) return;
        float dt = Time.DeltaTime;
        bool active = s.HasActiveWeapon;
        if (!IsAiming && !InAimDelay && MeleeManager is { } m) a.SetInteger(CharacterAnimatorParameters.AttackId, m.GetAttackID());
        else a.SetInteger(CharacterAnimatorParameters.ShotId, s.GetShotID());
        ApplyArmsLayerWeight(MathUtil.MoveTowards(a.GetLayerWeight(ArmsLayer), active ? 1f : 0f, dt * 6f));
        if ((active && !s.UseDefaultMoveSetWhenNotAiming) || IsAiming || InAimDelay)
            a.SetFloat(CharacterAnimatorParameters.MoveSetId, s.GetMoveSetID(), 0.1f, dt);
        else if (s.UseDefaultMoveSetWhenNotAiming)
            a.SetFloat(CharacterAnimatorParameters.MoveSetId, 0f, 0.1f, dt);
        a.SetBool(CharacterAnimatorParameters.IsBlocking, false);
        a.SetFloat(CharacterAnimatorParameters.UpperBodyId, s.GetUpperBodyID(), 0.2f, dt);
        a.SetBool(CharacterAnimatorParameters.CanAim, CanAim);
        a.SetBool(CharacterAnimatorParameters.IsAiming, (IsAiming || InAimDelay) && !IsAttacking);
        IsReloading = a.HasStateTag(ArmsLayer, CharacterAnimatorParameters.IsReloadingTag) || s.IsReloading;
        IsEquipping = a.HasStateTag(ArmsLayer, CharacterAnimatorParameters.IsEquippingTag);
    }

    /// <summary>Writes the arms-only layer weight to the animator.</summary>
    protected virtual void ApplyArmsLayerWeight(float weight) => Animator?.SetLayerWeight(ArmsLayer, weight);
}
