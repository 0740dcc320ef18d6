using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;

namespace Kalvost.Toolkit.Cameras;

/// <summary>Picks scene objects under a screen point through the engine's projection.</summary>
public static class CameraProjection
{
    /// <summary>The object whose collider is under a screen point, seen from the main camera, or null.</summary>
    public static GameObject? Pick(World world, Vector2 screen, float maxDistance = 200f)
    {
        var cam = ScreenProjection.MainCamera(world);
        if (cam is null) return null;
        var ray = ScreenProjection.ScreenPointToRay(cam, world.GetOrAddSystem<InputState>().ScreenSize, screen);
        return world.Physics().Raycast(ray, out var hit, maxDistance) ? hit.GameObject : null;
    }
}
