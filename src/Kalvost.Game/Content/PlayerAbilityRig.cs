/*
 * Equips the player with its special abilities in two steps. Controller describes the animator
 * states, whose events call methods by name, and is needed when the character is created; Build
 * later hangs the matching objects on the finished character and hands them to CustomSensor,
 * ParticleOnOff and PlayerStates. Those three components must already be on the root, as
 * PlayerFactory arranges. The ability objects, cameras, glows and armour pieces are made once and
 * left inactive, so that the components holding them can switch them on when needed.
 */
using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.AI;
using Kalvost.Game.Level;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Animation;

namespace Kalvost.Game.Content;

/// <summary>
/// The player's ability pieces: the animator states whose events drive rage, force, the dragon and
/// the combo; the grab point and close-up camera of the combo; the force box; the dragon's breath and
/// camera; the armour of the upgrade table.
/// </summary>
public static class PlayerAbilityRig
{
    /// <summary>
    /// These name states, not parameters. Rage and dragon happen to share their text with their
    /// triggers, but the force state is started by the trigger "force" and the combo by WeakAttack
    /// together with Combo.
    /// </summary>
    public const string RageState = "RageMode";
    public const string ForceState = "ForcePush";
    public const string DragonState = "DragonPower";
    public const string ComboState = "ComboFive";

    /// <summary>Seconds the finishing combo holds its enemy.</summary>
    public const float ComboSeconds = 2.4f;

    /// <summary>The shared character controller with the ability parameters and states.</summary>
    public static AnimatorController Controller() => CharacterAnimatorControllers.CreateDefault("Player", extend: (b, l) =>
    {
        // The transitions below read Combo and the three triggers. WeakAttack and IsDead are not
        // declared here, so they must come from the shared controller.
        b.Bool("Rage").Bool("Combo").Int("AttackRandom").Trigger("RageMode").Trigger("DragonPower").Trigger("force");
        const string home = CharacterAnimatorControllers.Locomotion;
        // The events run in order: lock, rage, unlock. The unlock is also tied to leaving the
        // state, so StaticOnRageOFF should tolerate being called twice in one run.
        l.State(RageState, s => s.Length(1.2f).Pose(PoseNames.Action)
            .Event(0.05f, nameof(CustomSensor.StaticOnRageON)).Event(0.5f, nameof(CustomSensor.RageOnAnim)).Event(0.95f, nameof(CustomSensor.StaticOnRageOFF))
            // cut short (a hit, an idle), its last event never comes: leaving the state unlocks the sword
            .Behaviour<ANimationEndCall>(e => e.Function = nameof(CustomSensor.StaticOnRageOFF))
            .Transition(home, t => t.ExitTime(1f).Duration(0.1f)));
        // The push hangs on this single event, with no call on leaving: if the state is cut short
        // before it, forceOn does not run.
        l.State(ForceState, s => s.Length(0.9f).Pose(PoseNames.Attack3).Event(0.45f, nameof(CustomSensor.forceOn))
            .Transition(home, t => t.ExitTime(1f).Duration(0.1f)));
        l.State(DragonState, s => s.Length(3f).Pose(PoseNames.Action).Event(0.98f, nameof(ParticleOnOff.DragonEnd))
            // cut short, the breath and its camera still go when the state is left
            .Behaviour<ANimationEndCall>(e => e.Function = nameof(ParticleOnOff.DragonEnd))
            .Transition(home, t => t.ExitTime(1f).Duration(0.1f)));
        // The event at 0 reaches RandomTest, which Build adds to the root. ComboSeconds is the
        // state's length, so changing it changes how long the combo plays.
        l.State(ComboState, s => s.Length(ComboSeconds).Pose(PoseNames.Attack2).Event(0f, nameof(RandomTest.Changed))
            .Behaviour<ANimationEndCall>()
            .Transition(home, t => t.ExitTime(1f).Duration(0.1f)));
        // Both conditions must hold, so a weak attack without Combo does not lead here. Barring a
        // transition to itself keeps another weak attack from restarting the combo while it plays.
        l.AnyState(ComboState, t => t.If("WeakAttack").If("Combo").CanTransitionToSelf(false).Duration(0.05f));
        // The IsDead condition on this and the next two transitions keeps a trigger from starting
        // an ability on a dead player.
        l.AnyState(RageState, t => t.If("RageMode").IfNot(CharacterAnimatorParameters.IsDead).Duration(0.05f));
        l.AnyState(ForceState, t => t.If("force").IfNot(CharacterAnimatorParameters.IsDead).Duration(0.05f));
        l.AnyState(DragonState, t => t.If("DragonPower").IfNot(CharacterAnimatorParameters.IsDead).Duration(0.05f));
    });

