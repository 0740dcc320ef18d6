using Kalvost.Engine.Rendering;

namespace Kalvost.Game.AI;

public partial class EnemyAI
{
    /// <summary>Seconds between the end of a burst and the re-arm of the next.</summary>
    public const float BurstPause = 2f;

    /// <summary>Number of bullets spawned so far (for tests and the HUD of a training level).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Starts the next shot unless one is pending or the burst has ended.</summary>
    public void BulletFire()
    {
        if (fireDelay) return;
        StartRoutine(Routine.fireBullet, fireRate);
        fireDelay = true;
    }

    private void FireBulletStep()
    {
        if (minFire < maxFire)
        {
            SpawnBullet();
            fireDelay = false;
            minFire++;
        }
        else
        {
            Invoke(nameof(finalShootDelay), BurstPause);
        }
    }

    private void SpawnBullet()
    {
        ShotsFired++;
        if (bulletPrefeb is null) return;
        var muzzle = gunPoint ?? Transform;
        muzzle.GetComponent<ParticleEmitter>()?.Emit(8);
        // bullets come back to the pool when they end, so a burst copies nothing once warmed up
        World.Pools.Spawn(bulletPrefeb, muzzle.Position, muzzle.Rotation);
    }

    /// <summary>Re-arms the gunman after a burst.</summary>
    public void finalShootDelay()
    {
        minFire = 0;
        fireDelay = false;
        startFire = true;
        shooterHitDeley = false;
        cameFromAttack = false;
    }

    /// <summary>Alerts a gunman once: it goes idle and may fire.</summary>
    public void ShooterAlert()
    {
        if (shooterOnceAlert) return;
        enemyState = EnemyState.Idle;
        startFire = true;
        shooterHitDeley = false;
        shooterOnceAlert = true;
    }

    /// <summary>Ends a fire pause after a hit reaction.</summary>
    public void checkForFire() => shooterHitDeley = false;

    /// <summary>Fires again after a roll.</summary>
    public void RollShoot()
    {
        startFire = true;
        shooterHitDeley = false;
    }

    /// <summary>The per-frame fire test, callable from outside.</summary>
    public void FireMontering()
    {
        if (startFire && !shooterHitDeley) BulletFire();
    }
}
