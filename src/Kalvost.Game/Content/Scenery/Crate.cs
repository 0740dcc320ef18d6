/*
 * Builds a cube standing on its foot point, with a single metal belt around its middle.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>A wooden crate with iron corner bands.</summary>
public static class Crate
{
    public static Transform Build(SceneBuildContext ctx, string name, Vector3 foot, float size = 1f, float yaw = 0f)
    {
        var root = SceneryParts.Root(ctx, name, "Crate", foot, yaw);
        SceneryParts.Box(ctx, root, name + "Body", new Vector3(0, size / 2f, 0), new Vector3(size, size, size), Surfaces.Wood);
        // The extra 0.02 makes the belt stand out 0.01 on each side, so its faces do not coincide
        // with the wood's.
        SceneryParts.Overhead(ctx, root, name + "Band", PrimitiveShape.Cube, new Vector3(0, size / 2f, 0), new Vector3(size + 0.02f, size * 0.12f, size + 0.02f), Surfaces.Metal);
        return root;
    }
}
