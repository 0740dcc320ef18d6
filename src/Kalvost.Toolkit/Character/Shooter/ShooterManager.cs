using System.Collections;
using System.Numerics;
using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Scheduling;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Camera;

namespace Kalvost.Toolkit.Character.Shooter;

/// <summary>
/// The character's firearms (right and left hand): aiming, shooting at the weapon's rate, clip and
/// reserve ammunition with timed reloads, recoil on the animator and camera, and the infinite
/// ammunition switch of the unlimited-ammunition power-up. <see cref="TotalAmmo"/> is the reserve of
/// the weapon in hand, kept up to date by <see cref="UpdateTotalAmmo"/>.
/// </summary>
public class ShooterManager : Behaviour
{
    public ShooterWeapon? RightWeapon;
    public ShooterWeapon? LeftWeapon;
    public AmmoManager? AmmoManager;

    /// <summary>Shots use no rounds and reloads need no reserve.</summary>
    public bool IsInfiniteAmmo;

    /// <summary>Walk with the default move set unless aiming.</summary>
    public bool UseDefaultMoveSetWhenNotAiming = true;

    public ThirdPersonCamera? CameraRig;
    public ICharacterRaycaster? Raycaster;

    public bool IsAiming;
    public Vector3 AimPosition;

    /// <summary>Raised when a reload starts, with the weapon being reloaded.</summary>
    public SceneEvent<ShooterWeapon> OnReloadWeapon { get; } = new();

    public SceneEvent OnUpdateTotalAmmo { get; } = new();

    private ICharacterAnimator? _animator;
    private double _nextShotTime;
    private int _refillsRunning;

    public ICharacterAnimator? Animator
    {
        get => _animator;
        set => _animator = value;
    }

    /// <summary>Reserve rounds of the weapon in hand (int.MaxValue with infinite ammunition).</summary>
    public int TotalAmmo { get; private set; }

    public bool IsReloading => _refillsRunning > 0;

    /// <summary>The firearm in use: the right-hand one, else the left-hand one.</summary>
    public ShooterWeapon? CurrentWeapon => RightWeapon.IsAlive() ? RightWeapon : LeftWeapon.IsAlive() ? LeftWeapon : null;

