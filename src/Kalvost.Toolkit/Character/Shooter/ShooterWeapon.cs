using System.Numerics;
using Kalvost.Engine.Events;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Toolkit.Character.Shooter;

/// <summary>
/// A firearm: a clip of <see cref="ClipSize"/> rounds (<see cref="Ammo"/> loaded), shots as ray
/// casts from <see cref="Muzzle"/> with spread and range that deal a copy of <see cref="Damage"/>,
/// and the effects of shooting, reloading and an empty clip. Reserve rounds live in the
/// character's <see cref="AmmoManager"/> under <see cref="WeaponId"/>.
/// </summary>
public class ShooterWeapon : Behaviour
{
    public int WeaponId;
    public int ClipSize = 12;
    public int Ammo = 12;
    public DamageRecord Damage = new(20f);
    public float Range = 50f;

    /// <summary>Random deviation of each shot, in degrees either way.</summary>
    public float Spread;
    public int ProjectilesPerShot = 1;

    /// <summary>Seconds between shots.</summary>
    public float ShootFrequency = 0.25f;
    public float ReloadTime = 1.5f;

    /// <summary>The clip refills by itself when empty.</summary>
    public bool AutoReload;
    public int ReloadId;
    public int ShotId;
    public int MoveSetId = 1;
    public int UpperBodyId = 1;

    /// <summary>Equip animation number written to "EquipItemID".</summary>
    public int EquipId = 1;
    public float RecoilHorizontal = 0.5f;
    public float RecoilUp = 1f;
    public int HitLayers = ~0;

    /// <summary>Where shots leave the barrel; the weapon's own transform when empty.</summary>
    public Transform? Muzzle;

    /// <summary>Flash shown for <see cref="MuzzleFlashTime"/> seconds per shot.</summary>
    public GameObject? MuzzleEffect;
    public float MuzzleFlashTime = 0.05f;

    /// <summary>Template placed at each hit point from its pool (back after <see cref="HitEffectLifetime"/> s).</summary>
    public GameObject? HitEffectTemplate;
    public float HitEffectLifetime = 1f;

    /// <summary>Optional second firearm held in the other hand.</summary>
    public ShooterWeapon? SecondaryWeapon;

    public SceneEvent OnShot { get; } = new();
    public SceneEvent OnReload { get; } = new();
    public SceneEvent OnEmptyClip { get; } = new();
    public SceneEvent<DamageRecord> OnHit { get; } = new();

    public ShooterManager? Manager { get; internal set; }

    /// <summary>Effect counters, for the HUD and tests.</summary>
    public int ShotEffects { get; private set; }
    public int ReloadEffects { get; private set; }
    public int EmptyClipEffects { get; private set; }
    public bool IsSoundPlaying { get; private set; }

    private float _muzzleTimer;

    public bool IsFull => Ammo >= ClipSize;

    public bool HasAmmo => Ammo > 0;

    public Vector3 MuzzlePosition => (Muzzle.IsAlive() ? Muzzle : Transform).Position;

    protected override void OnDisable()
    {
        if (IsSoundPlaying) StopSound();
    }

    protected override void Update()
    {
        if (_muzzleTimer <= 0f) return;
        _muzzleTimer -= Time.DeltaTime;
        if (_muzzleTimer <= 0f && MuzzleEffect.IsAlive()) MuzzleEffect.SetActive(false);
    }

    /// <summary>
    /// Fires toward <paramref name="aimPosition"/>: an empty clip plays the empty-clip effect and
    /// fires nothing; otherwise one round is used (none with <paramref name="infiniteAmmo"/>), the
    /// rays are cast, hits take damage and the shot effect plays. Returns whether a shot left.
    /// </summary>
    public bool Shoot(Vector3 aimPosition, Transform? sender, ICharacterRaycaster? raycaster, bool infiniteAmmo)
    {
        if (!MathUtil.IsFinite(aimPosition)) return false;
        if (Ammo <= 0 && !infiniteAmmo)
        {
            EmptyClipEffect();
            return false;
        }
        if (!infiniteAmmo) Ammo--;
        var origin = MuzzlePosition;
        var dir = aimPosition - origin;
        if (dir.LengthSquared() < 1e-8f) dir = Transform.Forward;
        dir = Vector3.Normalize(dir);
        int count = Math.Max(1, ProjectilesPerShot);
        for (int i = 0; i < count; i++) CastProjectile(origin, SpreadDirection(dir), sender, raycaster);
        ShootEffect(aimPosition, sender);
        OnShot.Invoke();
        return true;
    }

