/*
 * Assembles the objects behind the simple enemy and companion prefabs, each made by a builder that
 * runs against a World. Body makes what the zombie, gunmen and companions share: root, capsule,
 * navigation agent, animator and drawn rig. The builders then add layers, colliders and effects,
 * and attach the brain after the objects its fields point at. The dummy is built on its own,
 * without agent or animator. Type parameters let the two gunmen share one builder and the two
 * companions another, differing in brain.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Game.AI;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.DamageNumbers;
using Kalvost.Toolkit.Posing;

namespace Kalvost.Game.Content.Enemies;

/// <summary>
/// Templates of the simple enemies and the companions: the zombie (collapses and rises, a companion
/// target), the two pistol gunmen, the training dummy, the gun companion and the close companion.
/// Instantiate one, then set scene values (waypoints, health, the companion's player and zombie list).
/// </summary>
public static class ZombiePrefabs
{
    public static readonly CharacterBuild ZombieLook = new() { Skin = new(0.55f, 0.62f, 0.45f), Shirt = new(0.3f, 0.33f, 0.3f), Trousers = new(0.22f, 0.2f, 0.18f), Hair = new(0.15f, 0.15f, 0.12f), Outfit = CharacterOutfit.Zombie };
    public static readonly CharacterBuild GunmanLook = new() { Skin = new(0.75f, 0.6f, 0.5f), Shirt = new(0.35f, 0.32f, 0.2f), Trousers = new(0.2f, 0.2f, 0.22f), Hair = new(0.1f, 0.08f, 0.05f), Outfit = CharacterOutfit.Gunman };
    public static readonly CharacterBuild DummyLook = new() { Skin = new(0.7f, 0.55f, 0.3f), Shirt = new(0.6f, 0.5f, 0.3f), Trousers = new(0.5f, 0.4f, 0.25f), Hair = new(0.6f, 0.5f, 0.3f) };
    /// <summary>
    /// The look is 1.65 tall, but Body gives every character the same 1.8 capsule and agent, so a
    /// changed height here does not alter collision or navigation.
    /// </summary>
    public static readonly CharacterBuild MailaLook = new() { Height = 1.65f, Shirt = new(0.55f, 0.2f, 0.45f), Hair = new(0.15f, 0.08f, 0.05f), Outfit = CharacterOutfit.Companion };


    // Controllers are immutable: every copy of a kind plays the same one, so a horde shares its states and transitions.
    private static readonly Lazy<AnimatorController> s_zombieController = new(ZombieControllers.Zombie);
    private static readonly Lazy<AnimatorController> s_gunmanController = new(ZombieControllers.PistolGunman);
    /// <summary>
    /// Lazy makes the controller at the first read of Value, and both companion prefabs then play
    /// that one instance.
    /// </summary>
    private static readonly Lazy<AnimatorController> s_companionController = new(ZombieControllers.Companion);

    public static Prefab Zombie { get; } = new("Zombie", BuildZombie);

    public static Prefab PistolGunman { get; } = new("Pistol gunman", w => BuildGunman<ShootingAI>(w, "Pistol gunman"));

    public static Prefab CloseGunman { get; } = new("Close gunman", w => BuildGunman<ZombieAI1>(w, "Close gunman"));

    public static Prefab Dummy { get; } = new("Training dummy", BuildDummy);

    public static Prefab GunCompanion { get; } = new("Gun companion", w => BuildCompanion<FollowAI>(w, "Gun companion", CharacterPresets.Companion, HeldItemModels.Rifle));

    public static Prefab CloseCompanion { get; } = new("Maila", w => BuildCompanion<Maila>(w, "Maila", MailaLook, HeldItemModels.Sword));

    /// <summary>
    /// Sets neither tag nor layer, so each caller must. The zombie and gunmen have one-layer
    /// controllers and keep the default overrideLayer; companions pass CompanionUpperLayer so that
    /// their upper-body poses can replace the base pose.
    /// </summary>
    private static GameObject Body(World w, string name, CharacterBuild look, string? item, AnimatorController controller, out Animator animator, out CharacterRig rig, int overrideLayer = -1)
    {
        var root = w.CreateObject(name);
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.35f;
            c.Height = 1.8f;
            // Half the height, so the capsule spans 0 to 1.8 and the root's origin lies at the
            // feet.
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        root.AddComponent<NavAgent>(a =>
        {
            // Slightly wider than the 0.35 capsule, which leaves 0.05 between the body and what
            // the agent steers around.
            a.Radius = 0.4f;
            a.Height = 1.8f;
            a.StoppingDistance = 0.3f;
            a.Acceleration = 12f;
            a.AngularSpeed = 360f;
        });
        animator = root.AddComponent<Animator>(a => a.Controller = controller);
        var bodyObject = w.CreateObject("Body", root.Transform);
        var r = rig = bodyObject.AddComponent<CharacterRig>(c =>
        {
            c.Build = look;
            c.RightHandItem = item;
        });
        // A lambda cannot capture an out parameter, so the animator and rig are handed to the pose
        // component through the locals a and r.
        var a = animator;
        root.AddComponent<AnimatorRigPose>(p =>
        {
            p.Animator = a;
            p.Rig = r;
            p.OverrideLayer = overrideLayer;
        });
        return root;
    }

    private static GameObject BuildZombie(World w)
    {
        var root = Body(w, "Zombie", ZombieLook, null, s_zombieController.Value, out var animator, out var rig);
        root.Tag = GameTags.Enemy;
        root.Layer = GameLayers.Enemy;
        root.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
            r.Mass = 70f;
        });
        // the collider ZombieAI switches back on when it wakes: the grab that hurts the player
        var grab = w.CreateObject("Grab", root.Transform);
        // Keeps the grab sphere from being seen by view cones or blocking their rays.
        grab.Layer = GameLayers.IgnoreRaycast;
        grab.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.6f);
        grab.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            s.Radius = 0.45f;
        });
        root.AddComponent<Villan>();
        root.AddComponent<IAmZombie>(z =>
        {
            z.health = 60;
            z.hitDamage = 10;
        });
        // the body rises through its get-up once the animation is back on
        var ragdoll = root.AddComponent<RagdollHelper>();
        // None of the bool states leads to GetUp, so it has to be played by name, on layer 0 from
        // its start. Its event at 0.95 of 1.6 s, about 1.52 s in, calls GotUpp; ZombieBite does
        // nothing while gotUp is false.
        ragdoll.OnAnimationBack.AddListener(() => animator.Play(ZombieControllers.GetUpState, 0, 0f));
        // Draws the fall while the animator is disabled. With the default 0.8 s, the knock-down
        // pose is half played after 0.4 s and then held at its end.
        root.AddComponent<LimpBodyPose>(p =>
        {
            p.Animator = animator;
            p.Rig = rig;
            p.PoseName = PoseNames.KnockDown;
        });
        var zombie = root.AddComponent<ZombieAI>(z =>
        {
            z.CurrentHealth = 50;
            z.NavSpeed = 2.6f;
            z.anim = animator;
        });
        // Must sit on the same object as ZombieAI, because its Start finds the brain with
        // GetComponent.
        root.AddComponent<ZombieBite>();
        root.AddComponent<SimpleEnemyReceiver>();
        root.AddComponent<DamageNumberSpawner>(s => s.Offset = new Vector3(0f, 2f, 0f));
        return root;
    }

    /// <summary>
    /// T is the brain, either ShootingAI or ZombieAI1. The controller's events call instBullet and
    /// navmeshTrue, named from Gunman, hence the constraint.
    /// </summary>
    private static GameObject BuildGunman<T>(World w, string name) where T : Gunman, new()
    {
        var root = Body(w, name, GunmanLook, HeldItemModels.Pistol, s_gunmanController.Value, out var animator, out var rig);
        root.Tag = GameTags.Enemy;
        root.Layer = GameLayers.Enemy;
        // the trigger that notices a player walking into the gunman
        root.AddComponent<SphereCollider>(s =>
        {
            s.IsTrigger = true;
            // Reaches 0.85 beyond the 0.35 body capsule, so the trigger is entered before the
            // bodies touch.
            s.Radius = 1.2f;
            s.Center = new Vector3(0f, 0.9f, 0f);
        });
        root.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        root.AddComponent<Villan>();
        root.AddComponent<LimpBodyPose>(p =>
        {
            p.Animator = animator;
            p.Rig = rig;
            p.PoseName = PoseNames.Death;
        });
        // This capsule spans 0.05 to 1.75 at radius 0.3, just inside the body's own. It is a
        // separate object because the brain receives it in its colliders list.
        var hurtBox = w.CreateObject("HurtBox", root.Transform);
        hurtBox.Layer = GameLayers.Enemy;
        hurtBox.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.7f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        // the player's shots land on the body and on the hurt box
        root.AddComponent<SimpleEnemyReceiver>();
        hurtBox.AddComponent<SimpleEnemyReceiver>();
        var spawn = w.CreateObject("BulletSpawn", root.Transform);
        spawn.Transform.LocalPosition = new Vector3(0.25f, 1.35f, 0.6f);
        // An inactive template owned by this gunman, with its own damage record of 8. The sphere's
        // radius of 0.5 scaled by 0.1 gives a bullet 0.05 in radius.
        var bullet = EnemyPrefabs.Bullet(w, root.Transform, 0.1f, new Kalvost.Toolkit.Character.Damage.DamageRecord(8f));
        root.AddComponent<T>(g =>
        {
            g.Health = 60;
            g.anim = animator;
            g.bulletSpawnPoint = spawn.Transform;
            g.bullet = bullet;
            g.colliders = new[] { hurtBox };
        });
        return root;
    }

    /// <summary>
    /// A standing target: it skips Body, so it has no navigation agent and no animator to drive its
    /// rig.
    /// </summary>
    private static GameObject BuildDummy(World w)
    {
        var root = w.CreateObject("Training dummy");
        root.Tag = GameTags.Enemy;
        root.Layer = GameLayers.Enemy;
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.35f;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        // a trigger touches a collider only where a body moves
        root.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
        w.CreateObject("Body", root.Transform).AddComponent<CharacterRig>(c => c.Build = DummyLook);
        var fire = w.CreateObject("Fire", root.Transform);
        fire.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        fire.AddComponent<ParticleEmitter>(p =>
        {
            p.Preset = ParticlePreset.Fire;
            p.Looping = true;
        });
        // The emitter loops, so the whole object stays inactive until it is wanted; the brain gets
        // the object, not the emitter.
        fire.SetActive(false);
        var sparks = w.CreateObject("HitSparks", root.Transform);
        sparks.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.2f);
        var hit = sparks.AddComponent<ParticleEmitter>(p =>
        {
            p.Preset = ParticlePreset.Blood;
            p.Looping = false;
            // With no rate and no looping the emitter gives off no steady stream; it is handed to
            // the brain as its hit effect.
            p.Rate = 0f;
            p.Lifetime = 0.5f;
            p.MaxParticles = 48;
        });
        var numbers = root.AddComponent<DamageNumberSpawner>(s => s.Offset = new Vector3(0f, 2f, 0f));
        root.AddComponent<DummyShotReceiver>();
        root.AddComponent<zDummyAi>(d =>
        {
            d.fireParticle = fire;
            d.hitEffect = hit;
            d.tmp = numbers;
        });
        return root;
    }

    private static GameObject BuildCompanion<T>(World w, string name, CharacterBuild look, string item) where T : Companion, new()
    {
        var root = Body(w, name, look, item, s_companionController.Value, out _, out _, ZombieControllers.CompanionUpperLayer);
        // Puts companions in the target mask of enemies that watch for the player. No Player tag
        // is set here, so a lookup by that tag, such as ZombieBite's, does not find them through
        // this builder.
        root.Layer = GameLayers.Player;
        var weapon = w.CreateObject("Weapon", root.Transform);
        var carry = w.CreateObject("CarryHolder", root.Transform);
        carry.Transform.LocalPosition = new Vector3(0.2f, 1.1f, 0.1f);
        // The brain gets both holders as places for the weapon to follow: this one is 0.25 higher
        // and 0.35 further forward than the carry holder.
        var shooting = w.CreateObject("ShootingHolder", root.Transform);
        shooting.Transform.LocalPosition = new Vector3(0.2f, 1.35f, 0.45f);
        // A child of the weapon, so the flash moves and turns with it.
        var muzzle = w.CreateObject("Muzzle", weapon.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        muzzle.AddComponent<ParticleEmitter>(p =>
        {
            p.Preset = ParticlePreset.MuzzleFlash;
            p.Looping = true;
            // At 60 a second and 0.08 s of life about 5 particles are alive at once, well under
            // the cap of 16. The stream runs while the object is active, so it starts switched off
            // below.
            p.Rate = 60f;
            p.Lifetime = 0.08f;
            p.MaxParticles = 16;
        });
        muzzle.SetActive(false);
        var audio = root.AddComponent<Kalvost.Engine.Audio.AudioSource>(a => a.PlayOnAwake = false);
        // Added last because its fields take the weapon, holders, muzzle and audio source made
        // above.
        root.AddComponent<T>(c =>
        {
            c.rifle = weapon.Transform;
            c.rifleTransFollow = carry.Transform;
            c.rifleTransShooting = shooting.Transform;
            c.rifleMuzzle = muzzle;
            c.audioSource = audio;
            c.maxDistanceToStop = 1.2f;
            c.maxDistanceToRun = 5f;
            c.dumpingInputVerticalWalk = 0.5f;
            c.dumpingInputVerticalRun = 1f;
            c.navmeshSpeedSensitivityForWalk = 2.2f;
            c.navmeshSpeedSensitivityForRun = 5f;
            c.targetZombieDistance = 12f;
            c.ikActive = false;
        });
        return root;
    }
}
