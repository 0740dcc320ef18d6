using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Game.Content.Scenery;

/// <summary>
/// A torch on an iron bracket fixed to a wall (local +Z away from the wall), with a flickering flame and its
/// light. It hangs above head height, so it has no collider.
/// </summary>
public static class BracketTorch
{
    public const float MountHeight = 2.6f;

    public static Transform Build(SceneBuildContext ctx, string name, Vector3 wallPoint, float yaw, bool lit = true)
    {
        var root = SceneryParts.Root(ctx, name, "BracketTorch", wallPoint, yaw);
        SceneryParts.Overhead(ctx, root, name + "Bracket", PrimitiveShape.Cube, new Vector3(0, MountHeight, 0.18f), new Vector3(0.07f, 0.07f, 0.36f), Surfaces.Metal);
        SceneryParts.Overhead(ctx, root, name + "Stick", PrimitiveShape.Cylinder, new Vector3(0, MountHeight + 0.12f, 0.38f), new Vector3(0.09f, 0.5f, 0.09f), Surfaces.Wood, new Vector3(-15, 0, 0));
        if (!lit) return root;
        var flame = ctx.CreateObject(name + "Flame", root);
        flame.Transform.LocalPosition = new Vector3(0, MountHeight + 0.42f, 0.45f);
        flame.AddComponent<ParticleEmitter>(e =>
        {
            e.Preset = ParticlePreset.Fire;
            e.Rate = 24f;
            e.Lifetime = 0.45f;
            e.StartSpeed = 0.7f;
            e.StartSize = 0.18f;
            e.EndSize = 0.03f;
            e.StartColor = new Color(1f, 0.62f, 0.2f);
        });
        var light = Props.AddPointLight(flame, new Color(1f, 0.66f, 0.35f), 8f, 1.2f);
        flame.AddComponent<TorchFlicker>(f => { f.lamp = light; f.baseIntensity = 1.2f; f.amount = 0.2f; });
        return root;
    }
}
