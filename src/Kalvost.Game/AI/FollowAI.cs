/*
 * Runs a companion that follows the player and shoots zombies with one of four weapons, chosen by
 * weaponType. Each update takes the shooting state from the previous aiming result, turns to the
 * target, aims and fires, then navigates and places the weapons. A shot sets flashDelay, which
 * blocks further shots, and starts a chain from muzzleShow to muzzleHide to the fire delay. The
 * isZombieInAim flag links one frame's aiming to the next frame's state.
 */
using Kalvost.Engine.Audio;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;

namespace Kalvost.Game.AI;

/// <summary>
/// The gun companion: follows the player among the follow positions and, while the nearest known
/// zombie is within <see cref="Companion.targetZombieDistance"/>, turns to it and shoots it once per
/// 0.101 s plus the carried weapon's flash speed, moving its weapon from the carrying holder to the
/// shooting holder meanwhile.
/// </summary>
public sealed class FollowAI : Companion
{
    public const string FiringLog = "firingggggggggggggggg";

    public Transform? handgun;
    public Transform? handgunTransFollow;
    public Transform? handgunTransShooting;
    public bool isHandgunShooting;
    public GameObject? handgunMuzzle;
    public float handgunFlashSpeed = 0.3f;

    public Transform? RPG;
    public Transform? RPGTransFollow;
    public Transform? RPGTransShooting;
    public bool isRPGShooting;
    public GameObject? RPGMuzzle;
    public float RPGFlashSpeed = 1.5f;

    public Transform? shotgun;
    public Transform? shotgunTransFollow;
    public Transform? shotgunTransShooting;
    public bool isShotgunShooting;
    public GameObject? shotgunMuzzle;
    public float shotgunFlashSpeed = 0.8f;

    public AudioClip? handgunFire;
    public AudioClip? shotgunFire;
    public AudioClip? RPGFire;

    protected override void Awake()
    {
        // Runs before the base set-up, so base.Awake already finds the weapon object active and
        // UpperBody_ID chosen.
        EnableWeapon();
        base.Awake();
    }

    public void EnableWeapon()
    {
        switch (weaponType)
        {
            case WeaponType.RiAssaultRifle:
                UpperBody_ID = 2f;
                rifle?.GameObject.SetActive(true);
                break;
            case WeaponType.Handgun:
                UpperBody_ID = 3f;
                handgun?.GameObject.SetActive(true);
                break;
            case WeaponType.RPG:
                UpperBody_ID = 4f;
                RPG?.GameObject.SetActive(true);
                break;
            // Unlike the other cases, this one leaves UpperBody_ID at the value it already has.
            case WeaponType.Shotgun:
                shotgun?.GameObject.SetActive(true);
                break;
        }
    }

    protected override void Update()
    {
        RunTimers();
        // 1: the state follows the last aiming step
        bool shooting = isZombieInAim;
        // Uses the aim result read before Aiming runs, so the state and the weapon's holder change
        // one frame after a zombie comes into or leaves range.
        followAIMainState = shooting ? FollowAIMainState.Shooting : FollowAIMainState.Follow;
        SetShootingFlag(shooting);

        var target = LiveTarget();
        // 2
        if (target is not null && amZombie.Count > 0 && !isPlayerFar && TargetDistance(target) < targetZombieDistance)
            LookingForTarget(target);
        // 3
        Aiming(target);
        // 4, 5
        if (SpeedsForSubState(out float value)) SetAnimatorParams(value, shooting);
        // 6
        if (player.IsAlive()) Navigate(player.Position);
        // 7, 8
        WeaponSetting();
        AnimationLinker();
    }

    /// <summary>
    /// The range test is strict: a target at exactly targetZombieDistance is not shot. Unlike the
    /// turning step, it does not look at isPlayerFar, so the companion can fire without turning
    /// while the player is far.
    /// </summary>
    private void Aiming(IAmZombie? target)
    {
        if (target is not null && TargetDistance(target) < targetZombieDistance)
        {
            isZombieInAim = true;
            Fire(target);
            // Written on every frame with a target in range, even when Fire returns early, so the
            // entries do not count shots.
            World.Log.Write(FiringLog);
        }
        else isZombieInAim = false;
    }

