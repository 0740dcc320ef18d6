using System.Collections;
using Kalvost.Engine.Scheduling;
using Kalvost.Game.Core;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>
/// The close-combat companion: leaves the follow positions to run at the nearest zombie in range,
/// strikes it when within <see cref="attackTargetDis"/>, and gives the target up (holding off new ones
/// for 2 s of real time) when its follow target is more than <see cref="maxDisIngnoreEnemy"/> away.
/// Switched on by the companion-level controller when it joins.
/// </summary>
public sealed class Maila : Companion
{
    public const string MovingLog = "moving to enemy";
    public const float IgnoreHold = 2f;

    public bool Attack;
    public float attackTargetDis = 1.5f;
    public float maxDisIngnoreEnemy = 12f;
    public bool delayAfterIngore;

    private readonly WaitForSecondsRealtime _hold = new(IgnoreHold);

    protected override void Update()
    {
        RunTimers();
        switch (followAIMainState)
        {
            case FollowAIMainState.Shooting:
                Step(canAim: true);
                break;
            case FollowAIMainState.Follow:
                Step(canAim: false);
                break;
            default:
                // standing: no navigation, so nothing changes the main state
                SetAnimatorParams(0f, false);
                AnimationLinker();
                break;
        }
    }

    private void Step(bool canAim)
    {
        var target = LiveTarget();
        if (target is not null && amZombie.Count > 0 && !isPlayerFar && TargetDistance(target) < targetZombieDistance)
            LookingForTarget(target);
        if (target is not null && TargetDistance(target) < targetZombieDistance)
        {
            isZombieInAim = true;
            Fire(target);
        }
        else isZombieInAim = false;
        if (SpeedsForSubState(out float value)) SetAnimatorParams(value, canAim);
        Navigator(target);
        AnimationLinker();
    }

    private void Navigator(IAmZombie? target)
    {
        if (isZombieInAim && !isPlayerFar && target is not null)
        {
            followAIMainState = FollowAIMainState.Shooting;
            Navigate(target.Transform.Position);
            World.Log.Write(MovingLog);
            if (TargetDistance(target) < attackTargetDis)
            {
                followAISubState = FollowAISubState.Idle;
                Attack = true;
            }
        }
        else if (isPlayerFar)
        {
            if (player.IsAlive()) Navigate(player.Position);
            followAIMainState = FollowAIMainState.Follow;
            Attack = false;
        }
    }

    public void Fire(IAmZombie target)
    {
        if (flashDelay) return;
        if (Attack) target.HitZombie();
        if (weaponType == WeaponType.RiAssaultRifle)
        {
            FireAni = 1;
            ScheduleMuzzleShow();
        }
        flashDelay = true;
    }

    public override void muzzleShow() => ScheduleMuzzleHide();

    // the strike flag stays up: "Fire" keeps 1 after the first strike
    public override void muzzleHide() => ScheduleFireDelay(rifleFlashSpeed);

    public override void DetectDestination()
    {
        if (!isZombieInAim)
        {
            FollowRule(drawWhileMoving: false);
            return;
        }
        if (delayAfterIngore) return;
        if (player.IsAlive() && System.Numerics.Vector3.Distance(Transform.Position, player.Position) < maxDisIngnoreEnemy)
        {
            isPlayerFar = false;
            return;
        }
        isZombieInAim = false;
        delayAfterIngore = true;
        isPlayerFar = true;
        followAISubState = FollowAISubState.Run;
        StartCoroutine(ClearIgnoreHold());
    }

    private IEnumerator ClearIgnoreHold()
    {
        yield return _hold;
        delayAfterIngore = false;
    }

    protected override void AnimationLinker()
    {
        base.AnimationLinker();
        Anim?.SetBool(CompanionParams.Attack, Attack);
    }
}
