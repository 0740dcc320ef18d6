using System.Numerics;

namespace Kalvost.Game.AI;

/// <summary>
/// Whether a direction lies strictly within a half-angle of a forward vector, without normalising,
/// square roots or trigonometry per direction: the angle a is below h exactly when
/// |f × v| cos h &lt; (f · v) sin h, compared squared with the signs taken apart. The cross product keeps
/// it precise near 0 and 180 degrees, as an angle from atan2 is. Neither vector needs unit length.
/// </summary>
public readonly struct AngleEdge
{
    private readonly float _sinSq;
    private readonly float _cosSq;
    private readonly bool _obtuse;
    private readonly byte _kind; // 0 none inside, 1 compare, 2 all but straight behind, 3 all

    /// <param name="halfAngleDegrees">The half-angle h; NaN or h ≤ 0 takes nothing in.</param>
    public AngleEdge(float halfAngleDegrees)
    {
        float h = halfAngleDegrees;
        _sinSq = _cosSq = 0f;
        _obtuse = false;
        if (!(h > 0f)) { _kind = 0; return; }
        if (h > 180f) { _kind = 3; return; }
        if (h == 180f) { _kind = 2; return; }
        double r = h * (Math.PI / 180.0);
        double s = Math.Sin(r), c = Math.Cos(r);
        _sinSq = (float)(s * s);
        _cosSq = (float)(c * c);
        _obtuse = c < 0.0;
        _kind = 1;
    }

    /// <summary>True when the angle between <paramref name="forward"/> and <paramref name="v"/> is below the half-angle.</summary>
    public bool Inside(Vector3 forward, Vector3 v)
    {
        if (_kind == 1)
        {
            float dot = Vector3.Dot(forward, v);
            float crossSq = Vector3.Cross(forward, v).LengthSquared();
            if (!_obtuse) return dot > 0f && crossSq * _cosSq < dot * dot * _sinSq;
            return dot >= 0f || crossSq * _cosSq > dot * dot * _sinSq;
        }
        if (_kind == 3) return true;
        if (_kind == 0) return false;
        return !(Vector3.Cross(forward, v).LengthSquared() == 0f && Vector3.Dot(forward, v) < 0f);
    }
}
