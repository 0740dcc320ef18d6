/*
 * Supplies the steps of a companion's behaviour but no per-frame method, so a derived class has to
 * call RunTimers and the other protected steps itself. FollowRule turns the distance to the follow
 * target into a sub-state, SpeedsForSubState turns that into a speed and an easing goal, and
 * SetAnimatorParams and AnimationLinker carry these to the agent and the animator. The Schedule
 * methods only write due times; RunTimers fires them later, and ChangePoint and
 * fromIdleToMoveDelay then clear the flags FollowRule set. Start must come first, as it finds the
 * components and sets the repeating timers.
 */
using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;

namespace Kalvost.Game.AI;

/// <summary>
/// What both companions share: the follow rhythm among the follow positions around the player
/// (<see cref="DetectDestination"/> every 0.5 s, <see cref="ChangePoint"/> 5 s after arriving, 4–5 s
/// more before moving off), the nearest-zombie choice every second, turning to it, the shot's
/// muzzle and cool-down steps, the animator parameters and the right-hand and head goals.
/// Timed steps run on the companion's own game-time due times, so a fight allocates nothing.
/// </summary>
public abstract class Companion : Behaviour
{
    public const float FoundZombiePeriod = 1f;
    public const float DetectDestinationPeriod = 0.5f;
    public const float FirstCall = 1f;
    public const float ChangePointDelay = 5f;
    public const float MuzzleShowDelay = 0.1f;
    public const float MuzzleHideDelay = 0.001f;

    public FollowAIMainState followAIMainState = FollowAIMainState.Follow;
    public FollowAISubState followAISubState = FollowAISubState.Idle;
    public WeaponType weaponType = WeaponType.RiAssaultRifle;

    /// <summary>The current follow target: the player at first, then one of the follow positions.</summary>
    public Transform? player;
    public FollowPoints? followPoints;
    public Transform[] points = Array.Empty<Transform>();

    public float maxDistanceToStop = 1.5f;
    public float maxDistanceToRun = 6f;
    public bool isPlayerFar;
    public bool isIdleToMove;
    public bool isIdleToMoveOnce;
    public bool changeOnce;

    public float InputVertical;
    public float dumpingInputVertical;
    public float dumpingInputVerticalIdle;
    public float dumpingInputVerticalWalk = 0.5f;
    public float dumpingInputVerticalRun = 1f;
    public float dumpingInputVerticalForIdle = 0.1f;
    public float dumpingInputVerticalForWalk = 0.1f;
    public float dumpingInputVerticalForRun = 0.1f;
    public float navmeshSpeedSensitivity;
    /// <summary>
    /// Has no initial value, so unless it is configured the idle sub-state sets the agent's speed
    /// to 0.
    /// </summary>
    public float navmeshSpeedSensitivityForIdle;
    public float navmeshSpeedSensitivityForWalk = 2f;
    public float navmeshSpeedSensitivityForRun = 5f;

    public float UpperBody_ID;
    public bool IsAiming;
    public bool CanAim;
    public int FireAni;

    public List<IAmZombie> amZombie = new();
    public IAmZombie? targetZombie;
    public float targetZombieDistance = 10f;
    public float targetZombieDumping = 5f;
    public float adjustment;
    public bool isZombieInAim;
    public bool flashDelay;

    public Transform? rifle;
    public Transform? rifleTransFollow;
    public Transform? rifleTransShooting;
    public bool isRifleShooting;
    public GameObject? rifleMuzzle;
    public float rifleFlashSpeed = 0.1f;

    public AudioSource? audioSource;
    public AudioClip? rifleFire;

    public bool ikActive;
    public Transform? rightHandObj;
    public Transform? lookObj;

    protected Animator? Anim;
    protected NavAgent? Agent;

    // due times in game seconds; NaN when nothing is pending
    private double _changePointAt = double.NaN;
    private double _idleToMoveAt = double.NaN;
    private double _muzzleShowAt = double.NaN;
    private double _muzzleHideAt = double.NaN;
    private double _fireDelayAt = double.NaN;
    /// <summary>
    /// Unlike the NaN slots, these two repeat. They are 0 until Start sets them, so calling
    /// RunTimers earlier would run both searches at once.
    /// </summary>
    private double _foundZombieAt;
    private double _detectAt;

    public Animator? Animator => Anim;

    public NavAgent? NavAgent => Agent;

    protected override void Awake()
    {
        // Done in Awake, while player is still the first target, because DrawPoint later
        // overwrites player with one of the positions.
        if (followPoints is not null && player is not null) followPoints.Transform.SetParent(player, true);
    }

    protected override void Start()
    {
        Anim = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        Agent = GetComponent<NavAgent>();
        if (followPoints is not null)
        {
            followPoints.player = player;
            points = followPoints.points;
        }
        double now = Time.TimeAsDouble;
        _foundZombieAt = now + FirstCall;
        _detectAt = now + FirstCall;
    }

