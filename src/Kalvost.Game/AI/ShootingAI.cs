using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>
/// A pistol gunman that stands idle until hit (unless <see cref="Gunman.threat"/> is set in the scene),
/// chases a detected player beyond <see cref="Gunman.shootingDistance"/>, shoots within it and loses the
/// player beyond 20 m. Its bullet spawn point aims at the player's first child after each animation update.
/// </summary>
public sealed class ShootingAI : Gunman
{
    public const float LoseRange = 20f;
    public const float ChaseSpeed = 3f;

    protected override void Update()
    {
        if (!SharedFrameStep(shootingDistance, ChaseSpeed, crossFadeAfterDeath: false, out float d)) return;
        if (!getshot)
        {
            startwalk = false;
            if (detected)
            {
                if (d > shootingDistance) ChaseStep(ChaseSpeed);
                else if (d < shootingDistance) ShootStep();
                else startwalk = true;
            }
            else startwalk = true;
        }
        if (d > LoseRange)
        {
            World.Log.Write("far");
            detected = false;
            startwalk = true;
        }
    }

    protected override void LateUpdate()
    {
        if (!bulletSpawnPoint.IsAlive() || !playerTransform.IsAlive()) return;
        var aim = playerTransform.ChildCount > 0 ? playerTransform.GetChild(0).Position : playerTransform.Position;
        var dir = aim - bulletSpawnPoint.Position;
        if (dir.LengthSquared() < 1e-8f) return;
        bulletSpawnPoint.Rotation = MathUtil.LookRotation(System.Numerics.Vector3.Normalize(dir));
    }

    public override void Damage(int damage)
    {
        if (Health > 0)
        {
            threat = true;
            detected = true;
            if (navmesh is not null) navmesh.Enabled = false;
            Health -= damage;
            State(ZombieParams.ReactionHard, false);
            Alarm();
            if (Health > 0) return;
        }
        DeathSteps(collidersFirst: false);
    }
}
