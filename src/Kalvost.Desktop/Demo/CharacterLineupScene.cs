using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Content;
using Kalvost.Game.Content.Enemies;

namespace Kalvost.Desktop.Demo;

/// <summary>
/// The game's characters side by side with their weapons (player, fighter, gunman, companion, zombie, troll),
/// for looking at bodies, faces and clothing: a full view, a close view of the faces, and a walker mid-blend.
/// </summary>
internal static class CharacterLineupScene
{
    public const string Name = "DesktopCharacters";
    public const string FacesName = "DesktopFaces";
    public const string WalkName = "DesktopWalkBlend";

    public static SceneDefinition Definition { get; } = new(Name, ctx => Build(ctx, new Vector3(0.9f, 1.7f, -6.4f), new Vector3(0.9f, 1.2f, 0f), 55f, null));

    public static SceneDefinition Faces { get; } = new(FacesName, ctx => Build(ctx, new Vector3(0f, 1.58f, -2.3f), new Vector3(0f, 1.45f, 0f), 45f, null, close: true));

    /// <summary>Everyone walking, each fading from idle into walk or walk into run at a different weight.</summary>
    public static SceneDefinition Walk { get; } = new(WalkName, ctx => Build(ctx, new Vector3(3.2f, 1.3f, -4.2f), new Vector3(0.4f, 0.8f, 0f), 50f, PoseNames.Walk));

    private static readonly (CharacterBuild Build, string? Item)[] Cast =
    [
        (CharacterPresets.Player, HeldItemModels.Sword),
        (CharacterPresets.Enemy, HeldItemModels.Sword),
        (CharacterPresets.Gunman, HeldItemModels.Rifle),
        (CharacterPresets.Companion, HeldItemModels.Rifle),
        (ZombiePrefabs.ZombieLook, null),
        (ZombiePrefabs.GunmanLook, HeldItemModels.Pistol),
        (CharacterPresets.Troll, HeldItemModels.Club),
    ];

    private static void Build(SceneBuildContext ctx, Vector3 eye, Vector3 at, float fov, string? walk, bool close = false)
    {
        var world = ctx.World;
        var scene = world.GetOrAddSystem<RenderScene>();
        scene.Environment.FogStart = 40f;
        scene.Environment.FogEnd = 120f;
        if (close) scene.Environment.Lights = null; // flat light: the close-up's check measures eye colours against it
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = eye;
        cam.Transform.Rotation = MathUtil.LookRotation(at - eye);
        cam.AddComponent<Camera>(c => c.FieldOfView = fov);
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, 20f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.CastShadows = true; l.Color = new Color(1f, 0.96f, 0.9f); });
        var floor = world.CreateObject("Floor");
        floor.Transform.LocalScale = new Vector3(3, 1, 3);
        floor.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Plane; r.IsStatic = true; r.CastShadows = false; r.Material = new Material("Floor", new Color(0.42f, 0.44f, 0.4f)); });
        // close up: the people shoulder to shoulder, the troll left out (it would fill the picture)
        int count = close ? Cast.Length - 1 : Cast.Length;
        float x = close ? -1.55f : -3.3f;
        for (int i = 0; i < count; i++)
        {
            var (build, item) = Cast[i];
            float width = (close ? 0.26f : 0.55f) * build.Bulk * build.Height / 1.8f;
            x += width;
            var go = world.CreateObject($"Character {i}");
            go.Transform.Position = new Vector3(x, 0, 0);
            x += width + (close ? 0f : 0.15f);
            go.Transform.Rotation = MathUtil.Euler(0, walk is null ? 180f : 240f, 0);
            go.AddComponent<CharacterRig>(r => { r.Build = build; r.RightHandItem = item; });
            if (walk is null) continue;
            // weights spread over the cast, so one picture shows the fade at several points
            float weight = (i + 0.5f) / Cast.Length;
            string from = i % 2 == 0 ? PoseNames.Idle : PoseNames.Walk, to = i % 2 == 0 ? PoseNames.Walk : PoseNames.Run;
            go.AddComponent<DemoPoser>(p => { p.Poses = [from, to]; p.Period = 1.1f; p.CyclesPerPose = 1000; p.FixedBlend = weight; p.MoveSpeed = i % 2 == 0 ? 0.8f : 1.8f; });
        }
    }
}
