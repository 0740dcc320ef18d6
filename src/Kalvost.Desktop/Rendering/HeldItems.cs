using System.Numerics;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Mesh = Raylib_cs.Mesh;
using Raylib = Raylib_cs.Raylib;
using EngineMaterial = Kalvost.Engine.Rendering.Material;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// What a hand holds, by item name: one vertex-coloured mesh from <see cref="HeldItemMesh"/> plus glowing
/// parts (a torch's flame) drawn with their own material. Names match by the keywords of <see cref="HeldItemModels"/>.
/// </summary>
internal sealed class HeldItems : IDisposable
{
    public readonly record struct Part(PrimitiveShape Shape, Matrix4x4 Local, EngineMaterial Material);

    /// <summary>An item's model; <see cref="Body"/> is null for an empty hand.</summary>
    public sealed record Model(Mesh? Body, Part[] Glow);

    private static readonly EngineMaterial Flame = new("Flame", new Color(1f, 0.6f, 0.2f), new Color(1f, 0.5f, 0.1f));
    private static readonly Model Empty = new(null, []);
    private readonly Dictionary<string, Model> _cache = new(StringComparer.OrdinalIgnoreCase);
    private readonly MeshBuilder _builder = new();
    private readonly EngineLog _log;

    public HeldItems(EngineLog log) => _log = log;

    /// <summary>The named item's model (empty for unknown names, logged once); uploads on first use.</summary>
    public Model For(string item)
    {
        if (_cache.TryGetValue(item, out var model)) return model;
        string n = item.ToLowerInvariant();
        _builder.Clear();
        if (HeldItemMesh.Build(n, _builder))
            model = new Model(GpuMesh.Upload(_builder), n.Contains(HeldItemModels.Torch) ? [P(PrimitiveShape.Sphere, new(0.09f, 0.12f, 0.09f), new(0, -0.46f, 0.02f), Flame)] : []);
        else
        {
            _log.WriteOnce("desktop:item:" + item, $"No model for held item '{item}'; the hand is drawn empty.");
            model = Empty;
        }
        _cache[item] = model;
        return model;
    }

    private static Part P(PrimitiveShape shape, Vector3 scale, Vector3 at, EngineMaterial m)
        => new(shape, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at), m);

    public void Dispose()
    {
        foreach (var m in _cache.Values)
            if (m.Body is { } mesh) Raylib.UnloadMesh(mesh);
        _cache.Clear();
    }
}
