/*
 * Builds a scene that lays out one character per entry of Poses on a lit floor, six to a row, with
 * a fixed camera looking down on them. Build runs through the effects and fog, camera, sun and
 * floor first, then the grid, and last a separate character beside it. Each grid character gets
 * its own DemoPoser holding a single pose, while the separate one is driven by ReachFor, which
 * also moves the ball it reaches for.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Content;

namespace Kalvost.Desktop.Demo;

/// <summary>
/// Every pose the humanoid knows, one character each in rows (left to right, front row first),
/// builds alternating, plus one reaching for a ball with IK. For looking at poses and for frame-time figures.
/// </summary>
internal static class PoseGalleryScene
{
    public const string Name = "DesktopPoses";

    // every drawn pose, and one unknown name (drawn as idle, logged once)
    public static readonly string[] Poses = [.. PoseNames.Drawn, "no-such-pose"];

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(SceneBuildContext ctx)
    {
        var world = ctx.World;
        var scene = world.GetOrAddSystem<RenderScene>();
        // The gallery also shows the screen effects.
        var quality = world.GetOrAddSystem<Kalvost.Engine.Quality.QualitySettings>();
        quality.Bloom = true;
        quality.Vignette = true;
        scene.Environment.FogStart = 40f;
        scene.Environment.FogEnd = 120f;
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 7.5f, -9.5f);
        cam.Transform.Rotation = MathUtil.LookRotation(new Vector3(0, 0.5f, 5f) - cam.Transform.Position);
        cam.AddComponent<Camera>(c => c.FieldOfView = 60f);
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(55f, -30f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.CastShadows = true; l.Color = new Color(1f, 0.96f, 0.9f); });
        var floor = world.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(4, 1, 4);
        floor.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Plane; r.IsStatic = true; r.CastShadows = false; r.Material = new Material("Floor", new Color(0.45f, 0.45f, 0.5f)); });
        CharacterBuild[] builds = [CharacterPresets.Player, CharacterPresets.Enemy, CharacterPresets.Companion, CharacterPresets.Troll];
        for (int i = 0; i < Poses.Length; i++)
        {
            int row = i / 6, col = i % 6;
            var go = world.CreateObject($"Pose {Poses[i]}");
            // Columns 0 to 5 centre on x = 0, running from -6.5 to 6.5; each further row stands
            // 3.2 deeper.
            go.Transform.Position = new Vector3((col - 2.5f) * 2.6f, 0, row * 3.2f);
            go.Transform.Rotation = MathUtil.Euler(0, 200f, 0);
            // Builds cycle through the first three by row + col; the fourth appears where that sum
            // divides by 3 and i % 7 is 3. For i = 3 (row 0, col 3) both hold, so it is the troll;
            // for i = 10 (row 1, col 4) the sum is 5, giving index 2.
            var build = builds[(row + col) % 3 == 0 && i % 7 == 3 ? 3 : (row + col) % 3];
            go.AddComponent<CharacterRig>(r => r.Build = build);
            go.AddComponent<DemoPoser>(p => { p.Poses = [Poses[i]]; p.Period = 1.3f; p.CyclesPerPose = 1000; });
        }
        var ball = world.CreateObject("Ball");
        ball.Transform.Position = new Vector3(9.2f, 1.5f, 2f);
        ball.Transform.LocalScale = new Vector3(0.3f);
        ball.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Sphere; r.Material = new Material("Ball", new Color(1f, 0.3f, 0.2f), new Color(0.3f, 0.05f, 0f)); });
        var reacher = world.CreateObject("Reacher");
        // Stands 0.7 behind the ball in z, clear of the grid's last column at 6.5. ReachFor
        // replaces the ball's height each update, swinging it between 1.2 and 1.7.
        reacher.Transform.Position = new Vector3(9.2f, 0, 1.3f);
        reacher.AddComponent<CharacterRig>(r => r.Build = CharacterPresets.Companion);
        reacher.AddComponent<ReachFor>(r => r.Target = ball.Transform);
    }
}
