using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Game.AI;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Camera;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;
using Kalvost.Toolkit.Feedback;

namespace Kalvost.Game.Level;

/// <summary>
/// The feel of a level's fights in one place: the player's blows flash the body struck, throw up
/// blood, sparks or dust, nudge the camera and (when heavy or lethal) hold the struck body for an
/// instant; blows on the player flash and shake by the damage taken, and a heavy one flashes the
/// screen edges, a blow on the raised guard throws sparks instead of blood, and an enemy's shot that
/// hits scenery throws up what the surface is made of; each counted kill shows the kill mark. World time is never slowed: the level's
/// scripts, triggers and everyone else's timing run on.
/// Weapons and counters reach the level's one instance through <see cref="PlayerHit"/> and
/// <see cref="Kill"/>, which do nothing in a scene without one.
/// </summary>
public sealed class CombatFeedback : Behaviour
{
    /// <summary>The instance of the running level.</summary>
    public sealed class Shared
    {
        public CombatFeedback? Active;
    }

    /// <summary>A player's blow of at least this much damage is heavy.</summary>
    public const float HeavyBlow = 20f;

    /// <summary>A blow on the player taking at least this share of its health is heavy.</summary>
    public const float HeavyShareOnPlayer = 0.05f;

    public const float HeavyStopSeconds = 0.06f;
    public const float KillStopSeconds = 0.09f;

    public KillMark? Kills;
    public ThirdPersonCamera? CameraRig;
    public HealthController? Player;
    public HitFlash? PlayerFlash;
    public LowHealthWarning? Warning;

    /// <summary>One burst emitter per preset, moved to each impact.</summary>
    public ParticleEmitter? Blood, Sparks, Dust, Splash;

    /// <summary>Enemies farther from the player than this are not in the fight.</summary>
    public float EngageRange = 18f;

    /// <summary>Seconds a blow given or taken keeps the fight's music up.</summary>
    public const float RecentFightSeconds = 4f;

    /// <summary>Particles of a shot or blow stopped by scenery, and of a blow caught on the guard.</summary>
    public const int SurfaceBurst = 8, GuardBurst = 14;

    private Action<DamageRecord>? _onPlayerDamage;
    private Action? _onBlocked;
    private MeleeManager? _guard;
    private int _blockedFrame = -1;
    private EnemyAI[] _enemies = Array.Empty<EnemyAI>();
    private float _recentFight;

    /// <summary>0..1: how hot the fight is (half for each brawler engaged with the player, half for a blow in the last seconds).</summary>
    public float Intensity { get; private set; }

    /// <summary>Brawlers engaged with the player this frame.</summary>
    public int Engaged { get; private set; }

    public int HeavyHits { get; private set; }

    /// <summary>The player struck <paramref name="target"/> at <paramref name="at"/> (zero: the target's chest).</summary>
    public static void PlayerHit(World world, GameObject? target, Vector3 at, float damage, bool killed)
        => world.Session<Shared>().Active?.OnPlayerStruck(target, at, damage, killed);

    /// <summary>A shot or blow was stopped by <paramref name="struck"/> (scenery) at <paramref name="at"/>.</summary>
    public static void SurfaceHit(World world, GameObject? struck, Vector3 at)
        => world.Session<Shared>().Active?.OnSurfaceStruck(struck, at);

    /// <summary>A counted enemy died.</summary>
    public static void Kill(World world)
    {
        if (world.Session<Shared>().Active is not { } active) return;
        active.Kills?.Confirm();
        // later waves appear as earlier ones die
        active.FindEnemies();
    }

    protected override void Start() => FindEnemies();

    private void FindEnemies() => _enemies = World.FindObjectsOfType<EnemyAI>(includeInactive: true);

    protected override void Update()
    {
        int engaged = 0;
        if (Player is { IsDead: false } p)
        {
            var at = p.Transform.Position;
            float rangeSq = EngageRange * EngageRange;
            for (int i = 0; i < _enemies.Length; i++)
            {
                var e = _enemies[i];
                if (e.IsDestroyed || e.IsDead || !e.IsActiveAndEnabled) continue;
                if (e.enemyState is EnemyAI.EnemyState.Idle or EnemyAI.EnemyState.Patroling or EnemyAI.EnemyState.DoNothing) continue;
                if (Vector3.DistanceSquared(e.Transform.Position, at) <= rangeSq) engaged++;
            }
        }
        Engaged = engaged;
        _recentFight = MathF.Max(0f, _recentFight - Time.DeltaTime);
        Intensity = MathF.Min(1f, engaged * 0.5f + (_recentFight > 0f ? 0.5f : 0f));
    }