    /// <summary>Runs the companion's due timed steps, in the order they were asked for.</summary>
    protected void RunTimers()
    {
        // Slots are checked in the order written here. Since now is read once, a hide scheduled
        // from inside muzzleShow is not yet due and waits for a later call.
        double now = Time.TimeAsDouble;
        if (Due(ref _changePointAt, now)) ChangePoint();
        if (Due(ref _idleToMoveAt, now)) fromIdleToMoveDelay();
        if (Due(ref _muzzleShowAt, now)) muzzleShow();
        if (Due(ref _muzzleHideAt, now)) muzzleHide();
        if (Due(ref _fireDelayAt, now)) fireDelay();
        if (now >= _foundZombieAt)
        {
            // Adding the period to the old due time, not to now, keeps the rhythm: due at 1 but
            // run at 1.3, the next is 2, not 2.3. After a long stall it catches up by one run per
            // call.
            _foundZombieAt += FoundZombiePeriod;
            FoundZombie();
        }
        if (now >= _detectAt)
        {
            _detectAt += DetectDestinationPeriod;
            DetectDestination();
        }
    }

    /// <summary>
    /// The NaN test is needed because now &lt; NaN is false, so an empty slot would otherwise count
    /// as due. The slot is emptied before the action runs, which lets the action schedule itself
    /// again.
    /// </summary>
    private static bool Due(ref double at, double now)
    {
        if (double.IsNaN(at) || now < at) return false;
        at = double.NaN;
        return true;
    }

    /// <summary>
    /// Each slot holds one due time, so scheduling again before it fires replaces the earlier time
    /// instead of queuing a second run.
    /// </summary>
    protected void After(ref double slot, float delay) => slot = Time.TimeAsDouble + delay;

    protected void ScheduleChangePoint() => After(ref _changePointAt, ChangePointDelay);

    protected void ScheduleIdleToMove(float delay) => After(ref _idleToMoveAt, delay);

    protected void ScheduleMuzzleShow() => After(ref _muzzleShowAt, MuzzleShowDelay);

    protected void ScheduleMuzzleHide() => After(ref _muzzleHideAt, MuzzleHideDelay);

    protected void ScheduleFireDelay(float flashSpeed) => After(ref _fireDelayAt, flashSpeed);

    /// <summary>
    /// The nearest known zombie; a strictly smaller distance replaces the best, so the first of equal
    /// entries wins. Destroyed entries are dropped, switched-off and collapsed ones skipped, so a zombie
    /// removed elsewhere never stays the target.
    /// </summary>
    public void FoundZombie()
    {
        IAmZombie? best = null;
        float bestDistance = float.PositiveInfinity;
        var here = Transform.Position;
        // Goes backwards because RemoveAt shifts later entries down, which would make a forward
        // loop skip one.
        for (int i = amZombie.Count - 1; i >= 0; i--)
            if (!amZombie[i].IsAlive()) amZombie.RemoveAt(i);
        for (int i = 0; i < amZombie.Count; i++)
        {
            var z = amZombie[i];
            if (!z.GameObject.ActiveInHierarchy || z.IsDown) continue;
            float d = Vector3.Distance(here, z.Transform.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = z;
            }
        }
        // Assigned even when nothing qualified, so a stale target is cleared.
        targetZombie = best;
    }

    /// <summary>The target if it still exists and is switched on; a destroyed one is dropped.</summary>
    protected IAmZombie? LiveTarget()
    {
        var t = targetZombie;
        if (t is null) return null;
        if (!t.IsAlive())
        {
            targetZombie = null;
            return null;
        }
        // A switched-off or collapsed target is only hidden from the caller; targetZombie keeps it
        // until the next FoundZombie.
        return t.GameObject.ActiveInHierarchy && !t.IsDown ? t : null;
    }

    protected float TargetDistance(IAmZombie t) => Vector3.Distance(Transform.Position, t.Transform.Position);

    /// <summary>The stand-and-drift rule; <paramref name="drawWhileMoving"/> is false for the close-combat companion.</summary>
    protected void FollowRule(bool drawWhileMoving)
    {
        if (player is null) return;
        float d = Vector3.Distance(Transform.Position, player.Position);
        // With the defaults, 1.5 or less stands, 4 walks and 6 or more runs. Arriving also sets
        // isIdleToMove, which holds the companion in its current sub-state once the target moves
        // off, until the idle-to-move timer clears it.
        if (d <= maxDistanceToStop)
        {
            followAISubState = FollowAISubState.Idle;
            isPlayerFar = false;
            isIdleToMove = true;
            // Without this guard, each call made while standing would push the change another 5 s
            // away, and it would not come due.
            if (!changeOnce)
            {
                ScheduleChangePoint();
                changeOnce = true;
            }
        }
        else if (!isIdleToMove)
        {
            if (d < maxDistanceToRun) followAISubState = FollowAISubState.Walk;
            else
            {
                followAISubState = FollowAISubState.Run;
                // Only arriving clears this again, so it stays true when a run slows to a walk.
                isPlayerFar = true;
            }
            // The distance above was measured to the old target; a newly drawn one counts from the
            // next call.
            if (drawWhileMoving) DrawPoint();
        }
        else if (!isIdleToMoveOnce)
        {
            // Draws 4 or 5 whole seconds, as the upper bound is left out, just as in DrawPoint's
            // index. The wait starts at the first call that finds the target out of reach, not on
            // arrival.
            ScheduleIdleToMove(World.Random.Range(4, 6));
            isIdleToMoveOnce = true;
        }
    }

