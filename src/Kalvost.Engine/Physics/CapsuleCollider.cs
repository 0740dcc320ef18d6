/*
 * Turns a radius, a height and an axis into a world-space segment with a radius around it. The
 * radius and height setters keep the old value when given a non-finite one, and store magnitudes
 * otherwise. Each setter marks the shape dirty, and ComputeShape rebuilds it from the current
 * transform.
 */
using System.Numerics;

namespace Kalvost.Engine.Physics;

/// <summary>
/// A capsule along one local axis: <see cref="Height"/> is the full length including both caps,
/// so a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!Finite(value, nameof(Radius))) return;
            _radius = MathF.Abs(value);
            MarkShapeDirty();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (!Finite(value, nameof(Height))) return;
            _height = MathF.Abs(value);
            MarkShapeDirty();
        }
    }

    private CapsuleAxis _direction = CapsuleAxis.Y;

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkShapeDirty();
        }
    }

    internal override WorldShape ComputeShape()
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        // The cross-section stays round under uneven scale, so the radius follows the larger of
        // the two scales across the axis.
        float axisScale, radiusScale;
        Vector3 axis;
        switch (_direction)
        {
            case CapsuleAxis.X: axis = Vector3.UnitX; axisScale = s.X; radiusScale = MathF.Max(s.Y, s.Z); break;
            case CapsuleAxis.Z: axis = Vector3.UnitZ; axisScale = s.Z; radiusScale = MathF.Max(s.X, s.Y); break;
            default: axis = Vector3.UnitY; axisScale = s.Y; radiusScale = MathF.Max(s.X, s.Z); break;
        }
        float r = _radius * radiusScale;
        // Half the distance between the cap centres: height 2 and radius 0.5 at scale 1 give 0.5.
        // At scale (3, 1, 1) along Y, r is 1.5, and the clamp stops 1 - 1.5 from flipping the
        // segment.
        float half = MathF.Max(_height * axisScale * 0.5f - r, 0f);
        var c = t.TransformPoint(Center);
        var dir = Vector3.Transform(axis, t.Rotation) * half;
        return WorldShape.Capsule(c - dir, c + dir, r);
    }
}