    private Vector3 SpreadDirection(Vector3 dir)
    {
        if (!(Spread > 0f)) return dir;
        var r = World.Random;
        var q = MathUtil.Euler(r.Range(-Spread, Spread), r.Range(-Spread, Spread), 0f);
        var look = MathUtil.LookRotation(dir);
        return Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, look * q));
    }

    private void CastProjectile(Vector3 origin, Vector3 dir, Transform? sender, ICharacterRaycaster? raycaster)
    {
        if (raycaster is null || !raycaster.Raycast(origin, dir, Range, HitLayers, out var hit) || hit.Collider is not { } col) return;
        var senderRoot = sender.IsAlive() ? sender.Root : null;
        if (senderRoot is not null && col.Transform.Root == senderRoot) return;
        if (HitEffectTemplate.IsAlive())
        {
            var fx = World.Pools.Spawn(HitEffectTemplate, hit.Point, MathUtil.LookRotation(hit.Normal == Vector3.Zero ? -dir : hit.Normal));
            World.Pools.Despawn(fx, HitEffectLifetime);
        }
        var record = Damage.Copy();
        record.Attacker = sender;
        record.Receiver = col.Transform;
        record.HitPosition = hit.Point;
        if (DeliverHit(col, record)) OnHit.Invoke(record);
    }

    /// <summary>
    /// Hands one shot's damage to what the ray hit. Base: its damage receiver, else the health it
    /// belongs to; false when it has neither.
    /// </summary>
    protected virtual bool DeliverHit(Kalvost.Engine.Physics.Collider collider, DamageRecord record)
    {
        if (collider.GetComponent<DamageReceiver>() is { IsDestroyed: false } receiver) receiver.TakeDamage(record);
        else if (collider.GetComponentInParent<HealthController>() is { IsDestroyed: false } health) health.TakeDamage(record);
        else return false;
        return true;
    }

    /// <summary>Shot effect from the shooter's own aim. Base: shows the muzzle flash.</summary>
    public virtual void ShootEffect(Transform? sender)
    {
        ShotEffects++;
        IsSoundPlaying = true;
        if (MuzzleEffect.IsAlive())
        {
            MuzzleEffect.SetActive(true);
            _muzzleTimer = MuzzleFlashTime;
        }
    }

    /// <summary>Shot effect toward an aim point. Base: faces the muzzle at the point, then as <see cref="ShootEffect(Transform?)"/>.</summary>
    public virtual void ShootEffect(Vector3 aimPosition, Transform? sender)
    {
        if (Muzzle.IsAlive() && MathUtil.IsFinite(aimPosition))
        {
            var d = aimPosition - Muzzle.Position;
            if (d.LengthSquared() > 1e-6f) Muzzle.Rotation = MathUtil.LookRotation(Vector3.Normalize(d));
        }
        ShootEffect(sender);
    }

    /// <summary>Reload effect. Base: counts it and raises <see cref="OnReload"/>.</summary>
    public virtual void ReloadEffect()
    {
        ReloadEffects++;
        OnReload.Invoke();
    }

    /// <summary>Empty-clip effect. Base: counts it and raises <see cref="OnEmptyClip"/>.</summary>
    public virtual void EmptyClipEffect()
    {
        EmptyClipEffects++;
        OnEmptyClip.Invoke();
    }

    /// <summary>Stops the weapon's sound. Base: clears the playing flag.</summary>
    public virtual void StopSound() => IsSoundPlaying = false;
}
