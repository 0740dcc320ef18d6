using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Desktop.Demo;

/// <summary>
/// A check of in-place mesh updates: one dynamic mesh that is a small square on the left for the first
/// frames, then a wide two-square bar on the right (more vertices and triangles in the same buffers).
/// Window tests read the screenshot.
/// </summary>
internal static class DynamicMeshScene
{
    public const string Name = "DesktopDynamicMesh";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(SceneBuildContext ctx)
    {
        var world = ctx.World;
        CheckScene.Prepare(world);
        var go = world.CreateObject("Morphing");
        var mesh = MeshData.CreateDynamic("Morphing", 8, 12);
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.CastShadows = false;
            r.Material = new Material("Magenta", Color.Black, new Color(1, 0, 1));
        });
        go.AddComponent<DynamicMeshMorph>(m => m.Mesh = mesh);
    }
}
