using System.Numerics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Physics;
using Kalvost.Engine.UI;

namespace Kalvost.Engine.Rendering;

/// <summary>
/// The one projection between the world and screen pixels through a camera (looking along its +Z,
/// y down on screen), shared by world-space canvases, pickers and the window.
/// </summary>
public static class ScreenProjection
{
    public static bool WorldToScreen(Camera camera, Vector2 screenSize, Vector3 world, out Vector2 screen, out float depth)
    {
        screen = default;
        var t = camera.Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        depth = local.Z;
        if (depth <= camera.NearClip) return false;
        float tanHalf = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float x = local.X / (depth * tanHalf * aspect);
        float y = local.Y / (depth * tanHalf);
        screen = new Vector2((x + 1f) * 0.5f * screenSize.X, (1f - y) * 0.5f * screenSize.Y);
        return float.IsFinite(screen.X) && float.IsFinite(screen.Y);
    }

    /// <summary>The ray from the camera through a screen point (pixels, top-left origin).</summary>
    public static Ray ScreenPointToRay(Camera camera, Vector2 screenSize, Vector2 screen)
    {
        var t = camera.Transform;
        float tanHalf = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float x = screenSize.X > 0 ? screen.X / screenSize.X * 2f - 1f : 0f;
        float y = screenSize.Y > 0 ? 1f - screen.Y / screenSize.Y * 2f : 0f;
        var local = new Vector3(x * tanHalf * aspect, y * tanHalf, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, t.Rotation));
        return new Ray(t.Position, dir);
    }

    /// <summary>A projector for world-space canvases that follows the world's current main camera and screen size.</summary>
    public static WorldToScreen For(World world)
        => (Vector3 p, out Vector2 s, out float d) =>
        {
            s = default;
            d = 0f;
            var cam = MainCamera(world);
            if (cam is null) return false;
            return WorldToScreen(cam, world.GetOrAddSystem<InputState>().ScreenSize, p, out s, out d);
        };

    /// <summary>The enabled camera with the highest depth (the render scene's main camera; no allocation).</summary>
    public static Camera? MainCamera(World world) => world.GetOrAddSystem<RenderScene>().MainCamera;
}
