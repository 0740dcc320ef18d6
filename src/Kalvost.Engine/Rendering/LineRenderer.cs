using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>A polyline of world-space (or local-space) points with a width and colour (tracers, aim lines).</summary>
public sealed class LineRenderer : RenderBehaviour
{
    private readonly List<Vector3> _points = new();
    private float _width = 0.05f;

    public IReadOnlyList<Vector3> Points => _points;

    public int PositionCount => _points.Count;

    public float Width
    {
        get => _width;
        set => _width = float.IsFinite(value) ? Math.Max(0f, value) : _width;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Points are in world space (true) or in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Sets point <paramref name="index"/>, growing the list if needed; non-finite points are ignored.</summary>
    public void SetPosition(int index, Vector3 point)
    {
        if (index < 0 || !MathUtil.IsFinite(point)) return;
        while (_points.Count <= index) _points.Add(point);
        _points[index] = point;
    }

    public void SetPositionCount(int count)
    {
        count = Math.Max(0, count);
        if (count < _points.Count) _points.RemoveRange(count, _points.Count - count);
        while (_points.Count < count) _points.Add(_points.Count > 0 ? _points[^1] : Vector3.Zero);
    }

    private protected override void Register(RenderScene scene) => scene.Add(this);

    private protected override void Unregister(RenderScene scene) => scene.Remove(this);
}