    protected override void OnEnable()
    {
        World.Session<Shared>().Active = this;
        _onPlayerDamage ??= OnPlayerHurt;
        Player?.OnReceiveDamage.AddListener(_onPlayerDamage);
        _onBlocked ??= OnPlayerBlocked;
        _guard = Player is null ? null : Player.GetComponent<MeleeManager>() ?? Player.GetComponentInChildren<MeleeManager>(true);
        _guard?.OnDefenseEvent.AddListener(_onBlocked);
    }

    protected override void OnDisable()
    {
        var shared = World.Session<Shared>();
        if (shared.Active == this) shared.Active = null;
        if (_onPlayerDamage is not null) Player?.OnReceiveDamage.RemoveListener(_onPlayerDamage);
        if (_onBlocked is not null) _guard?.OnDefenseEvent.RemoveListener(_onBlocked);
        _guard = null;
    }

    public void OnSurfaceStruck(GameObject? struck, Vector3 at)
    {
        if (!MathUtil.IsFinite(at)) return;
        Burst(ImpactPresets.ForObject(struck), at, SurfaceBurst);
    }

    // the blow rang on the guard: sparks in front of the chest, and the hurt that follows (if any) does not bleed
    private void OnPlayerBlocked()
    {
        if (Player is null) return;
        _blockedFrame = Time.FrameCount;
        _recentFight = RecentFightSeconds;
        var t = Player.Transform;
        Burst(ParticlePreset.Sparks, t.Position + new Vector3(0f, 1.3f, 0f) + t.Forward * 0.45f, GuardBurst);
        CameraRig?.Shake.Add(0.1f);
    }

    public void OnPlayerStruck(GameObject? target, Vector3 at, float damage, bool killed)
    {
        if (!float.IsFinite(damage) || damage < 0f) return;
        _recentFight = RecentFightSeconds;
        bool heavy = killed || damage >= HeavyBlow;
        if (target is { IsDestroyed: false })
        {
            var root = target.Transform.Root.GameObject;
            FlashOf(root)?.Flash(heavy ? 1f : 0.7f);
            if (at == Vector3.Zero || !MathUtil.IsFinite(at)) at = root.Transform.Position + new Vector3(0f, 1.2f, 0f);
            var preset = ImpactPresets.ForObject(target);
            // the brawler's body throws its own blood from its hit effect
            if (preset != ParticlePreset.Blood || root.GetComponent<AI.EnemyAI>() is null) Burst(preset, at, heavy ? 16 : 10);
        }
        CameraRig?.Shake.Add(heavy ? 0.4f : 0.18f);
        if (heavy)
        {
            HeavyHits++;
            // the struck body holds, not the world: the player's own timing and everyone else's run on
            if (target is { IsDestroyed: false }) LagOf(target.Transform.Root.GameObject)?.Hold(killed ? KillStopSeconds : HeavyStopSeconds);
        }
    }

    private void OnPlayerHurt(DamageRecord record)
    {
        if (record.UsableDamage is not { } damage || damage <= 0f || Player is null) return;
        _recentFight = RecentFightSeconds;
        PlayerFlash?.Flash(1f);
        CameraRig?.Shake.Add(CameraShake.TraumaForDamage(damage, Player.MaxHealth));
        var at = record.HitPosition != Vector3.Zero && MathUtil.IsFinite(record.HitPosition) ? record.HitPosition : Player.Transform.Position + new Vector3(0f, 1.2f, 0f);
        if (_blockedFrame != Time.FrameCount) Burst(ParticlePreset.Blood, at, 10);
        // a heavy blow flashes the screen edges red for an instant (no hold: the giver's timing is the fight's)
        if (Player.MaxHealth > 0f && damage / Player.MaxHealth >= HeavyShareOnPlayer)
        {
            HeavyHits++;
            Warning?.Jolt();
        }
    }

    private static HitLag? LagOf(GameObject root)
    {
        if (root.GetComponent<HitLag>() is { } lag) return lag;
        return root.GetComponent<Kalvost.Engine.Animation.Animator>() is not null ? root.AddComponent<HitLag>() : null;
    }

    private static HitFlash? FlashOf(GameObject root)
    {
        if (root.GetComponentInChildren<HitFlash>(true) is { } flash) return flash;
        // bodies built without one get theirs on their first hit
        return root.GetComponentInChildren<CharacterRig>(true) is not null ? root.AddComponent<HitFlash>() : null;
    }

    private void Burst(ParticlePreset preset, Vector3 at, int count)
    {
        var emitter = preset switch
        {
            ParticlePreset.Blood => Blood,
            ParticlePreset.Sparks => Sparks,
            ParticlePreset.Splash => Splash,
            _ => Dust,
        };
        if (emitter is null) return;
        emitter.Transform.Position = at;
        emitter.Emit(count);
    }
}
