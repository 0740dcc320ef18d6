using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Game.AI;
using Kalvost.Game.Core;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.DamageNumbers;
using Kalvost.Toolkit.Posing;

namespace Kalvost.Game.Content.Enemies;

/// <summary>
/// Enemy templates for level builders, one builder for every kind's <see cref="EnemyDefinition"/>: the
/// enemy brain, navigation agent, animator, view cone, weapon hit box and (optionally) health bar.
/// Instantiate one, then set scene values (health, distances, patrol points, initial state)
/// before its first frame.
/// </summary>
public static class EnemyPrefabs
{
    public static Prefab Fighter { get; } = Create(EnemyBuild.Fighter);

    public static Prefab Troll { get; } = Create(EnemyBuild.Troll);

    public static Prefab Gunman { get; } = Create(EnemyBuild.Gunman);

    /// <summary>The prefab a level's placement table names: "Troll", "Gunman", anything else a fighter.</summary>
    public static Prefab OfKind(string kind) => kind switch
    {
        "Troll" => Troll,
        "Gunman" => Gunman,
        _ => Fighter,
    };

    /// <summary>
    /// One enemy of a level's placement table. A sleeping one (<paramref name="sleepsIn"/> names its
    /// area) starts inactive, woken by its area's volume; the level's counter counts it already.
    /// </summary>
    public static GameObject Place(World w, string kind, Vector3 position, float yaw, string? sleepsIn = null)
    {
        var enemy = w.Instantiate(OfKind(kind), position, MathUtil.Euler(0, yaw, 0));
        if (sleepsIn is null) return enemy;
        enemy.Name += " (" + sleepsIn + ")";
        enemy.SetActive(false);
        return enemy;
    }

    /// <summary>A prefab named "Enemy " + the kind's name.</summary>
    public static Prefab Create(EnemyBuild build) => Create("Enemy " + build.Definition.Name, build);

    public static Prefab Create(string name, EnemyBuild build)
    {
        // Controllers are immutable: every copy of one prefab plays the same one, so a crowd shares its
        // states and transitions instead of each enemy carrying (and the frame touching) its own.
        var controller = new Lazy<AnimatorController>(build.Definition.Controller);
        return new(name, w => BuildWith(w, name, build, controller.Value));
    }

    private static readonly Material ConeMaterial = new("ViewCone", new Color(1f, 0.85f, 0.2f, 0.22f));
    private static readonly Material BulletMaterial = new("Bullet", new Color(1f, 0.8f, 0.3f), new Color(1f, 0.6f, 0.1f));

