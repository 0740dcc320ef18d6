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

namespace Kalvost.Game.Content.Enemies;

/// <summary>
/// Enemy templates for level builders: a fighter, the heavy troll and the gunman, each with its
/// enemy brain, navigation agent, animator, view cone, weapon hit box and (optionally) health bar.
/// Instantiate one, then set scene values (health, distances, patrol points, initial state)
/// before its first frame.
/// </summary>
public static class EnemyPrefabs
{
    public const int EnemyLayer = 10;
    public const int PlayerLayer = 8;
    public const int GroundLayer = 11;

    public static Prefab Fighter { get; } = Create("Enemy Fighter", EnemyBuild.Fighter);

    public static Prefab Troll { get; } = Create("Enemy Troll", EnemyBuild.Troll);

    public static Prefab Gunman { get; } = Create("Enemy Gunman", EnemyBuild.Gunman);

    public static Prefab Create(string name, EnemyBuild build) => new(name, w => Build(w, name, build));

    private static readonly Material ConeMaterial = new("ViewCone", new Color(1f, 0.85f, 0.2f, 0.22f));
    private static readonly Material BulletMaterial = new("Bullet", new Color(1f, 0.8f, 0.3f), new Color(1f, 0.6f, 0.1f));

    public static GameObject Build(World w, string name, EnemyBuild build)
    {
        bool troll = build.Kind == EnemyAI.EnemyType.Troll;
        bool gunman = build.Kind == EnemyAI.EnemyType.Shooter;
        float height = troll ? 3f : 1.8f;
        float radius = troll ? 0.6f : 0.35f;

        var root = w.CreateObject(name);
        root.Tag = GameTags.Enemy;
        root.Layer = EnemyLayer;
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
        });
        var agent = root.AddComponent<NavAgent>(a =>
        {
            a.Radius = radius + 0.1f;
            a.Height = height;
            // A chaser stops short of the player's body; a patrol must stop below its 0.5 m arrival
            // test or it would never reach a waypoint.
            a.StoppingDistance = build.WatchPlayer ? 0.3f : troll ? 1.8f : 1.2f;
            a.Acceleration = troll ? 6f : 10f;
            a.AngularSpeed = troll ? 180f : 360f;
        });
        var animator = root.AddComponent<Animator>(a =>
            a.Controller = troll ? EnemyControllers.Troll() : gunman ? EnemyControllers.Gunman() : EnemyControllers.Fighter());
        root.AddComponent<Villan>();

        var body = w.CreateObject("Body", root.Transform);
        var rig = body.AddComponent<CharacterRig>(r =>
        {
            r.Build = troll ? CharacterBuild.Troll : CharacterBuild.Enemy;
            r.RightHandItem = gunman ? "gun" : troll ? "club" : "sword";
        });
        root.AddComponent<EnemyPoseSync>(p =>
        {
            p.animator = animator;
            p.rig = rig;
        });

        var eyes = w.CreateObject("Eyes", root.Transform);
        eyes.Transform.LocalPosition = new Vector3(0f, height * 0.88f, 0.15f);
        var cone = eyes.AddComponent<FieldOfView>(f =>
        {
            // The partner cone is short and narrow: it holds an enemy back only while a fellow stands
            // in its line of attack, so a ring of enemies around the player does not hold itself forever.
            f.viewRadius = build.WatchPlayer ? 12f : troll ? 3.5f : 2.5f;
            f.viewAngle = build.WatchPlayer ? 110f : 50f;
            f.targetMask = 1 << (build.WatchPlayer ? PlayerLayer : EnemyLayer);
            f.obstacleMask = (1 << GroundLayer) | 1;
            f.meshResolution = 0.3f;
            f.edgeResolveIterations = 4;
            f.edgeDstThreshold = 0.5f;
            f.searchPhase = w.Random.Range(0f, ViewCone.SearchPeriod);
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
        hitbox.Layer = LayerRegistry.IgnoreRaycast;
        // the blade's sweep: from the hand to past the tip, so a swing from attack distance reaches the player
        hitbox.Transform.LocalPosition = new Vector3(0f, height * 0.6f, troll ? 1.6f : 1.15f);
        hitbox.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = troll ? 0.95f : 0.65f;
        });
        hitbox.AddComponent<PlayerDamage>();
        hitbox.SetActive(false);

        var enemy = root.AddComponent<EnemyAI>(e =>
        {
            e.enemyType = build.Kind;
            e.navMeshAgent = agent;
            e.animator = animator;
            e.fieldOfView = cone;
            e.hitbox = hitbox;
            e.isShooterNormal = build.WatchPlayer;
            e.enemyState = build.WatchPlayer ? EnemyAI.EnemyState.Patroling : EnemyAI.EnemyState.Idle;
            e.maxHitForAngry = troll ? 4 : 2;
            e.probability = DefaultProfiles();
            if (troll)
            {
                e.health = 400f;
                e.walkSpeed = 0.9f;
                e.runSpeed = 2.4f;
                e.strafeSpeed = 0.8f;
                e.attackDistance = 2.6f;
                e.walkDistance = 5f;
                e.runDistance = 9f;
                e.dummyDamage = new DamageRecord(60f) { ReactionId = 1 };
            }
            else if (gunman)
            {
                e.health = 80f;
                e.walkSpeed = 1.2f;
                e.runSpeed = 3.5f;
                e.strafeSpeed = 1.2f;
                e.attackDistance = 2f;
                e.walkDistance = 4f;
                e.runDistance = 9f;
                e.fireRate = 0.5f;
                e.maxFire = 3;
                e.dummyDamage = new DamageRecord(15f);
            }
            else
            {
                e.health = 100f;
                e.walkSpeed = 1.4f;
                e.runSpeed = 3.5f;
                e.strafeSpeed = 1.2f;
                e.attackDistance = 1.8f;
                e.walkDistance = 4f;
                e.runDistance = 8f;
                e.dummyDamage = new DamageRecord(25f);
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
        if (gunman) AddGun(w, root, enemy, height);
        if (build.HealthBar) AddHealthBar(w, root, enemy, height);
        enemy.tmp = root.AddComponent<DamageNumberSpawner>(s => s.Offset = new Vector3(0f, height + 0.2f, 0f));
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

        var bullet = w.CreateObject("Bullet", root.Transform);
        bullet.Layer = LayerRegistry.IgnoreRaycast;
        bullet.Transform.LocalScale = new Vector3(0.12f);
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
        bullet.AddComponent<EnemyBullet>(b => b.obstacleMask = (1 << GroundLayer) | 1);
        bullet.SetActive(false);
        enemy.bulletPrefeb = bullet;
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
