using Kalvost.Engine.Animation;
using Kalvost.Engine.Events;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.DamageNumbers;

namespace Kalvost.Game.AI;

/// <summary>
/// Drives a humanoid enemy: every frame it senses the player, decides on a state, acts on its
/// navigation agent and eases its locomotion values, and writes them to its animator. Timed
/// routines close the attack cycle, and a weighted behaviour profile drawn at every attack varies
/// the timings. The combat side (damage, reactions, the gunman's fire, death) lives in the
/// partial files next to this one.
/// </summary>
public partial class EnemyAI : Behaviour
{
    // ---- kind and state ----
    public EnemyType enemyType;
    public EnemyState enemyState;

    // ---- movement ----
    public float walkSpeed = 0.7f;
    public float runSpeed = 3.5f;
    public float strafeSpeed = 1f;
    public float strafeRotationSpeed = 20f;
    public float attackDistance = 1.8f;
    public float walkDistance = 4f;
    public float runDistance = 8f;
    public float RLStrifeMove = 1f;

    // ---- animator values ----
    public float InputVertical;
    public float InputHorizontal;
    public float InputMagnitude;
    public float MoveSet_ID = 3f;
    public int AttackID = 1;
    public bool IsStrafing;
    public bool Exit;
    public bool IsCrouching;
    public bool AttackComplete;
    public int HitDirection;
    public int ReactionID;
    public int AttackCount;

    // ---- profile values ----
    public float attackDelayTime = 10f;
    public float StrafeBackwardAfterAttackStart = 2f;
    public float StrafeBackwardAAfterAttackEnd = 4f;
    public float idleMovementStart = 2f;
    public float idleMovementEnd = 6f;
    public float strifeDelayRightLeft = 10f;

    // ---- decision flags ----
    public bool AttackDelay;
    public bool readyForAttack;
    public bool cameFromAttack;
    public bool DetectPartnerVar;
    public bool DetectPertnerDelayVar;
    public bool idleDelayAttackVar;
    public bool RunDelayCheckBool;
    public bool strifeRLDelay;
    public bool playerAttackComplete;
    public bool isActive;
    public bool onceInSight;
    public bool isShooterNormal;
    public float distanceFromPlayer;

    // ---- patrol ----
    public Transform[] WalkPoints = Array.Empty<Transform>();
    public int WalkDestinationPoints;
    public float Timeleft = 5f;

    // ---- profiles ----
    public Probability[] probability = Array.Empty<Probability>();
    public List<int> problistInt = new();

    // ---- references ----
    public Transform? player;
    public NavAgent? navMeshAgent;
    public Animator? animator;
    public FieldOfView? fieldOfView;
    public CustomSensor? customSensor;
    public ThirdPersonController? playerController;
    public GameObject? hitbox;
    public IEnemyCounter? enemyCounter;

    // ---- combat ----
    public float health = 100f;
    public Slider? slider;
    public int getHits;
    public int maxHitForAngry = 2;
    public bool strongHitDelay;
    public bool shooterOnceAlert;
    public bool startFire;
    public bool shooterHitDeley = true;
    public bool fireDelay;
    public GameObject? bulletPrefeb;
    public Transform? gunPoint;
    public float fireRate = 0.5f;
    public int maxFire = 3;
    public int minFire;
    public float fireDamageHit;
    public float PoisonDamageHit;
    public GameObject? fireParticle;
    public GameObject? poisonParticle;
    public float fireParticleOnTime;
    public float PoisonParticleOnTime;
    public bool stopFireDecrement = true;
    public bool stopPoisonDecrement = true;
    public int decrementToFireOn = 2;
    public int decrementToPoisonOn = 2;
    public bool cortineStopFire;
    public bool cortineStopPoison;
    public TextGradient? fireGradient;
    public TextGradient? PoisonGradient;
    public DamageNumberSpawner? tmp;

    /// <summary>Hit particles played at the hit position of each direct hit.</summary>
    public ParticleEmitter? hitEffect;
    public DamageRecord dummyDamage = new(25f);
    public SceneEvent OnDeath { get; } = new();
    public bool DieWithAnim;
    public bool level1;
    public bool level2;
    public bool bossaplogise;
    public bool BossEnemy;

    /// <summary>True once the enemy has died; a dead enemy takes no damage and reports its death once.</summary>
    public bool IsDead => _dead;

    private bool _dead;
    private bool _deathReported;
}
