/*
 * Runs a zombie as a small state machine driven from Update, which measures the distance to the
 * player and picks patrol, chase or attack; those steps set the agent's speed and one animator
 * bool. Damage raises RunOnShot for a while, which switches Update to the alarmed range, and leads
 * to Die when health is used up. Die turns off agent and animator and schedules getup, which
 * restores health and agent. Update still does nothing until GotUpp sets gotUp, so getting up
 * takes both calls, in that order.
 */
using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Audio;
using Kalvost.Engine.Events;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character;

namespace Kalvost.Game.AI;

/// <summary>
/// A melee zombie: patrols its waypoints, chases the player within <see cref="DetectionDistance"/>
/// (100 m for 5 s after a hit), attacks within 1.7 m, collapses when its health runs out and gets up
/// 5 s later with 100 health. It tells the level's counter once, at its first collapse, while
/// <see cref="OnDeath"/> is raised at every collapse.
/// </summary>
public sealed class ZombieAI : Behaviour, ISimpleEnemy, IDowned
{
    public const float AttackRange = 1.7f;
    public const float AlarmedRange = 100f;
    public const float AttackPause = 0.5f;
    public const float WalkSpeed = 0.7f;
    public const float WaypointReach = 5f;
    public const float WaitAtWaypoint = 5f;
    public const float AlarmSeconds = 5f;
    public const float CollapseSeconds = 5f;
    public const int HealthOnGetUp = 100;

    public int CurrentHealth = 100;
    public float NavSpeed = 3f;
    public float AttackTime;
    public float DetectionDistance = 10f;
    public int rotationSpeed = 3;
    public bool RunOnShot;
    public bool getshot;
    public bool startwalk = true;
    public Transform[] WalkPoints = Array.Empty<Transform>();
    public int WalkDestinationPoints;
    public float Timeleft = WaitAtWaypoint;
    public bool gotUp = true;
    public AudioSource? Chase;
    public bool IfChase;
    public AudioSource? aud;
    public AudioClip? wolfHowlSound;
    public AudioClip[] wolfGrowlSound = Array.Empty<AudioClip>();
    public SceneEvent OnDeath = new();
    public SceneEvent OnGetup = new();

    /// <summary>The level's kill counter, told at the first collapse only.</summary>
    public IEnemyCounter? counter;

    public GameObject? player;
    public Transform? playerTransform;
    public NavAgent? navmesh;
    public Animator? anim;

    /// <summary>
    /// Set at the first collapse and not cleared by getup, which keeps one zombie from being
    /// counted again each time it falls.
    /// </summary>
    private bool _counted;
    // the patrol's log line, built once: a patrol step allocates nothing
    private string? _walkLine;

    /// <summary>Collapsed and not yet standing again.</summary>
    public bool IsDown => !gotUp;

    /// <summary>Collapses so far.</summary>
    public int Collapses { get; private set; }

    protected override void Awake()
    {
        navmesh ??= GetComponent<NavAgent>();
        aud ??= GetComponent<AudioSource>();
        anim ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        player ??= World.FindWithTag(GameTags.Player);
        playerTransform ??= player?.Transform;
    }

    protected override void Start()
    {
        // Only an object that also carries Villan looks up a counter; others report their collapse
        // only if a counter was assigned.
        if (counter is null && GetComponent<Villan>() is not null) counter = World.FindObjectOfType<IEnemyCounter>();
    }

    protected override void OnEnable()
    {
        if (navmesh is not null) navmesh.Enabled = true;
        if (Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.GetComponent<Collider>() is { } c) c.Enabled = true;
    }

    protected override void Update()
    {
        if (navmesh is not { Enabled: true } || !gotUp || !playerTransform.IsAlive()) return;
        float d = Vector3.Distance(Transform.Position, playerTransform.Position);
        // While alarmed, DetectionDistance and patrol are bypassed: a player 40 m away is chased,
        // though the default limit is otherwise 10 m. At exactly 1.7 m neither step runs.
        if (RunOnShot)
        {
            if (getshot) return;
            if (d > AttackRange && d < AlarmedRange) ChaseStep();
            else if (d < AttackRange) AttackStep();
            return;
        }
        // Patrol runs on the flag left by the previous frame, before the distance is judged. If
        // the player steps from 12 m to 9 m, this frame still patrols, and ChaseStep then
        // overrides speed and animator bools once AttackTime has run out.
        if (startwalk) Patrol();
        if (getshot) return;
        startwalk = false;
        if (d > AttackRange && d < DetectionDistance) ChaseStep();
        else if (d < AttackRange) AttackStep();
        else startwalk = true;
    }

