/*
 * Builds a playable test scene entirely in code: Create wraps a build callback in a scene
 * definition, and Build fills the world when that callback runs. Build first registers the dummy's
 * tag and binds missing keys, then lays out the static yard, ladder, pit and dummy, then makes the
 * player, and last the camera and HUD, which need the player's parts. One input source and one set
 * of input names are shared by the player, its emote component and the camera. Positions hang on a
 * few shared constants, with the ground's top at height 0, and item ids tie the item list to the
 * controls.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Toolkit.Character.Actions;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Camera;
using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Input;
using Kalvost.Toolkit.Character.Items;
using Kalvost.Toolkit.Character.Shooter;
using Kalvost.Toolkit.DamageNumbers;
using Kalvost.Toolkit.Posing;
using Color = Kalvost.Engine.Mathematics.Color;

namespace Kalvost.Toolkit.Character.Sandbox;

/// <summary>
/// The character test scene: a keyboard-and-mouse player on a yard with a ramp, steps and a wall,
/// a ladder up to a platform, a training dummy that shows damage numbers, a sword and a pistol
/// with reserve rounds, and a spike pit that kills (the player comes back 3 s later).
/// Keys (in a world without a game's key table): WASD move, mouse look, X jump, Left Alt roll,
/// Shift sprint, C crouch, E climb/act, 1 sword, 2 pistol, 3 empty hands, left mouse attack/shoot,
/// right mouse block/aim, F strong attack, R reload, T more rounds, G wave, Q or middle mouse lock on.
/// In a game's world it reads the game's names and keys.
/// </summary>
public static class CharacterSandbox
{
    public const string SceneName = "CharacterSandbox";
    public const int SwordId = 1;
    public const int PistolId = 2;
    public const int PistolAmmoId = 3;
    /// <summary>
    /// Lives in a separate id space from the item ids above, although its value equals PistolId.
    /// The pistol's WeaponId and the ammo item's AmmoWeaponId both take it, and they have to stay
    /// equal for the rounds to belong to this gun.
    /// </summary>
    public const int PistolWeaponId = 2;

    /// <summary>The training dummy's look: green skin, a red shirt.</summary>
    public static readonly CharacterBuild DummyBuild = new() { Skin = new(0.45f, 0.6f, 0.35f), Shirt = new(0.45f, 0.15f, 0.12f), Trousers = new(0.3f, 0.25f, 0.2f), Hair = new(0.1f, 0.1f, 0.1f) };

    /// <summary>
    /// Shared by the player's creation, its respawn component and the camera's starting place, so
    /// moving it moves all three.
    /// </summary>
    public static readonly Vector3 SpawnPoint = new(0f, 0f, -4f);
    public static readonly Vector3 DummyPosition = new(3f, 0f, 2f);
    public static readonly Vector3 PitCentre = new(-6f, 0f, 2f);
    /// <summary>
    /// The platform, rails, triggers and match points are all offsets from this point, so the whole
    /// ladder moves with it.
    /// </summary>
    public static readonly Vector3 LadderFoot = new(6f, 0f, 8f);
    /// <summary>
    /// Height of the platform's walking surface, not of its centre: the slab is 1 thick and centred
    /// at 4 - 0.5 = 3.5, which puts its top at 4. The ladder's length and its top trigger derive
    /// from it too.
    /// </summary>
    public const float PlatformHeight = 4f;

    /// <summary>Tag of what the lock-on picks (the dummy).</summary>
    public const string DummyTag = "Enemy";

    /// <summary>The scene, reading <paramref name="names"/> (the toolkit's own when null).</summary>
    public static SceneDefinition Create(CharacterInputNames? names = null)
    {
        var n = names ?? new CharacterInputNames();
        // The lambda captures n, so each build from this definition reads the same names object.
        return new(SceneName, ctx => Build(ctx, n));
    }

    /// <summary>
    /// Binds the sandbox's keys to the names the world's key map lacks, so it runs alone; names a
    /// game's table already binds keep the game's keys.
    /// </summary>
    public static void BindKeys(InputState input, CharacterInputNames names)
    {
        var map = input.KeyMap;
        void Axis(string name, AxisBinding binding)
        {
            // Each name is checked by itself, so a game that binds only some of them keeps those
            // and gets the defaults for the rest.
            if (!map.TryGetAxis(name, out _)) map.BindAxis(name, binding);
        }
        void Button(string name, params KeyCode[] keys)
        {
            if (!map.TryGetButton(name, out _)) map.BindButton(name, keys);
        }
        // The first key list is the left or back direction and the second the right or forward
        // one; swapping them would reverse the movement.
        Axis(names.Horizontal, new AxisBinding([KeyCode.A, KeyCode.LeftArrow], [KeyCode.D, KeyCode.RightArrow]));
        Axis(names.Vertical, new AxisBinding([KeyCode.S, KeyCode.DownArrow], [KeyCode.W, KeyCode.UpArrow]));
        Axis(names.LookX, new AxisBinding(MouseAxis.X));
        Axis(names.LookY, new AxisBinding(MouseAxis.Y));
        Button(names.Jump, KeyCode.X);
        Button(names.Roll, KeyCode.LeftAlt);
        Button(names.Sprint, KeyCode.LeftShift);
        Button(names.Crouch, KeyCode.C);
        Button(names.Strafe, KeyCode.Z);
        Button(names.Attack, KeyCode.Mouse0);
        Button(names.StrongAttack, KeyCode.F);
        Button(names.Block, KeyCode.Mouse1);
        Button(names.Reload, KeyCode.R);
        Button(names.Action, KeyCode.E);
        Button(names.LockOn, KeyCode.Q, KeyCode.Mouse2);
        Button(names.Emote, KeyCode.G);
    }

    private static void Build(SceneBuildContext ctx, CharacterInputNames names)
    {
        var w = ctx.World;
        // Has to come before BuildDummy, which assigns the tag. The check avoids registering it
        // again in a world that already knows it.
        if (!w.Tags.IsRegistered(DummyTag)) w.Tags.Register(DummyTag);
        var input = w.GetOrAddSystem<InputState>();
        BindKeys(input, names);
        var source = new InputStateSource(input);

        var sun = ctx.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.CastShadows = true; });

        // The box is 1 thick and centred at -0.5, so its top lies at height 0, the level every
        // other piece is placed against.
        Solid(ctx, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), new Color(0.35f, 0.45f, 0.3f));
        Solid(ctx, "Wall", new Vector3(-3f, 1.5f, 12f), new Vector3(12f, 3f, 0.5f), new Color(0.6f, 0.55f, 0.5f));
        // The two steps meet at z = 8 and rise 0.2 each: this one covers z 6 to 8 with its top at
        // 0.2, the next z 8 to 9 with its top at 0.4.
        Solid(ctx, "Step1", new Vector3(-3f, 0.1f, 7f), new Vector3(2f, 0.2f, 2f), new Color(0.5f, 0.5f, 0.55f));
        Solid(ctx, "Step2", new Vector3(-3f, 0.2f, 8.5f), new Vector3(2f, 0.4f, 1f), new Color(0.5f, 0.5f, 0.55f));
        // Tilting a 6 long slab by 18 degrees lifts one end and lowers the other by 3 × sin 18° ≈
        // 0.93. Around the centre height of 0.9, with half the thickness added, the top surface
        // runs from about 0.12 to about 1.97, so the low end is close to the ground.
        Solid(ctx, "Ramp", new Vector3(-9f, 0.9f, 8f), new Vector3(3f, 0.3f, 6f), new Color(0.55f, 0.5f, 0.4f), MathUtil.Euler(-18f, 0f, 0f));
        BuildLadder(ctx);
        BuildPit(ctx);
        BuildDummy(ctx);

        var parts = BuildPlayer(ctx, source, names);
        // The camera targets the player's root, so the player must exist first; the lines after
        // this hand the finished camera back to the parts that refer to it.
        var cam = BuildCamera(ctx, parts, source, names);
        parts.Controller.RotationReference = cam.Transform;
        // The melee input takes a camera rig only when it is the shooter variant, and the shooter
        // part is optional, hence the two tests.
        if (parts.MeleeInput is ShooterMeleeInput smi) smi.CameraRig = cam;
        if (parts.Shooter is { } s) s.CameraRig = cam;
        parts.LockOn.CameraRig = cam;
        BuildHud(ctx, parts);
        parts.LockOn.TargetTag = DummyTag;
    }

    /// <summary>
    /// Makes a box collider with a matching cube. The size goes to the collider's Size and to the
    /// scale of a child mesh, never to the parent's scale, which would multiply the collider's size
    /// by itself. Rotation sits on the parent, so collider and mesh turn together.
    /// </summary>
    private static GameObject Solid(SceneBuildContext ctx, string name, Vector3 centre, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var go = ctx.CreateObject(name);
        go.Transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        go.AddComponent<BoxCollider>(b => b.Size = size);
        var visual = ctx.CreateObject(name + "Mesh", go.Transform);
        visual.Transform.LocalScale = size;
        visual.AddComponent<MeshRenderer>(m => { m.Shape = PrimitiveShape.Cube; m.Material = new Material(name, color); m.IsStatic = true; });
        return go;
    }

    private static void BuildLadder(SceneBuildContext ctx)
    {
        var foot = LadderFoot;
        Solid(ctx, "Platform", new Vector3(foot.X, PlatformHeight - 0.5f, foot.Z + 3f), new Vector3(4f, 1f, 4f), new Color(0.45f, 0.4f, 0.35f));
        var rails = ctx.CreateObject("LadderRails");
        // The rails are 0.1 thick and centred 0.95 behind the foot, so they end at z = 9, exactly
        // where the platform (centre z 11, depth 4) begins. They get no collider; climbing goes
        // through the triggers below.
        rails.Transform.Position = new Vector3(foot.X, PlatformHeight / 2f, foot.Z + 0.95f);
        var railMesh = ctx.CreateObject("LadderMesh", rails.Transform);
        railMesh.Transform.LocalScale = new Vector3(0.8f, PlatformHeight, 0.1f);
        railMesh.AddComponent<MeshRenderer>(m => { m.Shape = PrimitiveShape.Cube; m.Material = new Material("Ladder", new Color(0.5f, 0.3f, 0.15f)); });

        // Makes one end of the ladder. The positions passed in are world positions, set on
        // children after the parent is placed, so moving the trigger box's centre argument leaves
        // the match and exit points where they are. With a null exitAt, ExitTarget is left unset.
        LadderTrigger Trigger(string name, Vector3 centre, Vector3 size, string enter, string exit, Vector3 onLadder, Vector3? exitAt)
        {
            var go = ctx.CreateObject(name);
            go.Transform.Position = centre;
            go.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = true; });
            var match = ctx.CreateObject(name + "Match", go.Transform);
            match.Transform.Position = onLadder;
            var t = go.AddComponent<LadderTrigger>(l => { l.PlayAnimation = enter; l.ExitAnimation = exit; l.MatchTarget = match.Transform; });
            if (exitAt is { } p)
            {
                var e = ctx.CreateObject(name + "Exit", go.Transform);
                e.Transform.Position = p;
                t.ExitTarget = e.Transform;
            }
            return t;
        }
        // The box stands on the ground, covering heights 0 to 2 and z 7.9 to 8.9. The match point
        // at z 8.6 is 0.3 in front of the rails' near face.
        Trigger("LadderBottom", foot + new Vector3(0f, 1f, 0.4f), new Vector3(1.2f, 2f, 1f),
            CharacterAnimatorParameters.EnterLadderBottom, CharacterAnimatorParameters.ExitLadderBottom, foot + new Vector3(0f, 0.05f, 0.6f), null);
        // The box covers heights 4.2 to 5.4, above the platform's top, while its match point is
        // down on the ladder at 4 - 1.6 = 2.4. The exit point at z = 10 is 1 past the platform's
        // edge, so the character ends up on solid floor.
        Trigger("LadderTop", foot + new Vector3(0f, PlatformHeight + 0.8f, 0.6f), new Vector3(1.2f, 1.2f, 1f),
            CharacterAnimatorParameters.EnterLadderTop, CharacterAnimatorParameters.ExitLadderTop, foot + new Vector3(0f, PlatformHeight - 1.6f, 0.6f),
            foot + new Vector3(0f, PlatformHeight, 2f));
    }

    private static void BuildPit(SceneBuildContext ctx)
    {
        var pit = ctx.CreateObject("SpikePit");
        // Despite the name there is no hole: the trigger box rises from height 0 to 1 above the
        // ground over a 3 by 3 area, and the spike mesh is a slab on the floor from 0 to 0.1. Four
        // times the damage of 25 equals the player's MaxHealth of 100.
        pit.Transform.Position = PitCentre + new Vector3(0f, 0.5f, 0f);
        pit.AddComponent<BoxCollider>(b => { b.Size = new Vector3(3f, 1f, 3f); b.IsTrigger = true; });
        pit.AddComponent<SandboxHazard>(h => { h.Damage = 25f; h.Interval = 0.5f; });
        var mesh = ctx.CreateObject("SpikesMesh", pit.Transform);
        mesh.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
        mesh.Transform.LocalScale = new Vector3(3f, 0.1f, 3f);
        mesh.AddComponent<MeshRenderer>(m => { m.Shape = PrimitiveShape.Cube; m.Material = new Material("Spikes", new Color(0.6f, 0.1f, 0.1f), new Color(0.3f, 0f, 0f)); });
    }

    /// <summary>The floating number template: a world-space canvas with a label, shown by copies only.</summary>
    public static GameObject BuildDamageNumberTemplate(World world, Transform? parent = null)
    {
        var root = world.CreateObject("DamageNumber", parent);
        root.AddComponent<Canvas>(c =>
        {
            c.RenderMode = CanvasRenderMode.WorldSpace;
            c.WorldScale = 3f;
            c.SizeDelta = new Vector2(120f, 40f);
            c.Projector = ScreenProjection.For(world);
        });
        var label = world.CreateObject("Text", root.Transform).AddComponent<Text>(t =>
        {
            t.FontSize = 28;
            t.Alignment = TextAnchor.MiddleCenter;
        });
        label.Stretch();
        root.AddComponent<DamageNumber>(n => { n.Label = label; n.Lifetime = 2f; });
        // Switched off only once complete; whoever copies the template must activate the copy to
        // show it.
        root.SetActive(false);
        return root;
    }

    private static HealthController BuildDummy(SceneBuildContext ctx)
    {
        var w = ctx.World;
        var dummy = ctx.CreateObject("TrainingDummy");
        dummy.Tag = DummyTag;
        dummy.Transform.SetPositionAndRotation(DummyPosition, MathUtil.Euler(0f, 180f, 0f));
        // The object's origin is at the feet: a centre of 0.9 with a height of 1.8 makes the
        // capsule span 0 to 1.8.
        dummy.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.9f, 0f); });
        var health = dummy.AddComponent<HealthController>(h => { h.MaxHealth = 500f; h.HealthRecovery = 50f; h.HealthRecoveryDelay = 3f; });
        var body = ctx.CreateObject("Body", dummy.Transform);
        body.AddComponent<CharacterRig>(r => r.Build = DummyBuild);
        var sparks = ctx.CreateObject("HitSparks", dummy.Transform);
        sparks.AddComponent<ParticleEmitter>(p => { p.Preset = ParticlePreset.Sparks; p.Looping = false; p.Duration = 0.3f; });
        // Kept inactive because it serves only as HitEffect's template. The particle lifetime of
        // 0.5 given below is longer than the 0.3 burst.
        sparks.SetActive(false);
        var template = BuildDamageNumberTemplate(w, dummy.Transform);
        dummy.AddComponent<HitEffect>(e =>
        {
            e.HitParticleTemplate = sparks;
            e.ParticleLifetime = 0.5f;
            e.DamageNumber = new DamageNumberEffect(template, 2f);
            e.Gradient = TextGradientPresets.Default;
        });
        return health;
    }

    private static CharacterParts BuildPlayer(SceneBuildContext ctx, InputStateSource source, CharacterInputNames names)
    {
        var w = ctx.World;
        var parts = CharacterFactory.Create(w, "Player", SpawnPoint, new CharacterOptions { Input = source, InputNames = names, MaxHealth = 100f });
        var root = parts.Root;
        var body = ctx.CreateObject("Body", root.Transform);
        // Kept in a local because both the pose component and the equip listener further down need
        // this rig.
        var rig = body.AddComponent<CharacterRig>(r => r.Build = CharacterBuild.Default);
        root.AddComponent<AnimatorRigPose>(p => { p.Animator = parts.Animator; p.Rig = rig; p.OverrideLayer = CharacterAnimatorControllers.ArmsLayer; });
        root.AddComponent<CharacterRagdoll>();
        root.AddComponent<SandboxRespawn>(r => r.SpawnPoint = SpawnPoint);
        root.AddComponent<GenericAnimation>(g => { g.Source = source; g.AnimationClip = CharacterAnimatorControllers.IdleRandomState; g.Names = names; });
        parts.Controller.HealthRecovery = 5f;
        parts.Controller.HealthRecoveryDelay = 4f;

        // Holder for the weapon objects that the item definitions point to. It is switched off
        // after both are built, which hides them without touching their own active flags.
        var templates = ctx.CreateObject("WeaponTemplates");
        var sword = CharacterFactory.CreateMeleeWeapon(w, "Sword", 25f, templates.Transform);
        sword.WeaponId = SwordId;
        var swordMesh = ctx.CreateObject("SwordMesh", sword.Transform);
        // Half the mesh's length, so the blade runs from the weapon's origin to 1 along z. The
        // mesh is for looks only and gets no collider.
        swordMesh.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        swordMesh.Transform.LocalScale = new Vector3(0.06f, 0.06f, 1f);
        swordMesh.AddComponent<MeshRenderer>(m => { m.Shape = PrimitiveShape.Cube; m.Material = new Material("Steel", new Color(0.8f, 0.8f, 0.85f)); });
        var pistolGo = ctx.CreateObject("Pistol", templates.Transform);
        // Muzzle and flash are made before the weapon component because its setup refers to both.
        // The muzzle lies 0.25 forward, 0.125 beyond the front of the pistol mesh.
        var muzzle = ctx.CreateObject("Muzzle", pistolGo.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.05f, 0.25f);
        var flash = ctx.CreateObject("MuzzleFlash", muzzle.Transform);
        flash.AddComponent<ParticleEmitter>(p => { p.Preset = ParticlePreset.MuzzleFlash; p.Looping = false; });
        flash.SetActive(false);
        pistolGo.AddComponent<ShooterWeapon>(p =>
        {
            p.WeaponId = PistolWeaponId;
            p.ClipSize = 12;
            p.Ammo = 12;
            p.Damage = new DamageRecord(15f);
            p.Range = 60f;
            p.Spread = 0.5f;
            p.ShootFrequency = 0.2f;
            p.ReloadTime = 1.5f;
            p.Muzzle = muzzle.Transform;
            p.MuzzleEffect = flash;
        });
        var pistolMesh = ctx.CreateObject("PistolMesh", pistolGo.Transform);
        pistolMesh.Transform.LocalScale = new Vector3(0.05f, 0.12f, 0.25f);
        pistolMesh.AddComponent<MeshRenderer>(m => { m.Shape = PrimitiveShape.Cube; m.Material = new Material("Gunmetal", new Color(0.2f, 0.2f, 0.22f)); });
        templates.SetActive(false);

        // The ids here must match those given to SandboxControls below, and the list is in place
        // before the controls and start kit are added.
        parts.Items.ItemList = new ItemList()
            .Add(new ItemDefinition(SwordId, "Sword", ItemKind.MeleeWeapon, sword.GameObject))
            .Add(new ItemDefinition(PistolId, "Pistol", ItemKind.ShooterWeapon, pistolGo))
            .Add(new ItemDefinition(PistolAmmoId, "Pistol Rounds", ItemKind.Ammo) { AmmoWeaponId = PistolWeaponId, Amount = 12 });
        var controls = root.AddComponent<SandboxControls>(c => { c.SwordId = SwordId; c.PistolId = PistolId; c.AmmoId = PistolAmmoId; });
        // Any kind other than ShooterWeapon shows a sword in the hand, so an item with a different
        // look needs its own case here.
        parts.Items.OnEquipItem.AddListener(item => rig.RightHandItem = item.Definition.Kind == ItemKind.ShooterWeapon ? "pistol" : "sword");
        root.AddComponent<SandboxStartKit>(k => { k.Controls = controls; k.StartRounds = 2; });
        return parts;
    }

    private static void BuildHud(SceneBuildContext ctx, CharacterParts player)
    {
        var canvasGo = ctx.CreateObject("SandboxHud");
        canvasGo.AddComponent<Canvas>(c => c.SortOrder = 10);
        var label = ctx.CreateObject("Status", canvasGo.Transform).AddComponent<Text>(t =>
        {
            t.FontSize = 26;
            t.Color = Color.White;
            t.Alignment = TextAnchor.MiddleLeft;
        });
        label.SetTopLeft(new Vector2(24f, 16f), new Vector2(900f, 40f));
        var help = ctx.CreateObject("Keys", canvasGo.Transform).AddComponent<Text>(t =>
        {
            t.FontSize = 18;
            t.Color = new Color(1f, 1f, 1f, 0.8f);
            // Fixed text that is not derived from the key map, so a default changed in BindKeys
            // has to be changed here by hand.
            t.Content = "WASD move  X jump  Alt roll  Shift sprint  E climb  1 sword  2 pistol  LMB attack/shoot  RMB block/aim  R reload  MMB lock on";
        });
        help.SetTopLeft(new Vector2(24f, 680f), new Vector2(1240f, 30f));
        canvasGo.AddComponent<SandboxHud>(h => { h.Controller = player.Controller; h.Shooter = player.Shooter; h.Label = label; });
    }

    private static ThirdPersonCamera BuildCamera(SceneBuildContext ctx, CharacterParts player, InputStateSource source, CharacterInputNames names)
    {
        var camGo = ctx.CreateObject("Main Camera");
        camGo.Transform.Position = SpawnPoint + new Vector3(0f, 2.5f, -3f);
        // Written in full because a plain Camera would resolve to the
        // Kalvost.Toolkit.Character.Camera namespace from in here.
        camGo.AddComponent<Kalvost.Engine.Rendering.Camera>(c => { c.FarClip = 150f; c.FieldOfView = 60f; });
        camGo.AddComponent<Kalvost.Toolkit.Cameras.CursorCaptureWhilePlaying>(); // mouse look on a desktop
        return camGo.AddComponent<ThirdPersonCamera>(c =>
        {
            c.Target = player.Root.Transform;
            c.Source = source;
            c.Names = names;
            // The camera gets its own raycaster that skips the player's colliders. The raycaster
            // compares topmost roots, so parenting the player under another object would make the
            // camera's casts ignore everything under that object too.
            c.Raycaster = new PhysicsRaycaster(ctx.World, player.Root.Transform);
        });
    }
}
