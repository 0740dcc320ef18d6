using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>A light at its object's transform; directional lights shine along the transform's forward.</summary>
public sealed class Light : RenderBehaviour
{
    private float _intensity = 1f;
    private float _range = 10f;

    public LightKind Kind { get; set; } = LightKind.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Max(0f, value) : _intensity;
    }

    /// <summary>Distance at which a point light has faded to nothing.</summary>
    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) && value > 0f ? value : _range;
    }

    /// <summary>Whether this light casts shadows (directional lights only, when the quality allows).</summary>
    public bool CastShadows { get; set; }

    private protected override void Register(RenderScene scene) => scene.Add(this);

    private protected override void Unregister(RenderScene scene) => scene.Remove(this);
}