    /// <summary>
    /// Call once per player, after CustomSensor, ParticleOnOff and PlayerStates have been added to
    /// the root. The lookups only silence the null warning, so a missing component fails at the
    /// first assignment to it.
    /// </summary>
    public static void Build(SceneBuildContext ctx, CharacterParts parts)
    {
        var w = ctx.World;
        var root = parts.Root;
        var sensor = root.GetComponent<CustomSensor>()!;
        var powers = root.GetComponent<ParticleOnOff>()!;
        root.AddComponent<RandomTest>(r => r.animator = parts.Animator);

        // A spot 1.1 ahead of the player, turned by 180 degrees, so that whatever takes this pose
        // faces the player.
        var hold = ctx.CreateObject("EnemyPos", root.Transform);
        hold.Transform.LocalPosition = new Vector3(0f, 0f, 1.1f);
        hold.Transform.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        sensor.EnemyPos = hold.Transform;

        var closeUp = ctx.CreateObject("ComboOneCam", root.Transform);
        // Depth 5 ranks this camera above the dragon camera at 4.
        closeUp.AddComponent<Camera>(c => { c.Depth = 5f; c.FieldOfView = 45f; c.FarClip = 60f; });
        closeUp.AddComponent<ComboCloseUp>(c => c.Player = root.Transform);
        closeUp.SetActive(false);
        sensor.ComboOneCam = closeUp;

        var force = ctx.CreateObject("Force", root.Transform);
        // With this offset and scale a unit box reaches from 0.5 behind the player to 5.5 ahead
        // (2.5 ± 3) and 3 to either side.
        force.Transform.LocalPosition = new Vector3(0f, 1f, 2.5f);
        force.Transform.LocalScale = new Vector3(6f, 3f, 6f);
        force.AddComponent<Force>();
        force.SetActive(false);
        sensor.Force = force;

        var dragon = ctx.CreateObject("DragonParticle", root.Transform);
        dragon.Transform.LocalPosition = new Vector3(0f, 1.4f, 1f);
        // particles leave along the emitter's up: tipped forward, the breath goes where the player faces
        var flame = ctx.CreateObject("DragonFlame", dragon.Transform);
        flame.Transform.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        flame.AddComponent<ParticleEmitter>(e =>
        {
            e.Preset = ParticlePreset.Fire;
            // At speed 9 for 0.9 seconds a particle travels about 8.1, which matches the 8 long
            // hit box below. Change speed, lifetime and box together.
            e.Rate = 240f;
            e.Lifetime = 0.9f;
            e.StartSpeed = 9f;
            e.StartSize = 0.6f;
            e.EndSize = 1.4f;
            e.SpreadAngle = 12f;
            e.StartColor = new Color(1f, 0.55f, 0.1f);
        });
        var breath = ctx.CreateObject("DragonBreath", dragon.Transform);
        // Centred 4 ahead with a length of 8, the box starts at the dragon object and ends 8 in
        // front of it, which is 1 to 9 ahead of the player.
        breath.Transform.LocalPosition = new Vector3(0f, 0f, 4f);
        breath.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(4f, 3f, 8f); });
        // Kinematic and without gravity, the body moves with its parent instead of falling or
        // being pushed.
        breath.AddComponent<Rigidbody>(r => { r.IsKinematic = true; r.UseGravity = false; });
        breath.AddComponent<DragonHit>();
        dragon.SetActive(false);
        powers.DragonParticle = dragon;

        var dragonCam = ctx.CreateObject("DragonCam", root.Transform);
        dragonCam.Transform.LocalPosition = new Vector3(3.5f, 2.6f, -2.5f);
        // The direction is the aim point minus the camera position: (0, 1.2, 4) - (3.5, 2.6, -2.5)
        // = (-3.5, -1.4, 6.5). Moving the camera means recomputing it.
        dragonCam.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(-3.5f, -1.4f, 6.5f));
        dragonCam.AddComponent<Camera>(c => { c.Depth = 4f; c.FieldOfView = 55f; c.FarClip = 80f; });
        dragonCam.SetActive(false);
        powers.CamObject = dragonCam;

        powers.FireParticles = new[] { WeaponGlow(ctx, root.Transform, "FireGlow", new Color(1f, 0.5f, 0.1f)) };
        powers.PoisonParticles = new[] { WeaponGlow(ctx, root.Transform, "PoisonGlow", new Color(0.4f, 1f, 0.3f)) };

        UpgradeTable(ctx, root, parts);
    }

    /// <summary>
    /// Makes a small flame at a fixed place on the root, to the right and in front of the body; it
    /// does not follow the animated hand. Particles drift about 0.4 (0.8 * 0.5 s) while shrinking.
    /// </summary>
    private static GameObject WeaponGlow(SceneBuildContext ctx, Transform root, string name, Color color)
    {
        var glow = ctx.CreateObject(name, root);
        glow.Transform.LocalPosition = new Vector3(0.35f, 1.1f, 0.5f);
        glow.AddComponent<ParticleEmitter>(e =>
        {
            e.Preset = ParticlePreset.Fire;
            e.Rate = 60f;
            e.Lifetime = 0.5f;
            e.StartSpeed = 0.8f;
            e.StartSize = 0.25f;
            e.EndSize = 0.05f;
            e.StartColor = color;
        });
        glow.SetActive(false);
        return glow;
    }

    /// <summary>Four upgrade levels: bare, pauldrons, a helmet, a breastplate; each stores a larger damage bonus.</summary>
    private static void UpgradeTable(SceneBuildContext ctx, GameObject root, CharacterParts parts)
    {
        var steel = new Color(0.62f, 0.64f, 0.7f);
        var pauldrons = Armour(ctx, root.Transform, "Pauldrons", new Vector3(0f, 1.45f, 0f), new Vector3(0.75f, 0.14f, 0.3f), steel);
        var helmet = Armour(ctx, root.Transform, "Helmet", new Vector3(0f, 1.78f, 0f), new Vector3(0.26f, 0.2f, 0.28f), steel);
        var plate = Armour(ctx, root.Transform, "Breastplate", new Vector3(0f, 1.2f, 0.12f), new Vector3(0.45f, 0.4f, 0.1f), new Color(0.75f, 0.6f, 0.25f));
        // Created without a parent, since it serves as a template for PlayerStates rather than as
        // part of the player; kept inactive, it emits nothing itself.
        var sparkle = ctx.CreateObject("UpgradeSparkle");
        sparkle.AddComponent<ParticleEmitter>(e =>
        {
            e.Preset = ParticlePreset.Fire;
            e.Rate = 120f;
            e.Lifetime = 0.8f;
            e.StartSpeed = 2f;
            e.StartSize = 0.2f;
            e.EndSize = 0.02f;
            e.StartColor = new Color(1f, 0.9f, 0.4f);
        });
        sparkle.SetActive(false);
        var states = root.GetComponent<PlayerStates>()!;
        states.ParticlesPrefab = sparkle;
        states.PrefabInstPoint = root.Transform;
        // Each level puts each of the three pieces in exactly one of its two lists, so a level
        // gives the full look whatever was worn before. A new piece must be listed in all four.
        // Each step adds 5 damage and 100 health, and the first level's 1000 equals the maximum
        // health PlayerFactory sets.
        states.upgrades = new[]
        {
            new PlayerStates.UpgradeSystem { armourToOFF = new[] { pauldrons, helmet, plate }, DamageUpgrade = 0f, Health = 1000 },
            new PlayerStates.UpgradeSystem { armourToON = new[] { pauldrons }, armourToOFF = new[] { helmet, plate }, DamageUpgrade = 5f, Health = 1100 },
            new PlayerStates.UpgradeSystem { armourToON = new[] { pauldrons, helmet }, armourToOFF = new[] { plate }, DamageUpgrade = 10f, Health = 1200 },
            new PlayerStates.UpgradeSystem { armourToON = new[] { pauldrons, helmet, plate }, DamageUpgrade = 15f, Health = 1300 },
        };
        _ = parts;
    }

    /// <summary>
    /// Makes one piece as a scaled cube under the root, so it moves with the player as a whole and
    /// not with single limbs. It starts inactive, leaving the upgrade level to decide what shows.
    /// </summary>
    private static GameObject Armour(SceneBuildContext ctx, Transform root, string name, Vector3 at, Vector3 size, Color color)
    {
        var go = ctx.CreateObject(name, root);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = PrimitiveShape.Cube;
        r.Material = new Material(name, color);
        go.SetActive(false);
        return go;
    }
}