    /// <summary>
    /// A gunman's bullet template under <paramref name="parent"/>, inactive: a small glowing trigger sphere
    /// with a kinematic body (a trigger meets colliders only where a body moves) and its flight.
    /// </summary>
    internal static GameObject Bullet(World w, Transform parent, float size, Kalvost.Toolkit.Character.Damage.DamageRecord? damage = null)
    {
        var bullet = w.CreateObject("Bullet", parent);
        bullet.Layer = GameLayers.IgnoreRaycast;
        bullet.Transform.LocalScale = new Vector3(size);
        bullet.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = 0.5f;
        });
        bullet.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        bullet.AddComponent<MeshRenderer>(m =>
        {
            m.Shape = PrimitiveShape.Sphere;
            m.Material = BulletMaterial;
            m.CastShadows = false;
        });
        bullet.AddComponent<EnemyBullet>(b =>
        {
            b.obstacleMask = GameLayers.ObstacleMask;
            if (damage is not null) b.damage = damage;
        });
        bullet.SetActive(false);
        return bullet;
    }

    public static GameObject Build(World w, string name, EnemyBuild build) => BuildWith(w, name, build, build.Definition.Controller());

    private static GameObject BuildWith(World w, string name, EnemyBuild build, AnimatorController controller)
    {
        var d = build.Definition;
        float height = d.Height;
        float radius = d.Radius;

        var root = w.CreateObject(name);
        root.Tag = GameTags.Enemy;
        root.Layer = GameLayers.Enemy;
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = radius;
            c.Height = height;
            c.Center = new Vector3(0f, height / 2f, 0f);
        });
        root.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
            r.Mass = 70f; // the force push throws a body of a man's weight a few metres
        });
        var agent = root.AddComponent<NavAgent>(a =>
        {
            a.Radius = radius + 0.1f;
            a.Height = height;
            a.StoppingDistance = build.WatchPlayer ? EnemyDefinition.PatrolStoppingDistance : d.StoppingDistance;
            a.Acceleration = d.Acceleration;
            a.AngularSpeed = d.AngularSpeed;
        });
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        root.AddComponent<Villan>();
        // stands the body up after the force push, alerting a gunman as it rises
        root.AddComponent<Kalvost.Toolkit.Character.RagdollHelper>(h => h.animationBackMessage = nameof(EnemyAI.ShooterAlert));

        var body = w.CreateObject("Body", root.Transform);
        var rig = body.AddComponent<CharacterRig>(r =>
        {
            r.Build = d.Look;
            r.RightHandItem = d.HandItem;
        });
        root.AddComponent<AnimatorRigPose>(p =>
        {
            p.Animator = animator;
            p.Rig = rig;
            p.OverrideLayer = EnemyAnimator.AttackLayer;
        });

        var eyes = w.CreateObject("Eyes", root.Transform);
        eyes.Transform.LocalPosition = new Vector3(0f, height * 0.88f, 0.15f);
        var cone = eyes.AddComponent<FieldOfView>(f =>
        {
            f.viewRadius = build.WatchPlayer ? EnemyDefinition.PatrolViewRadius : d.PartnerViewRadius;
            f.viewAngle = build.WatchPlayer ? EnemyDefinition.PatrolViewAngle : EnemyDefinition.PartnerViewAngle;
            f.targetMask = GameLayers.Mask(build.WatchPlayer ? GameLayers.Player : GameLayers.Enemy);
            f.obstacleMask = GameLayers.ObstacleMask;
            f.meshResolution = 0.3f;
            f.edgeResolveIterations = 4;
            f.edgeDstThreshold = 0.5f;
            f.searchPhase = w.Random.Range(0f, ViewCone.SearchPeriod);
            f.stopAtFirstTarget = true; // the enemy only asks whether anything is seen
        });
        if (build.ShowViewCone)
        {
            var ground = w.CreateObject("ViewCone", eyes.Transform);
            ground.Transform.LocalPosition = new Vector3(0f, -height * 0.88f + 0.05f, 0f);
            cone.viewMeshFilter = ground.AddComponent<MeshRenderer>(m =>
            {
                m.Material = ConeMaterial;
                m.CastShadows = false;
            });
        }

        var hitbox = w.CreateObject("WeaponHitBox", root.Transform);
        // neither seen by view cones nor blocking their rays
        hitbox.Layer = GameLayers.IgnoreRaycast;
        // the blade's sweep: from the hand to past the tip, so a swing from attack distance reaches the player
        hitbox.Transform.LocalPosition = new Vector3(0f, height * 0.6f, d.HitBoxForward);
        hitbox.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = d.HitBoxRadius;
        });
        hitbox.AddComponent<PlayerDamage>();
        hitbox.SetActive(false);

        // pushes hinged doors open; on its own layer so view cones neither see it nor stop at it
        var doorOpener = w.CreateObject("DoorOpener", root.Transform);
        doorOpener.Tag = GameTags.DoorOpenEnemy;
        doorOpener.Layer = GameLayers.IgnoreRaycast;
        doorOpener.Transform.LocalPosition = new Vector3(0f, height / 2f, 0f);
        doorOpener.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = radius;
        });

        var stats = d.Stats;
        var enemy = root.AddComponent<EnemyAI>(e =>
        {
            e.enemyType = build.Kind;
            e.navMeshAgent = agent;
            e.animator = animator;
            e.fieldOfView = cone;
            e.hitbox = hitbox;
            e.isShooterNormal = build.WatchPlayer;
            e.enemyState = build.WatchPlayer ? EnemyAI.EnemyState.Patroling : EnemyAI.EnemyState.Idle;
            e.maxHitForAngry = stats.MaxHitForAngry;
            e.probability = DefaultProfiles();
            e.health = stats.Health;
            e.walkSpeed = stats.WalkSpeed;
            e.runSpeed = stats.RunSpeed;
            e.strafeSpeed = stats.StrafeSpeed;
            e.attackDistance = stats.AttackDistance;
            e.walkDistance = stats.WalkDistance;
            e.runDistance = stats.RunDistance;
            e.dummyDamage = new DamageRecord(stats.AttackDamage) { ReactionId = stats.AttackReactionId };
            // no ragdoll takes the body: it plays its fall
            e.DieWithAnim = true;
            if (d.Gun is { } gun)
            {
                e.fireRate = gun.FireRate;
                e.maxFire = gun.MaxFire;
            }
        });

        var sparks = w.CreateObject("HitSparks", root.Transform);
        sparks.Transform.LocalPosition = new Vector3(0f, height * 0.6f, 0.2f);
        enemy.hitEffect = sparks.AddComponent<ParticleEmitter>(p =>
        {
            p.Preset = ParticlePreset.Blood;
            p.Looping = false;
            p.Rate = 0f;
            p.Lifetime = 0.5f;
            p.MaxParticles = 48;
        });
        if (d.Gun is not null) AddGun(w, root, enemy, height);
        if (build.HealthBar) AddHealthBar(w, root, enemy, height);
        enemy.tmp = root.AddComponent<DamageNumberSpawner>(s => s.Offset = new Vector3(0f, height + 0.2f, 0f));
        root.AddComponent<Kalvost.Toolkit.Feedback.HitFlash>();
        var voice = root.AddComponent<Kalvost.Engine.Audio.AudioSource>(a => { a.PlayOnAwake = false; a.SpatialBlend = 1f; a.MinDistance = 2f; a.MaxDistance = 30f; });
        root.AddComponent<Kalvost.Toolkit.Feedback.CharacterSounds>(s =>
        {
            s.Source = voice;
            s.IsSwinging = () => hitbox.ActiveSelf;
            s.FootstepVolume = 0.3f;
        });
        return root;
    }

    /// <summary>Three profiles: steady, aggressive and cautious.</summary>
    public static EnemyAI.Probability[] DefaultProfiles() => new[]
    {
        new EnemyAI.Probability { index = 0, maxProbability = 50f },
        new EnemyAI.Probability
        {
            index = 1, maxProbability = 30f, attackDelayTime = 5f, StrafeBackwardAfterAttackStart = 1f,
            StrafeBackwardAAfterAttackEnd = 2f, idleMovementStart = 1f, idleMovementEnd = 3f, strifeDelayRightLeft = 5f,
        },
        new EnemyAI.Probability
        {
            index = 2, maxProbability = 20f, attackDelayTime = 14f, StrafeBackwardAfterAttackStart = 3f,
            StrafeBackwardAAfterAttackEnd = 5f, idleMovementStart = 3f, idleMovementEnd = 7f, strifeDelayRightLeft = 12f,
        },
    };

    private static void AddGun(World w, GameObject root, EnemyAI enemy, float height)
    {
        var muzzle = w.CreateObject("GunPoint", root.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0.3f, height * 0.75f, 0.7f);
        var flash = muzzle.AddComponent<ParticleEmitter>(p =>
        {
            p.Preset = ParticlePreset.MuzzleFlash;
            p.Looping = false;
            p.Rate = 0f;
            p.Lifetime = 0.08f;
            p.MaxParticles = 16;
        });
        flash.Stop();
        enemy.gunPoint = muzzle.Transform;

        enemy.bulletPrefeb = Bullet(w, root.Transform, 0.12f);
    }

    private static void AddHealthBar(World w, GameObject root, EnemyAI enemy, float height)
    {
        var bar = w.CreateObject("HealthBar", root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, height + 0.35f, 0f);
        var canvas = bar.AddComponent<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.WorldScale = 3f; // about 60 px wide at 5 m
            c.SizeDelta = new Vector2(100f, 12f);
        });
        canvas.Projector = ScreenProjection.For(w);
        var back = w.CreateObject("Background", bar.Transform).AddComponent<Image>(i =>
        {
            i.Color = new Color(0.1f, 0.1f, 0.1f, 0.8f);
            i.RaycastTarget = false;
        });
        back.Stretch();
        var fill = w.CreateObject("Fill", bar.Transform).AddComponent<Image>(i =>
        {
            i.Color = new Color(0.85f, 0.12f, 0.1f);
            i.RaycastTarget = false;
        });
        fill.Stretch();
        var slider = bar.AddComponent<Slider>(s =>
        {
            s.Interactable = false;
            s.MinValue = 0f;
            s.MaxValue = enemy.health;
            s.FillRect = fill;
        });
        slider.Value = enemy.health;
        enemy.slider = slider;
        bar.AddComponent<SliderHealtj>(h =>
        {
            h.troll = enemy;
            h.slider = slider;
        });
    }
}
