/*
 * Defines the desktop demo scene and fills its world when the scene's build callback runs. Build
 * sets the ambient light and fog, then adds the camera, sun, materials, props, effects and posed
 * characters, and lastly the UI and an aim line. Prop makes the mesh objects, while lights,
 * emitters and characters are assembled in place from components. Many positions are repeated as
 * plain numbers to line separate objects up, so moving one often means moving its partner too.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Content;

namespace Kalvost.Desktop.Demo;

/// <summary>The window's own scene until the game's exist: a lit floor, props, two posed characters.</summary>
internal static class DesktopDemoScene
{
    public const string Name = "DesktopDemo";

    /// <summary>
    /// Holds Build as a callback, so reading this property creates no objects; they appear when the
    /// definition is built with a context.
    /// </summary>
    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(SceneBuildContext ctx)
    {
        var world = ctx.World;
        var scene = world.GetOrAddSystem<RenderScene>();
        scene.Environment.AmbientColor = new Color(0.30f, 0.33f, 0.40f);
        // The same colour as the camera's clear colour, so distant objects fade into the
        // background. Fog ends at 90, inside the far clip of 120, so geometry is fogged out before
        // it would be cut off.
        scene.Environment.FogColor = new Color(0.55f, 0.62f, 0.72f);
        scene.Environment.FogStart = 25f;
        scene.Environment.FogEnd = 90f;

        var cam = world.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0.5f, 4.2f, -9.5f);
        // The position must be set first, because the view direction is the target minus the
        // position: here (-0.3, -3.1, 10.5), forward and slightly down.
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0.2f, 1.1f, 1f) - cam.Transform.Position);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.FarClip = 120f; c.ClearColor = new Color(0.55f, 0.62f, 0.72f); });
        cam.AddComponent<Kalvost.Engine.Audio.AudioListener>();
        // Any object in the world could host this; it draws nothing and just logs focus changes.
        cam.AddComponent<FocusReport>();
        // A quiet looping music bed, heard everywhere.
        cam.AddComponent<Kalvost.Engine.Audio.AudioSource>(a => { a.Clip = Kalvost.Engine.Audio.SoundPresets.MusicLoop(); a.Loop = true; a.Volume = 0.3f; a.PlayOnAwake = true; });

        var sun = world.CreateObject("Sun");
        // A directional light is aimed by rotation alone, so the sun gets no position.
        sun.Transform.Rotation = MathUtil.Euler(50f, 35f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.95f, 0.85f); l.Intensity = 1.0f; l.CastShadows = true; });

        // Each material is one instance shared by the props that use it, so changing stone alters
        // the pillars, the wall and the cone together.
        var floorMat = new Material("Floor", new Color(0.42f, 0.48f, 0.38f), smoothness: 0.1f);
        var stone = new Material("Stone", new Color(0.6f, 0.58f, 0.55f), smoothness: 0.2f);
        var wood = new Material("Wood", new Color(0.55f, 0.36f, 0.2f), textureName: "checker", smoothness: 0.15f);
        var metal = new Material("Metal", new Color(0.7f, 0.72f, 0.78f), smoothness: 0.9f);
        var glow = new Material("Glow", new Color(0.2f, 0.5f, 1f), new Color(0.1f, 0.35f, 0.9f), smoothness: 0.5f);

        // The ground receives shadows but casts none (nothing lies beneath it).
        Prop(world, "Floor", PrimitiveShape.Plane, Vector3.Zero, new Vector3(6f, 1f, 6f), floorMat, isStatic: true).GetComponent<MeshRenderer>()!.CastShadows = false;
        // A ring of crates and pillars: many static objects that merge into a few meshes.
        for (int i = 0; i < 24; i++)
        {
            // Steps of 15 degrees, starting at +Z because X takes the sine: i = 6 gives a quarter
            // turn and p = (14, 0, 0). The f suffix matters, as integer division would give 0 for
            // every i.
            float a = i / 24f * MathF.Tau;
            var p = new Vector3(MathF.Sin(a) * 14f, 0, MathF.Cos(a) * 14f);
            Prop(world, $"Pillar{i}", PrimitiveShape.Cylinder, p + new Vector3(0, 2f, 0), new Vector3(0.8f, 2f, 0.8f), stone, isStatic: true);
            // Scaling p puts the crates on an inner ring of radius 11.2. Its Y is 0, so the height
            // comes from the added 0.4 alone, half the crate's 0.8 scale, which rests it on the
            // floor.
            Prop(world, $"Crate{i}", PrimitiveShape.Cube, p * 0.8f + new Vector3(0, 0.4f, 0), new Vector3(0.8f), wood, isStatic: true);
        }
        Prop(world, "CrateA", PrimitiveShape.Cube, new Vector3(3.5f, 0.5f, 3f), Vector3.One, wood, isStatic: true);
        // Stacked on CrateA: that one reaches up to 1.0, and this centre of 1.4 less half of 0.8
        // gives the same height.
        Prop(world, "CrateB", PrimitiveShape.Cube, new Vector3(3.9f, 1.4f, 3.2f), new Vector3(0.8f), wood, isStatic: true);
        Prop(world, "Wall", PrimitiveShape.Cube, new Vector3(-4f, 1.25f, 5f), new Vector3(5f, 2.5f, 0.4f), stone, isStatic: true);
        Prop(world, "Ball", PrimitiveShape.Sphere, new Vector3(-3.5f, 0.6f, 1.5f), new Vector3(1.2f), metal, isStatic: false);
        Prop(world, "Cone", PrimitiveShape.Cone, new Vector3(-2.2f, 0.5f, 3.2f), Vector3.One, stone, isStatic: true);
        Prop(world, "Capsule", PrimitiveShape.Capsule, new Vector3(5.2f, 1f, 0.5f), new Vector3(0.6f, 1f, 0.6f), metal, isStatic: true);
        // Not static, because the Spinner keeps turning it, and geometry merged with other static
        // objects could not move on its own.
        var spinner = Prop(world, "Crystal", PrimitiveShape.Cube, new Vector3(0.3f, 1.6f, 4.5f), new Vector3(0.7f), glow, isStatic: false);
        spinner.Transform.Rotation = MathUtil.Euler(45f, 0f, 35f);
        spinner.AddComponent<Spinner>(s => s.DegreesPerSecond = 60f);

        // Moving props sharing a mesh and material: drawn as one instanced call.
        var gem = new Material("Gem", new Color(0.9f, 0.3f, 0.6f), new Color(0.25f, 0.05f, 0.15f), smoothness: 0.8f);
        for (int i = 0; i < 8; i++)
        {
            // Eight gems, 45 degrees apart, on a circle of radius 1.4 around the crystal's X and
            // Z.
            float a = i / 8f * MathF.Tau;
            var g = Prop(world, $"Gem{i}", PrimitiveShape.Cube, new Vector3(0.3f + MathF.Sin(a) * 1.4f, 0.35f, 4.5f + MathF.Cos(a) * 1.4f), new Vector3(0.3f), gem, isStatic: false);
            // Euler takes degrees, so the ring angle is converted; each gem is turned by its own
            // place on the ring, 90 degrees for i = 2.
            g.Transform.Rotation = MathUtil.Euler(35f, a * MathUtil.Rad2Deg, 45f);
            // Speeds run from 90 to 160 degrees a second. The lambda captures the loop variable
            // itself, so this holds as long as AddComponent runs it before the loop moves on.
            g.AddComponent<Spinner>(sp => sp.DegreesPerSecond = 90f + i * 10f);
        }

        var torch = world.CreateObject("Torch");
        // The flame and its light share X and Z with the separate TorchPost below, which is not a
        // child, so move both together.
        torch.Transform.Position = new Vector3(2.6f, 1.2f, 1.2f);
        Prop(world, "TorchPost", PrimitiveShape.Cylinder, new Vector3(2.6f, 0.55f, 1.2f), new Vector3(0.12f, 0.55f, 0.12f), wood, isStatic: true);
        torch.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.6f, 0.25f); l.Intensity = 2.2f; l.Range = 7f; });
        torch.AddComponent<ParticleEmitter>(e => { e.UsePreset(ParticlePreset.Fire); e.MaxParticles = 80; });
        var cauldron = world.CreateObject("Cauldron");
        // This object has no mesh of its own; the poison cloud hangs just above the prop named
        // Cone, at the same X and Z.
        cauldron.Transform.Position = new Vector3(-2.2f, 1.05f, 3.2f);
        cauldron.AddComponent<ParticleEmitter>(e => e.UsePreset(ParticlePreset.Poison));
        var sparks = world.CreateObject("Sparks");
        // The same point as the crystal's centre, so the sparks come out of it.
        sparks.Transform.Position = new Vector3(0.3f, 1.6f, 4.5f);
        sparks.AddComponent<ParticleEmitter>(e => e.UsePreset(ParticlePreset.Sparks));
        sparks.AddComponent<SparkBursts>();
        var blue = world.CreateObject("BlueLamp");
        blue.Transform.Position = new Vector3(-3f, 2f, 3.5f);
        blue.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(0.3f, 0.5f, 1f); l.Intensity = 1.6f; l.Range = 6f; });

        var hero = world.CreateObject("Hero");
        hero.Transform.Position = new Vector3(-1.2f, 0f, 0.5f);
        hero.Transform.Rotation = MathUtil.Euler(0f, 35f, 0f);
        hero.AddComponent<CharacterRig>(r => { r.Build = CharacterPresets.Player; r.RightHandItem = HeldItemModels.Sword; r.LeftHandItem = HeldItemModels.Shield; });
        // DemoPoser looks up the CharacterRig on its own object and does nothing without one. With
        // the default two cycles per pose, each pose lasts 2.2 seconds and the five repeat after
        // 11.
        hero.AddComponent<DemoPoser>(p => { p.Poses = [PoseNames.Walk, PoseNames.Run, PoseNames.Attack1, PoseNames.Block, PoseNames.Aim]; p.Period = 1.1f; });

        var troll = world.CreateObject("Troll");
        troll.Transform.Position = new Vector3(1.9f, 0f, 2.6f);
        troll.Transform.Rotation = MathUtil.Euler(0f, -140f, 0f);
        troll.AddComponent<CharacterRig>(r => { r.Build = CharacterPresets.Troll; r.RightHandItem = HeldItemModels.Club; });
        // One cycle per pose makes each last 1.4 seconds, so the four repeat after 5.6.
        troll.AddComponent<DemoPoser>(p => { p.Poses = [PoseNames.Idle, PoseNames.Attack2, PoseNames.HitHeavy, PoseNames.Attack3]; p.Period = 1.4f; p.CyclesPerPose = 1; });

        // A name plate floating over the troll, placed by projecting its anchor each frame.
        var plate = world.CreateObject("TrollPlate", troll.Transform);
        // Relative to the troll, so the plate follows if it moves. The offset is purely vertical,
        // so the troll's turn about Y doesn't shift it.
        plate.Transform.LocalPosition = new Vector3(0, 3.4f, 0);
        var plateCanvas = plate.AddComponent<Kalvost.Engine.UI.Canvas>(c => { c.RenderMode = Kalvost.Engine.UI.CanvasRenderMode.WorldSpace; c.WorldScale = 6f; });
        plateCanvas.Pivot = new Vector2(0.5f, 0.5f);
        plateCanvas.SizeDelta = new Vector2(240, 40);
        var plateText = world.CreateObject("Name", plate.Transform).AddComponent<Kalvost.Engine.UI.Text>();
        // Fits the text to the plate's 240 by 40 canvas, so no size is given here.
        plateText.Stretch();
        plateText.Content = "<b>Troll</b> 巨魔 トロール";
        plateText.FontSize = 30;
        plateText.Alignment = Kalvost.Engine.UI.TextAnchor.MiddleCenter;
        plateText.Color = new Color(1f, 0.85f, 0.6f);

        var companion = world.CreateObject("Companion");
        companion.Transform.Position = new Vector3(-3.2f, 0f, -0.6f);
        companion.Transform.Rotation = MathUtil.Euler(0f, 80f, 0f);
        companion.AddComponent<CharacterRig>(r => { r.Build = CharacterPresets.Companion; r.RightHandItem = HeldItemModels.Rifle; });
        companion.AddComponent<DemoPoser>(p => { p.Poses = [PoseNames.Idle, PoseNames.Action, PoseNames.Climb]; p.Period = 1.5f; });

        DemoUi.Build(world);
        // The overlay draws itself in OnGui, so its object needs no canvas or placement.
        world.CreateObject("Overlay").AddComponent<DemoOverlay>();

        var aim = world.CreateObject("AimLine");
        aim.AddComponent<LineRenderer>(l =>
        {
            l.Color = new Color(1f, 0.2f, 0.2f, 0.8f);
            l.Width = 0.04f;
            // The end points repeat the hero's and the troll's X and Z at about chest height. They
            // are fixed numbers, so the line won't follow if either character is moved.
            l.SetPosition(0, new Vector3(-1.2f, 1.4f, 0.5f));
            l.SetPosition(1, new Vector3(1.9f, 1.6f, 2.6f));
        });
    }

    /// <summary>
    /// Creates an unparented object, so the local scale is also its world scale. Rotation is left
    /// alone for callers to set afterwards, and the material is passed on as given. Pass isStatic
    /// as false for anything that will move.
    /// </summary>
    private static Kalvost.Engine.Objects.GameObject Prop(World world, string name, PrimitiveShape shape, Vector3 pos, Vector3 scale, Material mat, bool isStatic)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = pos;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = mat; r.IsStatic = isStatic; });
        return go;
    }
}
