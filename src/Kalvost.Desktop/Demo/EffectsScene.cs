using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Desktop.Demo;

/// <summary>
/// A check of the screen effects: a grey floor under a black sky, a blue crate standing on it (left)
/// and a glowing white cube floating above it (right), seen from a little above. The turning variant
/// swings the camera to the right at a steady rate. Window tests compare screenshots with effects on and off.
/// </summary>
internal static class EffectsScene
{
    public const string Name = "DesktopEffects";
    public const string TurningName = "DesktopEffectsTurning";

    /// <summary>Degrees a second the turning variant's camera swings.</summary>
    public const float TurnRate = 120f;

    public static SceneDefinition Definition { get; } = new(Name, ctx => Build(ctx, turning: false));

    public static SceneDefinition Turning { get; } = new(TurningName, ctx => Build(ctx, turning: true));

    private static void Build(SceneBuildContext ctx, bool turning)
    {
        var world = ctx.World;
        var scene = world.GetOrAddSystem<RenderScene>();
        scene.Environment.FogEnabled = false;
        scene.Environment.Lights = null; // flat light: the checks measure colours against it
        scene.Environment.AmbientColor = new Color(0.3f, 0.3f, 0.3f);
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 2.5f, -6f);
        cam.AddComponent<Camera>(c => { c.ClearColor = Color.Black; c.FieldOfView = 60f; });
        // Still: centred on the props. Turning: arrives there about a third of a second in.
        float yaw = turning ? -40f : 0f;
        cam.AddComponent<CameraSwing>(s => { s.Pitch = 14f; s.Yaw = yaw; s.DegreesPerSecond = turning ? TurnRate : 0f; });
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(60f, 30f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.CastShadows = false; l.Intensity = 0.7f; });
        var floor = world.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(3, 1, 3);
        floor.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Plane; r.IsStatic = true; r.CastShadows = false; r.Material = new Material("Floor", new Color(0.5f, 0.5f, 0.5f)); });
        var crate = world.CreateObject("Crate");
        crate.Transform.Position = new Vector3(-1.4f, 0.5f, 1.5f);
        crate.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.CastShadows = false; r.Material = new Material("Crate", new Color(0.25f, 0.35f, 0.85f)); });
        var glow = world.CreateObject("Glow");
        glow.Transform.Position = new Vector3(1.6f, 1.1f, 2.5f);
        glow.Transform.LocalScale = new Vector3(0.7f);
        glow.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.CastShadows = false; r.Material = new Material("Glow", Color.Black, new Color(1, 1, 1)); });
    }
}
