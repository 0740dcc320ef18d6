namespace Kalvost.Game.AI;

/// <summary>
/// A close pistol gunman, a threat from the start: patrols, chases the player within 5 m (100 m for
/// 5 s after a hit) and shoots within 2 m; after the player's death it wanders its waypoints.
/// </summary>
public sealed class ZombieAI1 : Gunman
{
    public const float ShootRange = 2f;
    public const float NoticeRange = 5f;
    public const float ChaseSpeed = 0.1f;

    public ZombieAI1() => threat = true;

    protected override void Update()
    {
        if (!SharedFrameStep(ShootRange, ChaseSpeed, crossFadeAfterDeath: true, out float d)) return;
        if (getshot) return;
        startwalk = false;
        if (d > ShootRange && d < NoticeRange) ChaseStep(ChaseSpeed);
        else if (d < ShootRange) ShootStep();
        else startwalk = true;
    }

    public override void Damage(int damage)
    {
        if (Health > 0)
        {
            threat = true;
            detected = true;
            Health -= damage;
            Alarm();
            if (Health > 0) return;
        }
        DeathSteps(collidersFirst: true);
    }
}
