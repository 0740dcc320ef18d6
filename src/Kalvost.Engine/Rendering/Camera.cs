using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>A perspective view from its object's transform (looking along +Z).</summary>
public sealed class Camera : RenderBehaviour
{
    private float _fov = 60f;
    private float _near = 0.1f;
    private float _far = 200f;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : _fov;
    }

    public float NearClip
    {
        get => _near;
        set
        {
            if (float.IsFinite(value) && value > 0f) _near = value;
        }
    }

    /// <summary>Far clip distance; kept beyond the near clip.</summary>
    public float FarClip
    {
        get => Math.Max(_far, _near + 0.01f);
        set
        {
            if (float.IsFinite(value) && value > 0f) _far = value;
        }
    }

    public Color ClearColor { get; set; } = new(0.45f, 0.55f, 0.68f);

    /// <summary>Higher depth wins when several cameras are enabled.</summary>
    public float Depth { get; set; }

    private protected override void Register(RenderScene scene) => scene.Add(this);

    private protected override void Unregister(RenderScene scene) => scene.Remove(this);
}
