using Kalvost.Engine.Animation;
using Kalvost.Engine.Input;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Objects;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.DamageNumbers;

namespace Kalvost.Game.AI;

public partial class EnemyAI
{
    /// <summary>Seconds of real time before the enemy looks for the player.</summary>
    public const float GetPlayerDelay = 2f;

    private InputState? _input;

    protected override void Start()
    {
        navMeshAgent ??= GetComponent<NavAgent>();
        animator ??= GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        fieldOfView ??= GetComponentInChildren<FieldOfView>();
        _input = World.GetOrAddSystem<InputState>();
        StartRoutine(Routine.GetPlayer, GetPlayerDelay);
        InvokeRepeating(nameof(RunDelayCheck), 1f, 4f);
        StartRoutine(Routine.idleDelayAttack, 3f);
        BuildProbabilityTable();
        Invoke(nameof(InitProbability), 1f);
        var prefs = World.Prefs;
        // the player's powers write both keys; a level without them still burns for the usual 10
        PoisonDamageHit = prefs.HasKey(PrefKeys.PoisonDamage) ? prefs.GetFloat(PrefKeys.PoisonDamage) : 10f;
        fireDamageHit = prefs.HasKey(PrefKeys.FireDamage) ? prefs.GetFloat(PrefKeys.FireDamage) : 10f;
        enemyCounter ??= World.FindObjectOfType<IEnemyCounter>();
        // a burst's bullets are copied as the level starts, not in the first fight
        if (bulletPrefeb.IsAlive()) World.Pools.For(bulletPrefeb).Prewarm(maxFire + 1);
        if (hitbox is not null && hitbox.GetComponent<PlayerDamage>() is { } pd) pd.enemyAI = this;
        var presets = World.Session<TextGradientPresets>();
        fireGradient ??= presets.Get(TextGradientPresets.Fire);
        PoisonGradient ??= presets.Get(TextGradientPresets.Poison);
    }

    /// <summary>Finds the player by tag; without one the enemy never becomes active.</summary>
    private void GetPlayer()
    {
        var p = World.FindWithTag(GameTags.Player);
        if (p is null) return;
        player = p.Transform;
        isActive = true;
        customSensor = p.GetComponentInChildren<CustomSensor>();
        customSensor?.addEnemy(GameObject);
        playerController = p.GetComponentInChildren<ThirdPersonController>();
        _playerMelee = p.GetComponentInChildren<Kalvost.Toolkit.Character.Melee.MeleeCombatInput>();
    }

    /// <summary>Samples whether the player is beyond running distance (every 4 s).</summary>
    public void RunDelayCheck() => RunDelayCheckBool = distanceFromPlayer > runDistance;

    /// <summary>Draws the first behaviour profile.</summary>
    public void InitProbability() => SetpriorityProbability();

    /// <summary>Sets <see cref="EnemyState.Walk"/> (for animation events and scene bindings).</summary>
    public void ChangeState() => enemyState = EnemyState.Walk;

    /// <summary>Troll only: layer 8 weight 0 when <paramref name="check"/> is true, else 1.</summary>
    public void SetAnimLayerWeight(bool check)
    {
        if (enemyType != EnemyType.Troll || animator is null || animator.LayerCount <= EnemyAnimator.TrollLayer) return;
        animator.SetLayerWeight(EnemyAnimator.TrollLayer, check ? 0f : 1f);
    }

    /// <summary>True when the view cone holds at least one target.</summary>
    public bool InSight() => fieldOfView is not null && fieldOfView.visibleTargets.Count > 0;
}
