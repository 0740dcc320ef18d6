using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Core;

namespace Kalvost.Game.Content.Scenery;

/// <summary>
/// The pieces every scenery builder is made of: a prop root, solid parts (drawn, with a collider of
/// the same extent) and overhead parts (drawn only, above a standing character's head, so they block
/// neither the walk nor the navigation's ground).
/// </summary>
public static class SceneryParts
{
    /// <summary>Lowest a part without a collider may start above its prop's foot.</summary>
    public const float HeadClearance = 2.2f;

    public static Transform Root(SceneBuildContext ctx, string name, string kind, Vector3 position, float yaw = 0f)
    {
        var go = ctx.CreateObject(name);
        go.Layer = GameLayers.Ground;
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        go.AddComponent<SceneryProp>().Kind = kind;
        return go.Transform;
    }

    /// <summary>A drawn box with a box collider of the same size (local to <paramref name="root"/>).</summary>
    public static GameObject Box(SceneBuildContext ctx, Transform root, string name, Vector3 center, Vector3 size, Material surface, Vector3 euler = default)
    {
        var go = Drawn(ctx, root, name, PrimitiveShape.Cube, center, size, surface, euler);
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>An upright drawn cylinder with a capsule (or, when squat, a box) of the same radius and height.</summary>
    public static GameObject Cylinder(SceneBuildContext ctx, Transform root, string name, Vector3 baseCenter, float radius, float height, Material surface)
    {
        var go = Drawn(ctx, root, name, PrimitiveShape.Cylinder, baseCenter + new Vector3(0, height / 2f, 0), new Vector3(radius * 2f, height, radius * 2f), surface, default);
        // a capsule lower than its width would round into a sphere: squat ones collide as their box
        if (height < radius * 2f) go.AddComponent<BoxCollider>(b => b.Size = new Vector3(1f, 2f, 1f));
        else go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.5f; c.Height = 2f; });
        return go;
    }

    /// <summary>A drawn part of the given drawn size without a collider: it must sit above <see cref="HeadClearance"/> or inside a solid part.</summary>
    public static GameObject Overhead(SceneBuildContext ctx, Transform root, string name, PrimitiveShape shape, Vector3 center, Vector3 size, Material surface, Vector3 euler = default)
        => Drawn(ctx, root, name, shape, center, size, surface, euler);

    private static GameObject Drawn(SceneBuildContext ctx, Transform root, string name, PrimitiveShape shape, Vector3 center, Vector3 size, Material surface, Vector3 euler)
    {
        var go = ctx.CreateObject(name, root);
        go.Layer = GameLayers.Ground;
        go.Transform.LocalPosition = center;
        if (euler != default) go.Transform.LocalRotation = MathUtil.Euler(euler.X, euler.Y, euler.Z);
        // the unit cylinder and capsule are 2 m tall: scale them so `size` is what is drawn
        go.Transform.LocalScale = shape is PrimitiveShape.Cylinder or PrimitiveShape.Capsule ? size with { Y = size.Y / 2f } : size;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = surface;
        r.IsStatic = true;
        return go;
    }

    /// <summary>A small deterministic hash in 0..1, so scattered props look the same on every run without the world's random source.</summary>
    public static float Hash(int seed, int i)
    {
        uint h = (uint)(seed * 73856093) ^ (uint)(i * 19349663) ^ 0x9E3779B9u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
