using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Desktop.Demo;

/// <summary>
/// A check of the screen's orientation: from a camera looking along +Z, a red cube at +X, a blue
/// one at -X and a green one at +Y, all glowing on black. Window tests read the screenshot.
/// </summary>
internal static class AxesScene
{
    public const string Name = "DesktopAxes";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static void Build(SceneBuildContext ctx)
    {
        var world = ctx.World;
        CheckScene.Prepare(world);
        Cube(world, "PlusX", new Vector3(2.2f, 0, 0), new Color(1, 0, 0));
        Cube(world, "MinusX", new Vector3(-2.2f, 0, 0), new Color(0, 0, 1));
        Cube(world, "PlusY", new Vector3(0, 1.6f, 0), new Color(0, 1, 0));
    }

    private static void Cube(Kalvost.Engine.World world, string name, Vector3 at, Color c)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = at;
        go.AddComponent<MeshRenderer>(r => { r.Shape = PrimitiveShape.Cube; r.Material = new Material(name, Color.Black, c); });
    }
}
