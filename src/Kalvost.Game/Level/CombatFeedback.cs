using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Camera;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Feedback;

namespace Kalvost.Game.Level;

/// <summary>
/// The feel of a level's fights in one place: the player's blows flash the body struck, throw up
/// blood, sparks or dust, nudge the camera and (when heavy or lethal) stop time for an instant;
/// blows on the player flash and shake by the damage taken; each counted kill shows the kill mark.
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

    public HitStop? Stop;
    public KillMark? Kills;
    public ThirdPersonCamera? CameraRig;
    public HealthController? Player;
    public HitFlash? PlayerFlash;

    /// <summary>One burst emitter per preset, moved to each impact.</summary>
    public ParticleEmitter? Blood, Sparks, Dust, Splash;

    private Action<DamageRecord>? _onPlayerDamage;

    public int HeavyHits { get; private set; }

    /// <summary>The player struck <paramref name="target"/> at <paramref name="at"/> (zero: the target's chest).</summary>
    public static void PlayerHit(World world, GameObject? target, Vector3 at, float damage, bool killed)
        => world.Session<Shared>().Active?.OnPlayerStruck(target, at, damage, killed);

    /// <summary>A counted enemy died.</summary>
    public static void Kill(World world) => world.Session<Shared>().Active?.Kills?.Confirm();

    protected override void OnEnable()
    {
        World.Session<Shared>().Active = this;
        _onPlayerDamage ??= OnPlayerHurt;
        Player?.OnReceiveDamage.AddListener(_onPlayerDamage);
    }

    protected override void OnDisable()
    {
        var shared = World.Session<Shared>();
        if (shared.Active == this) shared.Active = null;
        if (_onPlayerDamage is not null) Player?.OnReceiveDamage.RemoveListener(_onPlayerDamage);
    }

    public void OnPlayerStruck(GameObject? target, Vector3 at, float damage, bool killed)
    {
        if (!float.IsFinite(damage) || damage < 0f) return;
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
            Stop?.Request(killed ? KillStopSeconds : HeavyStopSeconds);
        }
    }

    private void OnPlayerHurt(DamageRecord record)
    {
        if (record.UsableDamage is not { } damage || damage <= 0f || Player is null) return;
        PlayerFlash?.Flash(1f);
        CameraRig?.Shake.Add(CameraShake.TraumaForDamage(damage, Player.MaxHealth));
        var at = record.HitPosition != Vector3.Zero && MathUtil.IsFinite(record.HitPosition) ? record.HitPosition : Player.Transform.Position + new Vector3(0f, 1.2f, 0f);
        Burst(ParticlePreset.Blood, at, 10);
        if (Player.MaxHealth > 0f && damage / Player.MaxHealth >= HeavyShareOnPlayer)
        {
            HeavyHits++;
            Stop?.Request(HeavyStopSeconds);
        }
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
