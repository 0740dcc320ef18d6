/*
 * Drives the enemy's frame: sense, decide, act, then hand the results to the animator. Sensor
 * measures the distance and arms attacks, Decision turns those readings into the next enemyState,
 * and Action moves the enemy accordingly, so the order matters. The steps share their state
 * through fields, and flags such as AttackDelay and readyForAttack pace the attacks. Two kinds of
 * timer run alongside: a watchdog for attacks whose animation does not start, and the countdowns
 * that end burning and poisoning.
 */
using System.Numerics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

public partial class EnemyAI
{
    /// <summary>Seconds an attack may wait for its animation before the cycle is closed without it.</summary>
    public const float AttackStartTimeout = 2f;

    /// <summary>
    /// Real time of the strike still waiting for its animation; NaN means none is waiting.
    /// </summary>
    private double _attackFiredAt = double.NaN;

    protected override void Update()
    {
        // Sensor and the action step read the player's position without checking it, so they may
        // run only behind this test. The burn and poison countdowns stand still with them.
        if (isActive && player.IsAlive())
        {
            // Set before the steps, so Decision and Action already handle the charge in this
            // frame.
            if (_input is not null && _input.GetKeyDown(KeyCode.Space)) enemyState = EnemyState.SpacialAttack1;
            Sensor();
            Decision();
            Action();
            AnimatorCotroller();
            ParticleCountdowns();
            CheckAttackStarted();
        }
        // Outside the test above, so it also runs while the enemy is inactive or has no living
        // player.
        ResumeRoutines();
    }

    /// <summary>Runs the sense and decide steps once, outside the frame (tests drive single decisions).</summary>
    internal void StepDecision()
    {
        // Update's guard does not apply here: a player must have been found first, since Sensor
        // reads its position.
        Sensor();
        Decision();
    }

    /// <summary>Runs the action step once, outside the frame.</summary>
    internal void StepAction() => Action();

    /// <summary>Looks for the player at once instead of after the start delay.</summary>
    internal void FindPlayerNow() => GetPlayer();

    private void Sensor()
    {
        // With isShooterNormal set, DetectPartnerVar is not refreshed and keeps its last value.
        if (!isShooterNormal) DetectPartnerVar = DetectPartner();
        distanceFromPlayer = Vector3.Distance(Transform.Position, player!.Position);
        switch (enemyState)
        {
            case EnemyState.Walk:
            case EnemyState.Run:
                // Attacks are armed only while walking or running. FireAttack disarms, so after a
                // strike the enemy must pass through one of these states before Walk can choose
                // Attack again.
                if (!playerAttackComplete && !AttackDelay) readyForAttack = true;
                break;
            case EnemyState.Attack:
                SetSpeed(0f);
                // Makes the Strife that follows back away from the player instead of circling.
                cameFromAttack = true;
                break;
            case EnemyState.Strife:
                if (!strifeRLDelay)
                {
                    StartRoutine(Routine.strifeRL, RandomRange(0f, strifeDelayRightLeft));
                    // Without this flag a new routine would be started on every frame of the
                    // strafe.
                    strifeRLDelay = true;
                }
                break;
        }
    }

    /// <summary>True when the view cone sees at least one target (a partner, for the partner check).</summary>
    public bool DetectPartner() => fieldOfView is not null && fieldOfView.visibleTargets.Count > 0;

    /// <summary>
    /// Patroling, DoNothing, Shock, Stagger and GetHit have no case, so other code has to end them.
    /// Action may still change the state chosen here: an Idle enemy out of reach can go to Attack
    /// and, finding the player too far away, on to Walk within one frame.
    /// </summary>
    private void Decision()
    {
        bool special = enemyType is EnemyType.Troll or EnemyType.Shooter;
        float d = distanceFromPlayer;
        switch (enemyState)
        {
            case EnemyState.Idle:
                // While this delay is set the enemy stays in Idle, whatever the distance.
                if (DetectPertnerDelayVar) { }
                else if (DetectPartnerVar) enemyState = d > walkDistance ? EnemyState.Walk : EnemyState.Strife;
                else if (idleDelayAttackVar)
                {
                    // After one attack out of Idle, only a player beyond walkDistance gets the
                    // enemy moving again, unless a partner is seen.
                    if (d > walkDistance) enemyState = EnemyState.Walk;
                }
                else if (!AttackDelay)
                {
                    enemyState = EnemyState.Attack;
                    idleDelayAttackVar = true;
                }
                break;
            case EnemyState.Walk:
                HoldDuringStrongAttack();
                if (DetectPartnerVar)
                {
                    enemyState = EnemyState.Idle;
                    // Starts the pause once; seeing the partner again while the flag is set does
                    // not start a second routine.
                    if (!DetectPertnerDelayVar)
                    {
                        DetectPertnerDelayVar = true;
                        StartRoutine(Routine.DetectPertnerDelay, 3f);
                    }
                }
                else
                {
                    Exit = true;
                    IsStrafing = false;
                    if (d < attackDistance)
                    {
                        // In reach and armed leads to Attack. In reach but not armed leads to
                        // Strife, unless AttackComplete is set, in which case the enemy stays in
                        // Walk.
                        if (readyForAttack)
                        {
                            if (!AttackDelay) enemyState = EnemyState.Attack;
                        }
                        else if (!AttackComplete)
                        {
                            enemyState = EnemyState.Strife;
                        }
                    }
                    else if (d > runDistance && RunDelayCheckBool)
                    {
                        enemyState = EnemyState.Run;
                    }
                }
                break;
            case EnemyState.Run:
                HoldDuringStrongAttack();
                Exit = true;
                IsStrafing = false;
                // A partner in view delays the change to Walk. With runDistance 8 and walkDistance
                // 5, an enemy at 7 slows down if it sees no partner, but otherwise keeps running
                // until 5.
                if (d < runDistance && (d <= walkDistance || !DetectPartnerVar)) enemyState = EnemyState.Walk;
                break;
            case EnemyState.Attack:
                Exit = false;
                // AttackComplete holds the enemy in Attack; as long as it is false, the next
                // decision goes on to Strife. Sensor has by then set cameFromAttack.
                if (!AttackComplete) enemyState = EnemyState.Strife;
                break;
            case EnemyState.Strife:
                Exit = true;
                IsStrafing = true;
                if (d > walkDistance)
                {
                    if (!DetectPartnerVar && !cameFromAttack) enemyState = EnemyState.Idle;
                }
                else if (d > runDistance && !DetectPartnerVar && !cameFromAttack && RunDelayCheckBool)
                {
                    enemyState = EnemyState.Idle;
                }
                // Tested last so that it overrides an Idle chosen just above: with no delay and no
                // partner in view, the enemy attacks from any distance, and Action checks the
                // reach.
                if (!AttackDelay && !DetectPartnerVar) enemyState = EnemyState.Attack;
                break;
            case EnemyState.SpacialAttack1:
                if (special) SpacialAttack1();
                break;
        }
    }

