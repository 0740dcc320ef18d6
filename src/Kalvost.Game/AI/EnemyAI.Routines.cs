namespace Kalvost.Game.AI;

public partial class EnemyAI
{
    /// <summary>The timed routines of an enemy; all wait real time.</summary>
    private enum Routine : byte
    {
        GetPlayer,
        idleDelayAttack,
        DetectPertnerDelay,
        strifeRL,
        BackAfterAttack,
        BackAFterAttackIdleDelay,
        AttackDelayRountine,
        fireBullet,
    }

    private struct PendingRoutine
    {
        public Routine Kind;
        public double Due;
        public int Frame;
    }

    // Pending routines as plain timers: several of one kind may wait at once, and nothing is
    // allocated once the list has grown to its working size.
    private readonly List<PendingRoutine> _routines = new(8);

    /// <summary>Number of routines waiting (for tests).</summary>
    public int PendingRoutineCount => _routines.Count;

    private void StartRoutine(Routine kind, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        _routines.Add(new PendingRoutine { Kind = kind, Due = Time.RealtimeAsDouble + seconds, Frame = Time.FrameCount });
    }

    /// <summary>Resumes every routine whose wait is over; a wait always lasts into a later frame.</summary>
    private void ResumeRoutines()
    {
        double now = Time.RealtimeAsDouble + 1e-7;
        int frame = Time.FrameCount;
        int i = 0;
        while (i < _routines.Count)
        {
            var r = _routines[i];
            if (frame > r.Frame && now >= r.Due)
            {
                _routines.RemoveAt(i);
                Resume(r.Kind);
            }
            else
            {
                i++;
            }
        }
    }

    private void Resume(Routine kind)
    {
        switch (kind)
        {
            case Routine.GetPlayer: GetPlayer(); break;
            case Routine.idleDelayAttack: IdleDelayAttackStep(); break;
            case Routine.DetectPertnerDelay: DetectPertnerDelayVar = false; break;
            case Routine.strifeRL:
                RLStrifeMove = -RLStrifeMove;
                strifeRLDelay = false;
                break;
            case Routine.BackAfterAttack: BackAfterAttackStep(); break;
            case Routine.BackAFterAttackIdleDelay: BackAfterAttackIdleDelayStep(); break;
            case Routine.AttackDelayRountine: AttackDelay = false; break;
            case Routine.fireBullet: FireBulletStep(); break;
        }
    }

    private void IdleDelayAttackStep()
    {
        if (enemyState == EnemyState.Idle && !AttackDelay)
        {
            idleDelayAttackVar = false;
            enemyState = EnemyState.Attack;
        }
        StartRoutine(Routine.idleDelayAttack, 3f);
    }

    /// <summary>Starts the back-off after an attack: 2..4 s (profile) later the enemy goes idle.</summary>
    private void BackAfterAttack() => StartRoutine(Routine.BackAfterAttack, RandomRange(StrafeBackwardAfterAttackStart, StrafeBackwardAAfterAttackEnd));

    private void BackAfterAttackStep()
    {
        if (!HeldByPlayer)
        {
            enemyState = EnemyState.Idle;
            cameFromAttack = false;
        }
        StartRoutine(Routine.BackAFterAttackIdleDelay, RandomRange(idleMovementStart, idleMovementEnd));
    }

    private void BackAfterAttackIdleDelayStep()
    {
        if (!HeldByPlayer)
        {
            float d = distanceFromPlayer;
            if ((attackDistance <= d && d <= runDistance) || enemyType == EnemyType.Troll) enemyState = EnemyState.Strife;
            else if (enemyType == EnemyType.Normal) enemyState = EnemyState.Walk;
        }
        StartRoutine(Routine.AttackDelayRountine, attackDelayTime);
    }

    /// <summary>Shocked or held in the finishing combo: the attack cycle leaves the state alone.</summary>
    private bool HeldByPlayer => enemyState is EnemyState.Shock or EnemyState.Stagger;

    private float RandomRange(float min, float max) => World.Random.Range(min, max);
}
