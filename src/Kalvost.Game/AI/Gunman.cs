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
/// What the two pistol gunmen share: the field set, the patrol of their waypoints, the wander after
/// the player's death, the bullet spawn (an animation event of "Pistol_Shoot"), the sounds and the
/// death steps. A gunman hit after death runs its death steps again, but tells the level's counter once.
/// </summary>
public abstract class Gunman : Behaviour, ISimpleEnemy
{
    public const float AlarmedRange = 100f;
    public const float AlarmSeconds = 5f;
    public const float WaitAtWaypoint = 5f;
    public const float PatrolSpeed = 1.5f;
    public const float WaypointReach = 3f;
    public const float GrowlVolume = 0.7f;
    public const int BulletsInFlight = 6;

    public bool threat;
    public int Health = 100;
    public float shootingDistance = 10f;
    public bool detected;
    public bool RunOnShot;
    public bool getshot;
    public bool startwalk = true;
    public Transform[] WalkPoints = Array.Empty<Transform>();
    public int WalkDestinationPoints;
    public float Timeleft = WaitAtWaypoint;
    public int rotationSpeed = 3;
    public GameObject[] colliders = Array.Empty<GameObject>();
    public SceneEvent OnDeath = new();
    public Transform? bulletSpawnPoint;
    public GameObject? bullet;

    public AudioSource? aud;
    public AudioClip? wolfHowlSound;
    public AudioClip? wolfGrowlSound;

    /// <summary>The level's kill counter, told at the first death only.</summary>
    public IEnemyCounter? counter;

    public GameObject? player;
    public Transform? playerTransform;
    public HealthController? playerHealth;
    public NavAgent? navmesh;
    public Animator? anim;

    private bool _counted;
    // the patrol's log line, built once: a patrol step allocates nothing
    private string? _walkLine;

    /// <summary>Times the death steps have run.</summary>
    public int Deaths { get; private set; }

    public bool IsDead => _counted;

    protected override void Awake()
    {
        navmesh ??= GetComponent<NavAgent>();
        aud ??= GetComponent<AudioSource>();
        anim ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        player ??= World.FindWithTag(GameTags.Player);
        playerTransform ??= player?.Transform;
        playerHealth ??= player?.GetComponentInChildren<HealthController>();
    }

    protected override void Start()
    {
        // a counted gunman finds the level's counter unless the builder named it
        if (counter is null && GetComponent<Villan>() is not null) counter = World.FindObjectOfType<IEnemyCounter>();
        // a shot every animation loop, each bullet flying up to 3 s: the copies are made as the level starts
        if (bullet.IsAlive()) World.Pools.For(bullet).Prewarm(BulletsInFlight);
    }

    /// <summary>The squad's captain passes on a fight: the gunman turns on the player.</summary>
    public void OnSquadAlert()
    {
        threat = true;
        detected = true;
    }

    protected bool PlayerDead => playerHealth is not null && playerHealth.CurrentHealth <= 0f;

    protected float PlayerDistance => Vector3.Distance(Transform.Position, playerTransform!.Position);

    /// <summary>
    /// The frame steps both gunmen share: nothing without a threat or a player, wandering after the
    /// player's death, the run-on-shot chase and shot, the walk the last frame asked for. False when the
    /// frame is done; otherwise <paramref name="distance"/> is the player's and the caller decides.
    /// </summary>
    protected bool SharedFrameStep(float shootRange, float chaseSpeed, bool crossFadeAfterDeath, out float distance)
    {
        distance = 0f;
        if (!threat || !playerTransform.IsAlive()) return false;
        if (PlayerDead)
        {
            Wander(crossFade: crossFadeAfterDeath, logWalk: false);
            return false;
        }
        if (navmesh is not { Enabled: true }) return false;
        distance = PlayerDistance;
        if (RunOnShot)
        {
            World.Log.Write("inside run shot");
            if (getshot) return false;
            if (distance > shootRange && distance < AlarmedRange) ChaseStep(chaseSpeed);
            else if (distance < shootRange) ShootStep();
            return false;
        }
        if (startwalk)
        {
            World.Log.Write("shloud walk");
            Wander(crossFade: false, logWalk: true);
        }
        return true;
    }