    /// <summary>The charge's strike: fires once the player is inside attack distance; the state stays.</summary>
    public void SpacialAttack1()
    {
        if (distanceFromPlayer < attackDistance)
        {
            AttackID = 0;
            FireAttack();
        }
    }

    /// <summary>
    /// Zeroes the speed only during a transition on the attack layer whose name hash is
    /// StrongAttacks. The layer count is checked first because the controller may have no such
    /// layer.
    /// </summary>
    private void HoldDuringStrongAttack()
    {
        var a = animator;
        if (a is null || a.LayerCount <= EnemyAnimator.AttackLayer || !a.IsInTransition(EnemyAnimator.AttackLayer)) return;
        if (a.GetAnimatorTransitionInfo(EnemyAnimator.AttackLayer).NameHash == EnemyAnimator.StrongAttacks) SetSpeed(0f);
    }

    /// <summary>
    /// Common start of an attack; the caller sets AttackID beforehand, and AnimatorCotroller passes
    /// it on later in the frame. AttackDelay then blocks the ordinary attacks.
    /// </summary>
    private void FireAttack()
    {
        animator?.SetTrigger(EnemyAnimator.StrongAttack);
        AttackDelay = true;
        readyForAttack = false;
        // Only the first strike sets the time. A charge calls this on every frame in reach, and
        // restarting the clock each time would keep the timeout from ever running out.
        if (double.IsNaN(_attackFiredAt)) _attackFiredAt = Time.RealtimeAsDouble;
    }

    /// <summary>
    /// An attack whose animation never starts (no animator, the trigger eaten by a reaction) would
    /// leave the enemy re-armed never; after a grace period the cycle closes as if it had played.
    /// </summary>
    private void CheckAttackStarted()
    {
        if (double.IsNaN(_attackFiredAt) || AttackComplete) return;
        // Measured in real time, so slowed game time does not stretch the wait: a strike at 10.0 s
        // is closed on the first check at or after 12.0 s.
        if (Time.RealtimeAsDouble - _attackFiredAt < AttackStartTimeout) return;
        _attackFiredAt = double.NaN;
        BackAfterAttack();
    }

    /// <summary>Writes the eleven locomotion and reaction values to the animator.</summary>
    public void AnimatorCotroller()
    {
        var a = animator;
        if (a is null || !a.HasController) return;
        a.SetFloat(EnemyAnimator.InputVertical, InputVertical);
        a.SetFloat(EnemyAnimator.InputHorizontal, InputHorizontal);
        a.SetFloat(EnemyAnimator.InputMagnitude, InputMagnitude);
        a.SetFloat(EnemyAnimator.MoveSetId, MoveSet_ID);
        a.SetInteger(EnemyAnimator.AttackId, AttackID);
        a.SetInteger(EnemyAnimator.HitDirection, HitDirection);
        a.SetInteger(EnemyAnimator.ReactionId, ReactionID);
        a.SetInteger(EnemyAnimator.AttackCount, AttackCount);
        a.SetBool(EnemyAnimator.IsCrouching, IsCrouching);
        a.SetBool(EnemyAnimator.IsStrafing, IsStrafing);
        a.SetBool(EnemyAnimator.Exit, Exit);
    }

    /// <summary>
    /// StartBurning and StartPoison set the times and clear the stop flags; this sets the flags
    /// again once the time is up. A tick already waiting still lands, because the flag is read
    /// after the damage: a burn of 2.5 seconds ticks at about 1, 2 and 3 seconds.
    /// </summary>
    private void ParticleCountdowns()
    {
        float dt = Time.DeltaTime;
        fireParticleOnTime -= dt;
        PoisonParticleOnTime -= dt;
        if (fireParticleOnTime <= 0f)
        {
            if (fireParticle is not null && fireParticle.ActiveSelf) fireParticle.SetActive(false);
            // StartBurning reads this to tell a running burn from a finished one, so renewing a
            // burn extends it without starting a second chain of ticks.
            stopFireDecrement = true;
            cortineStopFire = true;
        }
        // Poison has its own time and flags, so it can run alongside a burn and end separately.
        if (PoisonParticleOnTime <= 0f)
        {
            if (poisonParticle is not null && poisonParticle.ActiveSelf) poisonParticle.SetActive(false);
            stopPoisonDecrement = true;
            cortineStopPoison = true;
        }
    }
}
