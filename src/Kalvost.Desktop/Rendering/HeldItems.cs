using System.Numerics;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using EngineMaterial = Kalvost.Engine.Rendering.Material;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// What a hand holds, by item name: a few primitives placed in the hand bone's space (the hand
/// hangs along -Y, the palm faces the body). Names match by the keywords of <see cref="HeldItemModels"/>.
/// </summary>
internal sealed class HeldItems
{
    public readonly record struct Part(PrimitiveShape Shape, Matrix4x4 Local, EngineMaterial Material);

    private static readonly EngineMaterial Steel = new("Steel", new Color(0.75f, 0.77f, 0.82f), smoothness: 0.9f);
    private static readonly EngineMaterial Wood = new("HeldWood", new Color(0.45f, 0.28f, 0.14f), smoothness: 0.2f);
    private static readonly EngineMaterial Dark = new("Gunmetal", new Color(0.15f, 0.15f, 0.17f), smoothness: 0.6f);
    private static readonly EngineMaterial Flame = new("Flame", new Color(1f, 0.6f, 0.2f), new Color(1f, 0.5f, 0.1f));
    private readonly Dictionary<string, Part[]> _cache = new(StringComparer.OrdinalIgnoreCase);
    private readonly EngineLog _log;

    public HeldItems(EngineLog log) => _log = log;

    /// <summary>Parts of the named item (empty for unknown names, logged once).</summary>
    public Part[] For(string item)
    {
        if (_cache.TryGetValue(item, out var parts)) return parts;
        parts = Build(item.ToLowerInvariant());
        if (parts.Length == 0) _log.WriteOnce("desktop:item:" + item, $"No model for held item '{item}'; the hand is drawn empty.");
        _cache[item] = parts;
        return parts;
    }

    private static Part[] Build(string n)
    {
        // Blades and barrels continue the arm (-Y of the hand), so they point where the arm points.
        if (n.Contains(HeldItemModels.Sword)) return [P(PrimitiveShape.Cube, new(0.05f, 0.9f, 0.015f), new(0, -0.55f, 0.02f), Steel), P(PrimitiveShape.Cube, new(0.22f, 0.03f, 0.05f), new(0, -0.1f, 0.02f), Dark), P(PrimitiveShape.Cylinder, new(0.035f, 0.06f, 0.035f), new(0, -0.04f, 0.02f), Wood)];
        if (n.Contains(HeldItemModels.Axe)) return [P(PrimitiveShape.Cylinder, new(0.035f, 0.4f, 0.035f), new(0, -0.35f, 0.02f), Wood), P(PrimitiveShape.Cube, new(0.2f, 0.16f, 0.02f), new(0.09f, -0.68f, 0.02f), Steel)];
        if (n.Contains(HeldItemModels.Club) || n.Contains(HeldItemModels.Mace)) return [P(PrimitiveShape.Cylinder, new(0.05f, 0.35f, 0.05f), new(0, -0.35f, 0.02f), Wood), P(PrimitiveShape.Sphere, new(0.16f), new(0, -0.72f, 0.02f), Dark)];
        if (n.Contains(HeldItemModels.Shield)) return [P(PrimitiveShape.Cylinder, new(0.55f, 0.02f, 0.55f), new(-0.06f, -0.02f, 0.02f), Wood, MathUtil.Euler(0, 0, 90))];
        if (n.Contains(HeldItemModels.Pistol)) return [P(PrimitiveShape.Cube, new(0.04f, 0.22f, 0.08f), new(0, -0.12f, 0.05f), Dark)];
        if (n.Contains(HeldItemModels.Rifle) || n.Contains(HeldItemModels.Gun)) return [P(PrimitiveShape.Cube, new(0.05f, 0.75f, 0.09f), new(0, -0.3f, 0.06f), Dark), P(PrimitiveShape.Cube, new(0.045f, 0.25f, 0.12f), new(0, 0.12f, 0.07f), Wood)];
        if (n.Contains(HeldItemModels.Bow)) return [P(PrimitiveShape.Cylinder, new(0.02f, 0.5f, 0.02f), new(0, -0.06f, 0.04f), Wood, MathUtil.Euler(90, 0, 0))];
        if (n.Contains(HeldItemModels.Staff)) return [P(PrimitiveShape.Cylinder, new(0.03f, 0.8f, 0.03f), new(0, -0.1f, 0.02f), Wood)];
        // a long slim curved-looking blade: thin, tilted a little forward, with a round guard
        if (n.Contains(HeldItemModels.Katana)) return [P(PrimitiveShape.Cube, new(0.035f, 1.0f, 0.012f), new(0, -0.62f, 0.05f), Steel, MathUtil.Euler(6, 0, 0)), P(PrimitiveShape.Cylinder, new(0.1f, 0.015f, 0.1f), new(0, -0.1f, 0.02f), Dark), P(PrimitiveShape.Cylinder, new(0.03f, 0.1f, 0.03f), new(0, -0.02f, 0.02f), Dark)];
        if (n.Contains(HeldItemModels.Dagger)) return [P(PrimitiveShape.Cube, new(0.04f, 0.32f, 0.012f), new(0, -0.26f, 0.02f), Steel), P(PrimitiveShape.Cube, new(0.12f, 0.025f, 0.04f), new(0, -0.08f, 0.02f), Dark), P(PrimitiveShape.Cylinder, new(0.03f, 0.05f, 0.03f), new(0, -0.03f, 0.02f), Wood)];
        if (n.Contains(HeldItemModels.Torch)) return [P(PrimitiveShape.Cylinder, new(0.03f, 0.25f, 0.03f), new(0, -0.15f, 0.02f), Wood), P(PrimitiveShape.Sphere, new(0.09f), new(0, -0.42f, 0.02f), Flame)];
        return [];
    }

    private static Part P(PrimitiveShape shape, Vector3 scale, Vector3 at, EngineMaterial m, Quaternion? rot = null)
        => new(shape, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at), m);
}