    /// <summary>Walks the waypoints at the patrol pace, standing <see cref="Timeleft"/> seconds at each.</summary>
    protected void Wander(bool crossFade, bool logWalk)
    {
        var agent = navmesh;
        if (agent is not { Enabled: true }) return;
        if (agent.RemainingDistance >= WaypointReach)
        {
            State(ZombieParams.RelaxedWalk, crossFade);
            return;
        }
        State(ZombieParams.Idle, crossFade);
        agent.Speed = 0f;
        Timeleft -= Time.DeltaTime;
        if (Timeleft > 0f) return;
        agent.Speed = PatrolSpeed;
        if (logWalk) World.Log.Write(_walkLine ??= "WAlk" + Name);
        Timeleft = WaitAtWaypoint;
        NextWaypoint();
    }

    private void NextWaypoint()
    {
        if (WalkPoints.Length == 0) return;
        WalkDestinationPoints = ((WalkDestinationPoints % WalkPoints.Length) + WalkPoints.Length) % WalkPoints.Length;
        var p = WalkPoints[WalkDestinationPoints];
        WalkDestinationPoints = (WalkDestinationPoints + 1) % WalkPoints.Length;
        if (p.IsAlive() && navmesh is { IsOnGrid: true }) navmesh.SetDestination(p.Position);
    }

    protected void State(string state, bool crossFade)
    {
        var a = anim;
        if (a is null || !a.HasController || !a.Enabled) return;
        if (crossFade) a.CrossFade(state, 0.5f);
        else a.Play(state);
    }

    protected void ChaseStep(float speed, bool crossFade = false)
    {
        var agent = navmesh!;
        if (agent.IsOnGrid) agent.SetDestination(playerTransform!.Position);
        Turn();
        agent.Speed = speed;
        State(ZombieParams.RunAim, crossFade);
    }

    protected void ShootStep()
    {
        navmesh!.Speed = 0f;
        Turn();
        State(ZombieParams.PistolShoot, false);
    }

    protected void Turn() => Turning.Toward(Transform, playerTransform!.Position, Time.DeltaTime * rotationSpeed);

    public abstract void Damage(int damage);

    /// <summary>The death steps; <paramref name="collidersFirst"/> orders them as each gunman does.</summary>
    protected void DeathSteps(bool collidersFirst)
    {
        Deaths++;
        if (collidersFirst) CollidersOff();
        if (navmesh is not null) navmesh.Enabled = false;
        if (anim is not null) anim.Enabled = false;
        OnDeath.Invoke();
        if (!_counted)
        {
            _counted = true;
            counter?.OnDeath();
        }
        if (!collidersFirst) CollidersOff();
    }

    private void CollidersOff()
    {
        foreach (var c in colliders)
            if (c.IsAlive()) c.SetActive(false);
    }

    protected void Alarm()
    {
        CancelInvoke(nameof(runOnShotFalse));
        Invoke(nameof(runOnShotFalse), AlarmSeconds);
    }

    public void runOnShotFalse() => RunOnShot = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.IsAlive() && other.CompareTag(GameTags.Player)) detected = true;
    }

    /// <summary>Fires the pooled bullet from the spawn point (an animation event of the shot).</summary>
    public void instBullet()
    {
        if (!bullet.IsAlive() || !bulletSpawnPoint.IsAlive()) return;
        World.Pools.Spawn(bullet, bulletSpawnPoint.Position, bulletSpawnPoint.Rotation);
    }

    public void ragdelay()
    {
        if (anim is not null) anim.Enabled = false;
    }

    public void navmeshTrue()
    {
        if (navmesh is not null && !IsDead) navmesh.Enabled = true;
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
        if (aud is null || aud.IsPlaying || wolfGrowlSound is null) return;
        aud.Volume = GrowlVolume;
        aud.PlayOneShot(wolfGrowlSound);
    }
}
