using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;

namespace Kalvost.Desktop.Demo;

/// <summary>The set-up of the window tests' check scenes: no fog, dim ambient, black sky, a camera at -6 Z looking along +Z.</summary>
internal static class CheckScene
{
    public static void Prepare(World world)
    {
        var scene = world.GetOrAddSystem<RenderScene>();
        scene.Environment.FogEnabled = false;
        scene.Environment.Lights = null; // flat light: the checks measure colours against it
        scene.Environment.AmbientColor = new Color(0.2f, 0.2f, 0.2f);
        var cam = world.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 0, -6);
        cam.AddComponent<Camera>(c => c.ClearColor = Color.Black);
    }
}
