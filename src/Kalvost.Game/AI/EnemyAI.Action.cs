/*
 * Carries out the state chosen for the enemy in this frame by steering its navigation agent and
 * easing the locomotion values that the animator is fed afterwards. Action picks a routine by
 * enemy type, and that routine sets speed and values by state through shared helpers such as Stop,
 * Circle and HeavyStrife. Outside patrols the player is then set as the destination, so whether
 * the enemy stands or moves depends on the agent's speed. Some routines also change the state: an
 * attack out of reach falls back to Walk, and a patrol that sees a target starts walking. The
 * player must be alive and its distance measured before this runs.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

public partial class EnemyAI
{
    /// <summary>
    /// Runs after Sensor and Decision, so it uses this frame's distanceFromPlayer and enemyState.
    /// </summary>
    private void Action()
    {
        switch (enemyType)
        {
            case EnemyType.Normal: NormalAction(false); break;
            case EnemyType.shooterNormal: NormalAction(true); break;
            case EnemyType.Troll: TrollAction(); break;
            case EnemyType.Shooter: ShooterAction(); break;
        }
        // The state is read again here because the switch may have changed it: when DetectPlayer
        // turns Patroling into Walk, the enemy heads for the player in this same frame. During a
        // patrol the destination must stay the waypoint.
        if (enemyState != EnemyState.Patroling) Movement();
    }

    /// <summary>
    /// Serves both melee kinds. With holdMoveSet the move set is eased back to 3 in Idle, Walk and
    /// Strife, which matters after a patrol, since Patrol eases it to 0.
    /// </summary>
    private void NormalAction(bool holdMoveSet)
    {
        float d = distanceFromPlayer;
        switch (enemyState)
        {
            case EnemyState.Idle:
                if (holdMoveSet) MoveSet_ID = Ease(MoveSet_ID, 3f, 0.5f);
                LookStrafe();
                Stop();
                break;
            case EnemyState.Walk:
                if (holdMoveSet) MoveSet_ID = Ease(MoveSet_ID, 3f, 0.5f);
                InputMagnitude = Ease(InputMagnitude, 0.5f, 0.5f);
                SetSpeed(walkSpeed);
                break;
            case EnemyState.Run:
                InputMagnitude = Ease(InputMagnitude, 1f, 0.2f);
                SetSpeed(runSpeed);
                break;
            case EnemyState.Attack:
                MeleeAttackAction(0.5f);
                break;
            case EnemyState.Strife:
                if (holdMoveSet) MoveSet_ID = Ease(MoveSet_ID, 3f, 0.5f);
                LookStrafe();
                // Before an attack the agent's speed is 0 and the sideways motion comes from
                // LookStrafe turning the enemy around the player. After an attack the backward
                // values apply only inside runDistance; farther out, speed and values stay as they
                // were last set.
                if (!cameFromAttack) Circle(0.5f, 0f);
                else if (d < runDistance)
                {
                    InputMagnitude = Ease(InputMagnitude, 0.5f, 0.5f);
                    InputVertical = Ease(InputVertical, -1f, 0.5f);
                    SetSpeed(strafeSpeed);
                }
                break;
            case EnemyState.DoNothing:
            case EnemyState.Shock:
            case EnemyState.Stagger:
                Stop();
                break;
            case EnemyState.Patroling:
                Patrol();
                DetectPlayer();
                break;
        }
    }

    /// <summary>
    /// States without a case here, such as GetHit, leave the last speed and values in place.
    /// </summary>
    private void TrollAction()
    {
        switch (enemyState)
        {
            case EnemyState.Idle: HeavyIdle(); break;
            case EnemyState.Walk:
                InputMagnitude = Ease(InputMagnitude, 0.5f, 0.2f);
                SetSpeed(walkSpeed);
                break;
            case EnemyState.Run:
                InputMagnitude = Ease(InputMagnitude, 1f, 0.2f);
                SetSpeed(runSpeed);
                break;
            case EnemyState.Attack: MeleeAttackAction(0.2f); break;
            case EnemyState.Strife: HeavyStrife(runDistance); break;
            case EnemyState.SpacialAttack1: Charge(); break;
            case EnemyState.DoNothing:
            case EnemyState.Shock:
            case EnemyState.Stagger:
                Stop();
                break;
        }
    }

    private void ShooterAction()
    {
        // Tested ahead of the switch, so firing does not depend on the state. GetHitReaction sets
        // shooterHitDeley, which silences the gun after a hit.
        if (startFire && !shooterHitDeley) BulletFire();
        float d = distanceFromPlayer;
        switch (enemyState)
        {
            case EnemyState.Idle:
                MoveSet_ID = Ease(MoveSet_ID, 3f, 0.5f);
                HeavyIdle();
                break;
            case EnemyState.Walk:
                MoveSet_ID = Ease(MoveSet_ID, 3f, 0.5f);
                InputMagnitude = Ease(InputMagnitude, 0.5f, 0.2f);
                SetSpeed(walkSpeed);
                break;
            case EnemyState.Run:
                MoveSet_ID = Ease(MoveSet_ID, 3f, 0.5f);
                InputMagnitude = Ease(InputMagnitude, 1f, 0.2f);
                SetSpeed(runSpeed);
                break;
            case EnemyState.Attack:
                InputMagnitude = Ease(InputMagnitude, 0f, 0.2f);
                // FireAttack sets AttackDelay, so this block is passed over on the following
                // frames until the delay is cleared.
                if (!AttackDelay)
                {
                    if (d < attackDistance)
                    {
                        AttackID = 1;
                        FireAttack();
                        // The fire test at the top has already run, so a gun enabled here first
                        // fires on the next frame. Clearing shooterHitDeley also ends any silence
                        // left from an earlier hit.
                        startFire = true;
                        shooterHitDeley = false;
                    }
                    else
                    {
                        enemyState = EnemyState.Walk;
                    }
                }
                break;
            case EnemyState.Strife: HeavyStrife(walkDistance); break;
            case EnemyState.SpacialAttack1: Charge(); break;
            case EnemyState.DoNothing:
            case EnemyState.Shock:
            case EnemyState.Stagger:
                Stop();
                break;
            case EnemyState.Patroling:
                Patrol();
                DetectPlayer();
                break;
        }
    }

    /// <summary>
    /// Eases the enemy to a standstill and strikes once per AttackDelay. If the player is at
    /// attackDistance or beyond, no strike is spent and the enemy walks up again.
    /// </summary>
    private void MeleeAttackAction(float rate)
    {
        InputMagnitude = Ease(InputMagnitude, 0f, rate);
        if (AttackDelay) return;
        if (distanceFromPlayer < attackDistance)
        {
            AttackID = World.Random.Range(0, 3);
            FireAttack();
        }
        else
        {
            enemyState = EnemyState.Walk;
        }
    }

    /// <summary>
    /// Like Stop but slower, with limits applied after the easing. Coming out of a charge at
    /// magnitude 1.5 with a frame of 0.02 s, the step gives 1.5 × 0.79 = 1.185, which is cut to 1
    /// at once.
    /// </summary>
    private void HeavyIdle()
    {
        LookStrafe();
        SetSpeed(0f);
        InputMagnitude = Math.Clamp(Ease(InputMagnitude, 0f, 0.2f), 0f, 1f);
        InputVertical = Math.Clamp(Ease(InputVertical, 0f, 0.2f), -0.5f, 0.5f);
        InputHorizontal = Math.Clamp(Ease(InputHorizontal, 0f, 0.2f), -0.5f, 0.5f);
    }

    /// <summary>
    /// The caller chooses how far the retreat after an attack reaches: runDistance for the troll,
    /// walkDistance for the shooter. At or beyond that limit nothing is written, so the previous
    /// speed and values carry on.
    /// </summary>
    private void HeavyStrife(float backOffLimit)
    {
        LookStrafe();
        if (!cameFromAttack) Circle(0.2f, strafeSpeed);
        else if (distanceFromPlayer < backOffLimit)
        {
            InputMagnitude = Ease(InputMagnitude, 0.5f, 0.2f);
            InputHorizontal = Ease(InputHorizontal, 0.5f, 0.2f);
            InputVertical = Ease(InputVertical, -0.5f, 0.2f);
            SetSpeed(strafeSpeed);
        }
    }

    /// <summary>
    /// The target of 1.5 lies above the 1 used for running, so the animator can tell a charge from
    /// a run although both move at runSpeed. The strike itself is fired by SpacialAttack1 in the
    /// decision step.
    /// </summary>
    private void Charge()
    {
        InputMagnitude = Ease(InputMagnitude, 1.5f, 0.5f);
        SetSpeed(runSpeed);
    }

    /// <summary>
    /// The speed drops to 0 at once while the animation values fade. Movement still sets the player
    /// as destination in these states, so it is the zero speed that keeps the enemy in place.
    /// </summary>
    private void Stop()
    {
        SetSpeed(0f);
        InputMagnitude = Ease(InputMagnitude, 0f, 0.5f);
        InputVertical = Ease(InputVertical, 0f, 0.5f);
        InputHorizontal = Ease(InputHorizontal, 0f, 0.5f);
    }

    /// <summary>
    /// The sign of RLStrifeMove gives the side, and the two sides are weighted differently: 1 gives
    /// a target of 0.5, -1 gives -0.3, and 0 eases the sideways value to 0.
    /// </summary>
    private void Circle(float rate, float speed)
    {
        InputMagnitude = Ease(InputMagnitude, 0.5f, rate);
        float target = RLStrifeMove > 0f ? RLStrifeMove * 0.5f : RLStrifeMove * 0.3f;
        InputHorizontal = Ease(InputHorizontal, target, rate);
        SetSpeed(speed);
    }

    /// <summary>Turns toward the player and, while circling, orbits it about the vertical line through it.</summary>
    private void LookStrafe()
    {
        var t = Transform;
        var p = player!.Position;
        var to = p - t.Position;
        // Dropping the height difference keeps the enemy upright when the player stands higher or
        // lower.
        to.Y = 0f;
        float dt = Time.DeltaTime;
        // Closer than about 0.0001 units there is no usable direction to look along, so the
        // rotation is kept. Otherwise each frame covers 2 × dt of the remaining turn, 4% for a
        // frame of 0.02 s.
        if (to.LengthSquared() > 1e-8f)
            t.Rotation = Quaternion.Slerp(t.Rotation, MathUtil.LookRotation(to), MathUtil.Clamp01(2f * dt));
        // From here on the enemy changes position; in Idle or after an attack it only turns.
        if (enemyState == EnemyState.Idle || cameFromAttack) return;
        float angle = strafeRotationSpeed * dt * MathUtil.Deg2Rad;
        if (angle == 0f || RLStrifeMove == 0f) return;
        // The sign selects the axis, down for positive and up for negative values, so the angle
        // itself need not carry the direction. A zero would give no axis, hence the return above.
        var q = Quaternion.CreateFromAxisAngle(new Vector3(0f, -MathF.Sign(RLStrifeMove), 0f), angle);
        var offset = Vector3.Transform(t.Position - p, q);
        // Applying the same turn to position and rotation keeps the distance to the player and the
        // facing relative to it. Normalizing stops rounding errors from building up over many
        // frames.
        t.SetPositionAndRotation(p + offset, Quaternion.Normalize(q * t.Rotation));
    }

    /// <summary>Heads for the player (every frame outside patrols).</summary>
    private void Movement()
    {
        // an agent off the grid cannot take destinations (and would say so on every call)
        if (navMeshAgent is { } agent && agent.IsActiveAndEnabled && agent.IsOnGrid) agent.SetDestination(player!.Position);
    }

    /// <summary>
    /// Without an agent the remaining distance counts as 0, so the enemy behaves as if it had
    /// arrived. Within 0.5 of the waypoint it stands and runs down Timeleft; otherwise it walks on.
    /// </summary>
    private void Patrol()
    {
        var agent = navMeshAgent;
        float remaining = agent is not null ? agent.RemainingDistance : 0f;
        if (remaining < 0.5f)
        {
            SetSpeed(0f);
            InputMagnitude = Ease(InputMagnitude, 0f, 0.2f);
            InputVertical = Ease(InputVertical, 0f, 0.2f);
            InputHorizontal = Ease(InputHorizontal, -0.25f, 0.2f);
            MoveSet_ID = Ease(MoveSet_ID, 0f, 0.5f);
            Timeleft -= Time.DeltaTime;
            if (Timeleft <= 0f)
            {
                // Refilled when leaving, so the next stop lasts 5 seconds of game time.
                Timeleft = 5f;
                SetSpeed(walkSpeed);
                GoToNextWalkingPoint();
            }
        }
        else
        {
            InputHorizontal = Math.Clamp(Ease(InputHorizontal, 0f, -0.25f), -0.25f, 0.5f);
            InputMagnitude = Math.Clamp(Ease(InputMagnitude, 0.5f, 0.2f), 0f, 0.5f);
            MoveSet_ID = Ease(MoveSet_ID, 0f, 0.5f);
            SetSpeed(walkSpeed);
        }
    }

    /// <summary>Walks on to the next waypoint of the loop.</summary>
    public void GoToNextWalkingPoint()
    {
        if (WalkPoints.Length == 0) return;
        // Brings an index outside the array, for example after WalkPoints was replaced by a
        // shorter one, back to the start before it is used.
        if (WalkDestinationPoints < 0 || WalkDestinationPoints >= WalkPoints.Length) WalkDestinationPoints = 0;
        var point = WalkPoints[WalkDestinationPoints];
        if (point.IsAlive() && navMeshAgent is { } agent && agent.IsActiveAndEnabled && agent.IsOnGrid) agent.SetDestination(point.Position);
        // Moves on even when no destination could be set, so a destroyed waypoint cannot block the
        // loop. With three points the index runs 0, 1, 2, 0.
        WalkDestinationPoints = (WalkDestinationPoints + 1) % WalkPoints.Length;
    }

    /// <summary>A patrol that spots a target heads for the player, for good.</summary>
    private void DetectPlayer()
    {
        // The flag is tested first, so the sight check is no longer made once a target has been
        // seen.
        if (onceInSight || !InSight()) return;
        enemyState = EnemyState.Walk;
        startFire = true;
        onceInSight = true;
    }

    private void SetSpeed(float speed)
    {
        if (navMeshAgent is not null) navMeshAgent.Speed = speed;
    }

    /// <summary>One easing step: value moves toward target by clamp(dt × 0.5 + rate, 0, 1).</summary>
    private float Ease(float value, float target, float rate) => SetInputMagnitude(value, target, rate);

    /// <summary>The easing rule of every locomotion value.</summary>
    public float SetInputMagnitude(float value, float target, float rate)
        => MathUtil.Lerp(value, target, Math.Clamp(Time.DeltaTime * 0.5f + rate, 0f, 1f));

    /// <summary>Same rule as <see cref="SetInputMagnitude"/>.</summary>
    public float SetInputAxix(float value, float target, float rate) => SetInputMagnitude(value, target, rate);
}
