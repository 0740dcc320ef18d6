using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;
using Kalvost.Game.Player;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Game.AI;

/// <summary>
/// The player's combat sensor: the list of living enemies, lock-on toward the nearest one, the rage
/// mode with its meter and dash, the force push and the finishing combo that grabs and staggers the
/// locked enemy (enemies brought to 0 health meanwhile die when it ends).
/// </summary>
public partial class CustomSensor : Behaviour
{
    /// <summary>Lock-on limits, squared metres: about 4.47 m, and 44.7 m in rage.</summary>
    public const float NormalReach = 20f;
    public const float RageReach = 2000f;

    /// <summary>Seconds the rage meter takes to fill, whatever its capacity.</summary>
    public const float RageChargeSeconds = 30f;

    /// <summary>The rage capacity used when the scene gives none that can fill a meter.</summary>
    public const float DefaultRageUpgradeTimer = 10f;

    public readonly List<GameObject> enemyList = new();
    public GameObject? Enemy;
    public float closestDistance = NormalReach;
    public float damping = 6f;
    public bool lookNow;
    public bool rage;
    public float time;
    public float RageUpgradeTimer = DefaultRageUpgradeTimer;
    public float incValue = 1f;
    public Image? RageMeter;
    public bool go;
    public float t = 2f;
    public float distance;
    public Transform? EnemyPos;
    public GameObject? ComboOneCam;

    /// <summary>The finishing combo is running: enemies brought to 0 health do not die meanwhile.</summary>
    public bool comboState;
    public GameObject? Force;
    public Animator? anim;
    public MeleeCombatInput? meleeInput;
    public ThirdPersonController? controller;

    /// <summary>The enemy held by the running combo.</summary>
    public EnemyAI? grabbed;

    private static readonly int s_rage = Animator.StringToHash("Rage");
    private static readonly int s_combo = Animator.StringToHash("Combo");
    private static readonly int s_rageMode = Animator.StringToHash("RageMode");
    private static readonly int s_weakAttack = Animator.StringToHash("WeakAttack");
    private static readonly int s_stagger = Animator.StringToHash(EnemyAnimator.StaggerName);
    private static readonly int s_staggerExit = Animator.StringToHash(EnemyAnimator.StaggerExitName);

    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
        meleeInput ??= GetComponent<MeleeCombatInput>();
        controller ??= GetComponent<ThirdPersonController>();
        if (!(RageUpgradeTimer > 0f) || !float.IsFinite(RageUpgradeTimer))
        {
            World.Log.Write($"CustomSensor: rage capacity {RageUpgradeTimer} cannot fill a meter; using {DefaultRageUpgradeTimer}.");
            RageUpgradeTimer = DefaultRageUpgradeTimer;
        }
    }

    protected override void Start()
    {
        if (RageMeter is null && World.FindObjectOfType<ImagesPlaceHolder>(includeInactive: true) is { } holder)
            RageMeter = holder.RageMeterImage;
    }

    /// <summary>Registers an enemy; returns the new list size.</summary>
    public int addEnemy(GameObject enemy)
    {
        if (enemy is not null && !enemyList.Contains(enemy)) enemyList.Add(enemy);
        return enemyList.Count;
    }

    /// <summary>Removes an enemy (it died).</summary>
    public void RemoveEnemy(GameObject enemy)
    {
        enemyList.Remove(enemy);
        if (Enemy == enemy) Enemy = null;
    }

    /// <summary>The nearest live enemy whose squared distance is below <see cref="closestDistance"/>, or none.</summary>
    public GameObject? GetClosestEnemy()
    {
        GameObject? result = null;
        float best = closestDistance;
        var here = Transform.Position;
        for (int i = 0; i < enemyList.Count; i++)
        {
            var e = enemyList[i];
            if (!e.IsAlive()) continue;
            float s = Vector3.DistanceSquared(e.Transform.Position, here);
            if (s < best)
            {
                best = s;
                result = e;
            }
        }
        return result;
    }

    /// <summary>Locks on the nearest enemy and turns toward it for half a second.</summary>
    public virtual void LookAtEnemy()
    {
        Enemy = GetClosestEnemy();
        lookNow = true;
        CancelInvoke(nameof(lookFalse));
        Invoke(nameof(lookFalse), 0.5f);
    }

    public void lookFalse() => lookNow = false;

    /// <summary>Allows the rage dash.</summary>
    public virtual void goTrue() => go = true;

    /// <summary>Starts the rage animation when the meter is full; its events start rage itself.</summary>
    public virtual void rageOn()
    {
        if (rage || time < RageUpgradeTimer) return;
        anim?.SetTrigger(s_rageMode);
    }

    /// <summary>Animation event: rage begins; the dash waits for the next look-at press.</summary>
    public void RageOnAnim()
    {
        rage = true;
        go = false;
    }

    /// <summary>Animation event: the player stands still while the rage animation plays.</summary>
    public void StaticOnRageON()
    {
        if (meleeInput is not null) meleeInput.SetLockMeleeInput(true);
        if (controller is not null) controller.Input = Vector2.Zero;
    }

    /// <summary>Animation event: the player may fight again.</summary>
    public void StaticOnRageOFF()
    {
        if (meleeInput is not null) meleeInput.SetLockMeleeInput(false);
    }

    /// <summary>Animation event of the force animation: the push goes off.</summary>
    public void forceOn() => Force?.SetActive(true);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (rage)
        {
            closestDistance = RageReach;
            time -= dt;
            if (RageMeter is not null) RageMeter.FillAmount = MathUtil.Clamp01(time / RageUpgradeTimer);
            anim?.SetBool(s_rage, true);
            if (time <= 0f)
            {
                time = 0f;
                rage = false;
            }
        }
        else
        {
            closestDistance = NormalReach;
            incValue = RageUpgradeTimer / RageChargeSeconds;
            time = MathF.Min(time + dt * incValue, RageUpgradeTimer);
            if (RageMeter is not null) RageMeter.FillAmount = time / RageUpgradeTimer;
            anim?.SetBool(s_rage, false);
        }
        if (Enemy.IsAlive())
        {
            distance = Vector3.Distance(Transform.Position, Enemy.Transform.Position);
            if (rage && distance > 2f && go)
                Transform.Position = Vector3.Lerp(Transform.Position, Enemy.Transform.Position, MathUtil.Clamp01(dt * t));
            else if (distance < 2f)
                go = false;
        }
        if (World.GetOrAddSystem<InputState>().GetKeyDown(KeyCode.Q)) ComboAttackFive();
    }

    protected override void LateUpdate()
    {
        if (!lookNow || !Enemy.IsAlive()) return;
        var to = Enemy.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, MathUtil.LookRotation(to), MathUtil.Clamp01(Time.DeltaTime * damping));
    }
}
