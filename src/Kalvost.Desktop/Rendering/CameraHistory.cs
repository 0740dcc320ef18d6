using System.Numerics;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// Last frame's view-projection for camera motion blur, and whether it still describes the same
/// shot: a different camera, a jump of more than <see cref="MaxStep"/> metres or a turn of more
/// than <see cref="MaxTurnDegrees"/> in one frame is a cut, and a cut has no previous frame.
/// </summary>
internal sealed class CameraHistory
{
    public const float MaxStep = 3f;
    public const float MaxTurnDegrees = 45f;
    private static readonly float MinTurnCos = MathF.Cos(MaxTurnDegrees * MathF.PI / 180f);

    private object? _camera;
    private Vector3 _eye, _forward;
    private Matrix4x4 _viewProj;
    private bool _has;

    /// <summary>
    /// Records this frame's camera. Returns true with last frame's view-projection when the two
    /// frames are one continuous shot; false on the first frame and after a cut.
    /// </summary>
    public bool Advance(object? camera, Vector3 eye, Vector3 forward, in Matrix4x4 viewProj, out Matrix4x4 previous)
    {
        previous = _viewProj;
        bool continuous = _has && camera is not null && ReferenceEquals(camera, _camera)
            && Vector3.DistanceSquared(eye, _eye) <= MaxStep * MaxStep
            && Vector3.Dot(Normalized(forward), _forward) >= MinTurnCos
            && IsFinite(viewProj);
        _camera = camera;
        _eye = eye;
        _forward = Normalized(forward);
        _viewProj = viewProj;
        _has = camera is not null && IsFinite(viewProj);
        return continuous;
    }

    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitZ;

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24
            + m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);
}
