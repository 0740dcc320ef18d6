/*
 * Lays the fence out in the local frame of a root set midway between the ends, with local +Z along
 * the run, so posts, rails and the undrawn collider body need only local offsets.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Core;

namespace Kalvost.Game.Content.Scenery;

/// <summary>A post-and-rail fence between two ground points; one collider spans posts and rails.</summary>
public static class Fence
{
    public static Transform Build(SceneBuildContext ctx, string name, Vector3 from, Vector3 to, float height = 1.1f)
    {
        var along = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        float length = along.Length();
        // Negated so a NaN length is refused too; ends that differ only in height also fail,
        // because Y was dropped.
        if (!(length > 0.01f)) throw new ArgumentException($"Fence '{name}' needs two different ends.", nameof(to));
        float yaw = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
        var root = SceneryParts.Root(ctx, name, "Fence", new Vector3((from.X + to.X) / 2f, from.Y, (from.Z + to.Z) / 2f), yaw);
        const float post = 0.14f;
        // Length 5 gives 4 posts, 5/3 apart; having at least two keeps the divisor posts - 1 above
        // zero.
        int posts = Math.Max(2, (int)MathF.Ceiling(length / 2f) + 1);
        for (int i = 0; i < posts; i++)
            SceneryParts.Overhead(ctx, root, name + "Post" + i, PrimitiveShape.Cube, new Vector3(0, height / 2f, -length / 2f + length * i / (posts - 1)), new Vector3(post, height, post), Surfaces.Wood);
        for (int k = 0; k < 2; k++)
            SceneryParts.Overhead(ctx, root, name + "Rail" + k, PrimitiveShape.Cube, new Vector3(0, height * (0.4f + 0.45f * k), 0), new Vector3(0.06f, 0.12f, length), Surfaces.Wood);
        var body = ctx.CreateObject(name + "Body", root);
        body.Layer = GameLayers.Ground;
        body.Transform.LocalPosition = new Vector3(0, height / 2f, 0);
        // End posts are centred on the ends, so the extra post width covers their outer halves.
        body.Transform.LocalScale = new Vector3(post, height, length + post);
        body.AddComponent<BoxCollider>();
        return root;
    }
}
