namespace Kalvost.Engine.Rendering;

/// <summary>
/// Draws a primitive shape or a <see cref="MeshData"/> at its object's transform with a material.
/// Static renderers are merged per material by the renderer; changing one rebuilds the merge,
/// so mark only geometry that does not move.
/// </summary>
public sealed class MeshRenderer : RenderBehaviour
{
    private PrimitiveShape _shape = PrimitiveShape.Cube;
    private MeshData? _mesh;
    private Material _material = Material.Default;
    private bool _isStatic;
    private bool _registered;

    public PrimitiveShape Shape
    {
        get => _shape;
        set { _shape = value; Changed(); }
    }

    /// <summary>The mesh drawn when <see cref="Shape"/> is <see cref="PrimitiveShape.Custom"/> (setting it selects Custom).</summary>
    public MeshData? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (value is not null) _shape = PrimitiveShape.Custom;
            Changed();
        }
    }

    public Material Material
    {
        get => _material;
        set { _material = value ?? Material.Default; Changed(); }
    }

    /// <summary>Geometry that never moves: merged with other static geometry of the same material.</summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            if (_isStatic == value) return;
            if (_registered) Scene.StaticChanged();
            _isStatic = value;
        }
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>Local-space box of what is drawn (unit box for primitives, the mesh's bounds otherwise).</summary>
    public RenderBounds LocalBounds => _shape switch
    {
        PrimitiveShape.Custom => _mesh?.Bounds ?? default,
        PrimitiveShape.Plane => new RenderBounds(new(-5f, 0f, -5f), new(5f, 0f, 5f)),
        PrimitiveShape.Capsule => new RenderBounds(new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f)),
        PrimitiveShape.Cylinder => new RenderBounds(new(-0.5f, -1f, -0.5f), new(0.5f, 1f, 0.5f)),
        _ => new RenderBounds(new(-0.5f), new(0.5f)),
    };

    /// <summary>World-space box around what is drawn.</summary>
    public RenderBounds WorldBounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>True when there is something to draw (a Custom shape needs a mesh with vertices; a dynamic one may be empty).</summary>
    public bool HasGeometry => _shape != PrimitiveShape.Custom || _mesh is { VertexCount: > 0 };

    private void Changed()
    {
        if (_registered && _isStatic) Scene.StaticChanged();
    }

    private protected override void Register(RenderScene scene)
    {
        _registered = true;
        scene.Add(this);
    }

    private protected override void Unregister(RenderScene scene)
    {
        _registered = false;
        scene.Remove(this);
    }
}