    /// <summary>
    /// Changes only the carried weapon's flag, which WeaponSetting reads later in the same update
    /// to pick the holder.
    /// </summary>
    private void SetShootingFlag(bool on)
    {
        switch (weaponType)
        {
            case WeaponType.RiAssaultRifle: isRifleShooting = on; break;
            case WeaponType.Handgun: isHandgunShooting = on; break;
            case WeaponType.RPG: isRPGShooting = on; break;
            case WeaponType.Shotgun: isShotgunShooting = on; break;
        }
    }

    /// <summary>
    /// Hits the target directly, with no projectile, and does nothing while flashDelay is set. By
    /// the interval in the class summary, a handgun with flash speed 0.3 fires about every 0.401 s.
    /// </summary>
    public void Fire(IAmZombie target)
    {
        if (flashDelay) return;
        target.HitZombie();
        switch (weaponType)
        {
            case WeaponType.RiAssaultRifle:
                PlayShot(rifleFire);
                rifleMuzzle?.SetActive(true);
                // Only the rifle raises FireAni; muzzleHide resets it to 0 whatever the weapon.
                FireAni = 1;
                break;
            case WeaponType.Handgun:
                PlayShot(handgunFire);
                handgunMuzzle?.SetActive(true);
                break;
            case WeaponType.RPG:
                PlayShot(RPGFire);
                RPGMuzzle?.SetActive(true);
                break;
            case WeaponType.Shotgun:
                PlayShot(shotgunFire);
                shotgunMuzzle?.SetActive(true);
                break;
        }
        ScheduleMuzzleShow();
        flashDelay = true;
    }

    private void PlayShot(AudioClip? clip)
    {
        if (audioSource is not null && clip is not null) audioSource.PlayOneShot(clip, 1f);
    }

    public override void muzzleShow()
    {
        CarriedMuzzle()?.SetActive(true);
        ScheduleMuzzleHide();
    }

    /// <summary>
    /// Hides all four muzzles, not just the carried one, so a weapon change in mid-shot leaves no
    /// flash showing. The delay then uses the flash speed of the weapon carried at this moment.
    /// </summary>
    public override void muzzleHide()
    {
        rifleMuzzle?.SetActive(false);
        handgunMuzzle?.SetActive(false);
        RPGMuzzle?.SetActive(false);
        shotgunMuzzle?.SetActive(false);
        FireAni = 0;
        ScheduleFireDelay(CarriedFlashSpeed());
    }

    /// <summary>
    /// The rifle is the fallback for any other weapon type, whereas Fire's switch shows no muzzle
    /// for an unlisted one.
    /// </summary>
    private GameObject? CarriedMuzzle() => weaponType switch
    {
        WeaponType.Handgun => handgunMuzzle,
        WeaponType.RPG => RPGMuzzle,
        WeaponType.Shotgun => shotgunMuzzle,
        _ => rifleMuzzle,
    };

    public float CarriedFlashSpeed() => weaponType switch
    {
        WeaponType.Handgun => handgunFlashSpeed,
        WeaponType.RPG => RPGFlashSpeed,
        WeaponType.Shotgun => shotgunFlashSpeed,
        _ => rifleFlashSpeed,
    };

    public override void DetectDestination() => FollowRule(drawWhileMoving: true);

    private void WeaponSetting()
    {
        Hold(rifle, isRifleShooting ? rifleTransShooting : rifleTransFollow);
        Hold(handgun, isHandgunShooting ? handgunTransShooting : handgunTransFollow);
        Hold(RPG, isRPGShooting ? RPGTransShooting : RPGTransFollow);
        Hold(shotgun, isShotgunShooting ? shotgunTransShooting : shotgunTransFollow);
    }

    /// <summary>
    /// Copies the holder's pose instead of reparenting the weapon, so it has to run every frame to
    /// keep up. If either transform is missing, the weapon stays where it is.
    /// </summary>
    private static void Hold(Transform? weapon, Transform? holder)
    {
        if (!weapon.IsAlive() || !holder.IsAlive()) return;
        weapon.Position = holder.Position;
        weapon.Rotation = holder.Rotation;
    }
}