    private void Patrol()
    {
        var agent = navmesh!;
        // Closer than 5 m counts as arrived: the zombie idles while Timeleft drains, and only the
        // frame that empties it picks the next point and refills the wait.
        if (agent.RemainingDistance < WaypointReach)
        {
            SetBools(ZombieParams.IsIdle);
            agent.Speed = 0f;
            Timeleft -= Time.DeltaTime;
            if (Timeleft <= 0f)
            {
                agent.Speed = WalkSpeed;
                World.Log.Write(_walkLine ??= "WAlk" + Name);
                Timeleft = WaitAtWaypoint;
                NextWaypoint();
            }
        }
        else
        {
            agent.Speed = WalkSpeed;
            SetBools(ZombieParams.IsWalk);
        }
    }

    private void NextWaypoint()
    {
        if (WalkPoints.Length == 0) return;
        // The double modulo brings an index set from outside into range, even a negative one: with
        // 4 points, -1 becomes 3 and 6 becomes 2.
        WalkDestinationPoints = ((WalkDestinationPoints % WalkPoints.Length) + WalkPoints.Length) % WalkPoints.Length;
        var p = WalkPoints[WalkDestinationPoints];
        WalkDestinationPoints = (WalkDestinationPoints + 1) % WalkPoints.Length;
        if (p.IsAlive() && navmesh is { IsOnGrid: true }) navmesh.SetDestination(p.Position);
    }

    private void ChaseStep()
    {
        PlayChase();
        // AttackStep refills this timer on each of its frames, so the 0.5 s count from the last
        // attack frame; until they pass, the agent keeps speed 0 and the attack bool stays on.
        AttackTime -= Time.DeltaTime;
        if (AttackTime > 0f) return;
        var agent = navmesh!;
        if (agent.IsOnGrid) agent.SetDestination(playerTransform!.Position);
        agent.Speed = NavSpeed;
        Turn();
        SetBools(ZombieParams.IsRun);
    }

    private void AttackStep()
    {
        PlayChase();
        navmesh!.Speed = 0f;
        AttackTime = AttackPause;
        Turn();
        SetBools(ZombieParams.IsAttack);
    }

    private void PlayChase()
    {
        if (IfChase && Chase is not null && !Chase.IsPlaying) Chase.Play();
    }

    private void Turn() => Turning.Toward(Transform, playerTransform!.Position, Time.DeltaTime * rotationSpeed);

    private void SetBools(string on)
    {
        var a = anim;
        if (a is null || !a.HasController) return;
        a.SetBool(ZombieParams.IsIdle, on == ZombieParams.IsIdle);
        a.SetBool(ZombieParams.IsWalk, on == ZombieParams.IsWalk);
        a.SetBool(ZombieParams.IsRun, on == ZombieParams.IsRun);
        a.SetBool(ZombieParams.IsAttack, on == ZombieParams.IsAttack);
        a.SetBool(ZombieParams.IsGetHit, on == ZombieParams.IsGetHit);
    }

    public void Damage(int damage)
    {
        // A body already down ignores hits, so they can't start a second Die and getup before
        // health is restored.
        if (CurrentHealth <= 0) return;
        startwalk = false;
        CurrentHealth -= damage;
        RunOnShot = true;
        // Dropping the pending call makes the alarm last 5 s from the latest hit: hits at 0 s and
        // 3 s end it at 8 s, not at 5 s.
        CancelInvoke(nameof(runOnShotFalse));
        Invoke(nameof(runOnShotFalse), AlarmSeconds);
        if (CurrentHealth <= 0) Die();
    }

    public void runOnShotFalse() => RunOnShot = false;

    public void Die()
    {
        Collapses++;
        OnDeath.Invoke();
        if (!_counted)
        {
            _counted = true;
            counter?.OnDeath();
        }
        if (navmesh is not null) navmesh.Enabled = false;
        if (anim is not null) anim.Enabled = false;
        gotUp = false;
        Invoke(nameof(getup), CollapseSeconds);
    }

    /// <summary>
    /// Health returns before GotUpp is called, so in between the zombie can be hurt again although
    /// Update is still idle.
    /// </summary>
    public void getup()
    {
        GetComponent<RagdollHelper>()?.CallGetUp(0f);
        CurrentHealth = HealthOnGetUp;
        if (navmesh is not null) navmesh.Enabled = true;
        OnGetup.Invoke();
    }

    public void GotUpp() => gotUp = true;

    public void navmeshTrue()
    {
        if (navmesh is not null) navmesh.Enabled = true;
    }

    public void getshotFalse() => getshot = false;

    public void Deactivate() => GameObject.SetActive(false);

    public void playHowlSound()
    {
        if (aud is null || wolfHowlSound is null) return;
        aud.Volume = 1f;
        aud.PlayOneShot(wolfHowlSound);
    }

    public void playGrowlSound()
    {
        // Unlike the howl, a growl is dropped while the source is playing.
        if (aud is null || aud.IsPlaying || wolfGrowlSound.Length == 0) return;
        aud.Volume = 1f;
        var clip = wolfGrowlSound[World.Random.Range(0, wolfGrowlSound.Length)];
        if (clip is not null) aud.PlayOneShot(clip);
    }
}
