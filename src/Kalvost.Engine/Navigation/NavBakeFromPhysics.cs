using System.Numerics;
using Kalvost.Engine.Physics;

namespace Kalvost.Engine.Navigation;

/// <summary>
/// Fills a <see cref="NavBakeInput"/> from the scene's static colliders: enabled, solid (not triggers), on active
/// objects, not moving with a rigidbody, a character mover or a navigation agent (a character baked where it stood
/// would leave a hole in the ground the others can never reach into). Boxes are ground (their tops are walked on; the highest wins per cell) and obstacles
/// (so walls thinner than a cell still block); spheres and capsules are obstacles only.
/// </summary>
public static class NavBakeFromPhysics
{
    /// <summary>A bake input with the settings of <paramref name="settings"/> (or defaults) and the world's static colliders on <paramref name="layerMask"/>.</summary>
    public static NavBakeInput Collect(World world, NavBakeInput? settings = null, int layerMask = ~0)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = new NavBakeInput();
        if (settings is not null)
        {
            input.CellSize = settings.CellSize;
            input.BoundsMin = settings.BoundsMin;
            input.BoundsMax = settings.BoundsMax;
            input.AgentRadius = settings.AgentRadius;
            input.AgentHeight = settings.AgentHeight;
            input.MaxSlope = settings.MaxSlope;
            input.StepHeight = settings.StepHeight;
            input.HeightField = settings.HeightField;
            input.GroundBoxes.AddRange(settings.GroundBoxes);
            input.ObstacleBoxes.AddRange(settings.ObstacleBoxes);
            input.ObstacleCylinders.AddRange(settings.ObstacleCylinders);
        }
        foreach (var c in world.FindObjectsOfType<Collider>())
        {
            if (!c.IsActiveAndEnabled || c.IsTrigger || c.AttachedRigidbody is not null) continue;
            if (c.IsDynamicProxy || c is CharacterMover || c.GetComponentInParent<NavAgent>() is not null) continue;
            if ((layerMask & (1 << c.GameObject.Layer)) == 0) continue;
            Add(input, c.CurrentShape());
        }
        return input;
    }

    private static void Add(NavBakeInput input, in WorldShape s)
    {
        if (s.IsBox)
        {
            var basis = new Matrix4x4(
                s.AxisX.X, s.AxisX.Y, s.AxisX.Z, 0,
                s.AxisY.X, s.AxisY.Y, s.AxisY.Z, 0,
                s.AxisZ.X, s.AxisZ.Y, s.AxisZ.Z, 0,
                0, 0, 0, 1);
            var box = new NavBox(s.Center, s.HalfExtents * 2f, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis)));
            input.GroundBoxes.Add(box);
            input.ObstacleBoxes.Add(box);
            return;
        }
        var axis = s.P1 - s.P0;
        float horizontal = new Vector2(axis.X, axis.Z).Length();
        if (horizontal <= s.Radius * 0.25f)
        {
            // Upright capsule or sphere: a cylinder round its core.
            float height = MathF.Abs(axis.Y) + 2f * s.Radius;
            input.ObstacleCylinders.Add(new NavCylinder(s.Center, s.Radius, height));
            return;
        }
        // Lying capsule: its bounds.
        var b = s.Bounds;
        input.ObstacleBoxes.Add(new NavBox((b.Min + b.Max) * 0.5f, b.Max - b.Min));
    }
}
