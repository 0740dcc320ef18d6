/*
 * Turns two ground points into a wall whose local Z runs from one to the other, then spaces
 * merlons evenly about its middle. Only the X and Z of the ends shape it; the base height comes
 * from the first point.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>A straight wall between two ground points with merlons along its top.</summary>
public static class CrenellatedWall
{
    public static Transform Build(SceneBuildContext ctx, string name, Vector3 from, Vector3 to, float height, float thickness, Material surface)
    {
        var along = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        float length = along.Length();
        // Written as a negated comparison so that a NaN length is rejected too.
        if (!(length > 0.01f)) throw new ArgumentException($"Wall '{name}' needs two different ends.", nameof(to));
        // Degrees from +Z toward +X: a wall running along +X gets 90, one along +Z gets 0.
        float yaw = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
        var root = SceneryParts.Root(ctx, name, "CrenellatedWall", new Vector3((from.X + to.X) / 2f, from.Y, (from.Z + to.Z) / 2f), yaw);
        SceneryParts.Box(ctx, root, name + "Body", new Vector3(0, height / 2f, 0), new Vector3(thickness, height, length), surface);
        // merlons every 1.6 m; above head height they need no collider
        const float pitch = 1.6f, merlon = 0.8f, merlonHeight = 0.6f;
        // A wall shorter than one pitch still gets one merlon, at its centre. A length of 10 gives
        // 6, starting at -4 and ending at 4.
        int count = Math.Max(1, (int)MathF.Floor(length / pitch));
        float start = -(count - 1) * pitch / 2f;
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(0, height + merlonHeight / 2f, start + i * pitch);
            var size = new Vector3(thickness, merlonHeight, merlon);
            // a parapet lower than a head keeps solid merlons
            if (height < SceneryParts.HeadClearance) SceneryParts.Box(ctx, root, name + "Merlon" + i, at, size, surface);
            else SceneryParts.Overhead(ctx, root, name + "Merlon" + i, PrimitiveShape.Cube, at, size, surface);
        }
        return root;
    }
}
