using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>A heap of tumbled blocks around a point, low enough to step over at its edges; the same heap on every run.</summary>
public static class Rubble
{
    public static Transform Build(SceneBuildContext ctx, string name, Vector3 center, float radius, int count, int seed, Material surface)
    {
        var root = SceneryParts.Root(ctx, name, "Rubble", center);
        for (int i = 0; i < count; i++)
        {
            float a = SceneryParts.Hash(seed, i * 5) * MathF.Tau;
            float d = MathF.Sqrt(SceneryParts.Hash(seed, i * 5 + 1)) * radius;
            float s = 0.35f + SceneryParts.Hash(seed, i * 5 + 2) * 0.55f;
            // blocks near the middle pile higher
            float h = (0.2f + SceneryParts.Hash(seed, i * 5 + 3) * 0.3f) * (1.4f - d / MathF.Max(radius, 0.01f) * 0.6f);
            float yaw = SceneryParts.Hash(seed, i * 5 + 4) * 90f;
            float tilt = (SceneryParts.Hash(seed, i * 7 + 11) - 0.5f) * 16f;
            SceneryParts.Box(ctx, root, name + "Block" + i, new Vector3(MathF.Cos(a) * d, h / 2f, MathF.Sin(a) * d),
                new Vector3(s, h, s * 0.8f), surface, new Vector3(tilt, yaw, 0));
        }
        return root;
    }
}