    public abstract void DetectDestination();

    /// <summary>An empty position list keeps the current follow target.</summary>
    protected void DrawPoint()
    {
        if (points.Length == 0) return;
        var p = points[World.Random.Range(0, points.Length)];
        if (p.IsAlive()) player = p;
    }

    public void ChangePoint()
    {
        // The draw may return the same position; clearing changeOnce then lets the next call in
        // reach start another 5 s wait.
        DrawPoint();
        changeOnce = false;
    }

    public void fromIdleToMoveDelay()
    {
        isIdleToMove = false;
        isIdleToMoveOnce = false;
    }

    public abstract void muzzleShow();

    public abstract void muzzleHide();

    /// <summary>
    /// ScheduleFireDelay only queues this clearing and does not raise flashDelay, so the code that
    /// fires has to set the flag itself.
    /// </summary>
    public void fireDelay() => flashDelay = false;

    /// <summary>Turns toward the target on the horizontal plane; standing on it leaves the rotation alone.</summary>
    protected void LookingForTarget(IAmZombie target)
    {
        var dir = target.Transform.Position - Transform.Position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-8f) return;
        var look = MathUtil.LookRotation(Vector3.Normalize(dir));
        // Added to the quaternion's raw Y component, not as degrees, hence the renormalising. From
        // the identity rotation, 0.1 gives a yaw of 2·atan(0.1), about 11.4 degrees.
        look.Y += adjustment;
        look = Quaternion.Normalize(look);
        if (!MathUtil.IsFinite(look)) return;
        // Covers a share of the remaining angle per call: 0.02 s × 5 is a tenth. The clamp stops
        // long frames from overshooting.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, MathUtil.Clamp01(Time.DeltaTime * targetZombieDumping));
    }

    /// <summary>Easing rate, agent speed and target value for the sub-state; false for the shooting sub-state.</summary>
    protected bool SpeedsForSubState(out float target)
    {
        switch (followAISubState)
        {
            case FollowAISubState.Idle:
                dumpingInputVertical = dumpingInputVerticalForIdle;
                navmeshSpeedSensitivity = navmeshSpeedSensitivityForIdle;
                target = dumpingInputVerticalIdle;
                return true;
            case FollowAISubState.Walk:
                dumpingInputVertical = dumpingInputVerticalForWalk;
                navmeshSpeedSensitivity = navmeshSpeedSensitivityForWalk;
                target = dumpingInputVerticalWalk;
                return true;
            case FollowAISubState.Run:
                dumpingInputVertical = dumpingInputVerticalForRun;
                navmeshSpeedSensitivity = navmeshSpeedSensitivityForRun;
                target = dumpingInputVerticalRun;
                return true;
            default:
                // The easing rate and agent speed keep their previous values here, so a caller
                // should check the result before using target.
                target = 0f;
                return false;
        }
    }

    protected void SetAnimatorParams(float target, bool canAim)
    {
        // Eases by a fixed fraction per call, not per second: from 0 toward 1 at 0.1 it goes 0.1,
        // 0.19, 0.271.
        InputVertical = MathUtil.Lerp(InputVertical, target, dumpingInputVertical);
        IsAiming = true;
        CanAim = canAim;
        if (Agent is not null) Agent.Speed = navmeshSpeedSensitivity;
    }

    protected void Navigate(Vector3 destination)
    {
        // An agent that is missing, disabled or off the grid makes this do nothing, and the
        // request is not kept for later.
        if (Agent is { IsActiveAndEnabled: true, IsOnGrid: true }) Agent.SetDestination(destination);
    }

    protected virtual void AnimationLinker()
    {
        if (Anim is null) return;
        // Values flow one way, from these fields to the animator, so a parameter set directly on
        // the animator is overwritten at the next call.
        Anim.SetFloat(CompanionParams.InputVertical, InputVertical);
        Anim.SetFloat(CompanionParams.UpperBodyId, UpperBody_ID);
        Anim.SetBool(CompanionParams.IsAiming, IsAiming);
        Anim.SetBool(CompanionParams.CanAim, CanAim);
        Anim.SetInteger(CompanionParams.Fire, FireAni);
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (Anim is null) return;
        if (!ikActive)
        {
            Anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            Anim.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            Anim.SetLookAtWeight(0f);
            return;
        }
        // Head and hand are handled separately, so either target may be missing without stopping
        // the other.
        if (lookObj.IsAlive())
        {
            Anim.SetLookAtWeight(1f);
            Anim.SetLookAtPosition(lookObj.Position);
        }
        if (rightHandObj.IsAlive())
        {
            Anim.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
            Anim.SetIKRotationWeight(AvatarIKGoal.RightHand, 1f);
            Anim.SetIKPosition(AvatarIKGoal.RightHand, rightHandObj.Position);
            Anim.SetIKRotation(AvatarIKGoal.RightHand, rightHandObj.Rotation);
        }
    }
}