    public bool HasActiveWeapon => CurrentWeapon is { } w && w.GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        AmmoManager ??= GetComponent<AmmoManager>();
        _animator ??= CharacterAnimatorLookup.Find(GameObject);
        if (RightWeapon is { } r) r.Manager = this;
        if (LeftWeapon is { } l) l.Manager = this;
    }

    protected override void Start() => UpdateTotalAmmo();

    // a deactivated object loses its coroutines, so refills in flight are over
    protected override void OnDisable() => _refillsRunning = 0;

    public int GetReloadID() => CurrentWeapon?.ReloadId ?? 0;

    public int GetShotID() => CurrentWeapon?.ShotId ?? 0;

    public int GetMoveSetID() => CurrentWeapon?.MoveSetId ?? 0;

    public int GetUpperBodyID() => CurrentWeapon?.UpperBodyId ?? 0;

    /// <summary>Equips the firearm on <paramref name="weaponObject"/> in the right hand; no firearm clears the hand.</summary>
    public virtual void SetRightWeapon(GameObject? weaponObject)
    {
        if (RightWeapon is { IsDestroyed: false, IsSoundPlaying: true } old && old.GameObject != weaponObject) old.StopSound();
        RightWeapon = weaponObject.IsAlive() ? weaponObject.GetComponent<ShooterWeapon>() : null;
        if (RightWeapon is { } w) w.Manager = this;
        UpdateTotalAmmo();
    }

    /// <summary>Equips the firearm on <paramref name="weaponObject"/> in the left hand; no firearm clears the hand.</summary>
    public virtual void SetLeftWeapon(GameObject? weaponObject)
    {
        if (LeftWeapon is { IsDestroyed: false, IsSoundPlaying: true } old && old.GameObject != weaponObject) old.StopSound();
        LeftWeapon = weaponObject.IsAlive() ? weaponObject.GetComponent<ShooterWeapon>() : null;
        if (LeftWeapon is { } w) w.Manager = this;
        UpdateTotalAmmo();
    }

    /// <summary>A weapon object is being destroyed. Base: a hand holding it is cleared and the total recounted.</summary>
    public virtual void OnDestroyWeapon(GameObject? weaponObject)
    {
        if (weaponObject is null) return;
        if (RightWeapon is { } r && r.GameObject == weaponObject) RightWeapon = null;
        if (LeftWeapon is { } l && l.GameObject == weaponObject) LeftWeapon = null;
        UpdateTotalAmmo();
    }

    /// <summary>Recount of the total ammunition (through the ammunition manager when there is one).</summary>
    public void UpdateTotalAmmo()
    {
        if (AmmoManager is { IsDestroyed: false } am) am.UpdateTotalAmmo();
        else RefreshTotalAmmo();
        if (AmmoManager is { IsDestroyed: false } am2 && am2.GameObject != GameObject) RefreshTotalAmmo();
    }

    internal void RefreshTotalAmmo()
    {
        var w = CurrentWeapon;
        TotalAmmo = IsInfiniteAmmo ? int.MaxValue : w is null || AmmoManager is null ? 0 : AmmoManager.GetAmmo(w.WeaponId);
        OnUpdateTotalAmmo.Invoke();
    }

    private bool HasReserve(ShooterWeapon w) => IsInfiniteAmmo || (AmmoManager is not null && AmmoManager.GetAmmo(w.WeaponId) > 0);

    /// <summary>
    /// Shoots the weapon in hand at <paramref name="aimPosition"/> when its rate allows and no reload
    /// runs. An empty clip plays the empty-clip effect; an emptied auto-reload weapon starts refilling.
    /// Returns whether a shot left.
    /// </summary>
    public bool Shoot(Vector3 aimPosition)
    {
        var w = CurrentWeapon;
        if (w is null || !w.GameObject.ActiveInHierarchy || IsReloading) return false;
        double now = Time.TimeAsDouble;
        if (now + 1e-6 < _nextShotTime) return false;
        _nextShotTime = now + MathF.Max(0f, w.ShootFrequency);
        bool fired = w.Shoot(aimPosition, Transform, Raycaster, IsInfiniteAmmo);
        if (fired) Recoil(w.RecoilHorizontal, w.RecoilUp);
        if (w.Ammo <= 0 && w.AutoReload && HasReserve(w)) StartCoroutine(AddAmmoToWeapon(w, w.ReloadTime, false));
        return fired;
    }

    /// <summary>
    /// Reload. Base: the right-hand firearm, else the left; nothing without one or when it is inactive.
    /// Recount; if the clip is not full, there is reserve (or infinite ammunition) and the weapon does
    /// not reload by itself: raise <see cref="OnReloadWeapon"/>, "ReloadID" := the reload id and set
    /// "Reload", and refill over the weapon's reload time. Then the same for its secondary weapon:
    /// its own "Reload" only when the primary did not start one; refilled over the primary's reload
    /// time when the primary reloaded, else over its own with the refill's effects suppressed.
    /// </summary>
    public virtual void ReloadWeapon()
    {
        var weapon = CurrentWeapon;
        if (weapon is null || !weapon.GameObject.ActiveInHierarchy) return;
        UpdateTotalAmmo();
        bool primary = false;
        if (weapon.Ammo < weapon.ClipSize && HasReserve(weapon) && !weapon.AutoReload)
        {
            OnReloadWeapon.Invoke(weapon);
            if (_animator is { } a)
            {
                a.SetInteger(CharacterAnimatorParameters.ReloadId, GetReloadID());
                PlayTrigger(CharacterAnimatorParameters.Reload);
            }
            StartCoroutine(AddAmmoToWeapon(weapon, weapon.ReloadTime, false));
            primary = true;
        }
        var s = weapon.SecondaryWeapon;
        if (s.IsAlive() && s.Ammo < s.ClipSize && HasReserve(s) && !s.AutoReload)
        {
            if (!primary && _animator is { } a)
            {
                a.SetInteger(CharacterAnimatorParameters.ReloadId, s.ReloadId);
                PlayTrigger(CharacterAnimatorParameters.Reload);
            }
            StartCoroutine(primary ? AddAmmoToWeapon(s, weapon.ReloadTime, false) : AddAmmoToWeapon(s, s.ReloadTime, true));
        }
    }

    /// <summary>The ammunition refill: waits <paramref name="delay"/> seconds of game time, then fills the clip from the reserve.</summary>
    protected IEnumerator AddAmmoToWeapon(ShooterWeapon weapon, float delay, bool ignoreEffects)
    {
        _refillsRunning++;
        try
        {
            if (!ignoreEffects) weapon.ReloadEffect();
            yield return new WaitForSeconds(delay);
            if (!weapon.IsAlive()) yield break;
            int need = Math.Max(0, weapon.ClipSize - weapon.Ammo);
            int got = IsInfiniteAmmo ? need : AmmoManager?.UseAmmo(weapon.WeaponId, need) ?? 0;
            weapon.Ammo += got;
        }
        finally
        {
            _refillsRunning--;
        }
        UpdateTotalAmmo();
    }

    /// <summary>Sets an animator trigger of the reload or the shot. Base: on this character's animator only.</summary>
    protected virtual void PlayTrigger(string trigger) => _animator?.SetTrigger(trigger);

    /// <summary>Starts the recoil routine for one shot.</summary>
    public void Recoil(float horizontal, float up) => StartCoroutine(RecoilRoutine(horizontal, up));

    /// <summary>Recoil routine. Base: after 0.02 s set "Shoot" and kick the camera rig by <paramref name="horizontal"/> and <paramref name="up"/>.</summary>
    protected virtual IEnumerator RecoilRoutine(float horizontal, float up)
    {
        yield return new WaitForSeconds(0.02f);
        if (_animator is not null) PlayTrigger(CharacterAnimatorParameters.Shoot);
        if (CameraRig is { IsDestroyed: false } cam) cam.RotateCamera(horizontal, up);
    }
}
