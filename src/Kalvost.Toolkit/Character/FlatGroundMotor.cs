using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character;

/// <summary>
/// A motor over a height field given by a function (flat at <see cref="GroundHeight"/> by default):
/// the feet follow the ground when they reach it, steps up to <see cref="StepOffset"/> are climbed
/// and slopes steeper than <see cref="SlopeLimit"/> block horizontal movement. For headless scenes
/// without physics geometry.
/// </summary>
public sealed class FlatGroundMotor : Behaviour, ICharacterMotor
{
    public float GroundHeight;

    /// <summary>Ground height and normal at a horizontal position; null means flat at <see cref="GroundHeight"/>.</summary>
    public Func<Vector3, (float Height, Vector3 Normal)>? Ground;

    public float StepOffset = 0.3f;
    public float SlopeLimit = 45f;
    public float SnapDistance = 0.05f;

    public bool IsGrounded { get; private set; }

    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;

    public float GroundDistance { get; private set; }

    public bool DetectCollisions { get; set; } = true;

    private (float Height, Vector3 Normal) Sample(Vector3 p) => Ground is null ? (GroundHeight, Vector3.UnitY) : Ground(p);

    public void Move(Vector3 displacement)
    {
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z)) return;
        var from = Transform.Position;
        var to = from + displacement;
        if (!DetectCollisions)
        {
            Transform.Position = to;
            IsGrounded = false;
            GroundDistance = float.MaxValue;
            GroundNormal = Vector3.UnitY;
            return;
        }
        var (h, n) = Sample(to);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(n), Vector3.UnitY), -1f, 1f)) * (180f / MathF.PI);
        float rise = h - from.Y;
        bool horizontal = displacement.X != 0f || displacement.Z != 0f;
        if (horizontal && IsGrounded && (rise > StepOffset || (angle > SlopeLimit && rise > 0f)))
        {
            // blocked: keep the vertical part only
            to = new Vector3(from.X, from.Y + displacement.Y, from.Z);
            (h, n) = Sample(to);
        }
        bool wasGrounded = IsGrounded;
        if (to.Y <= h || (wasGrounded && displacement.Y <= 0f && to.Y - h <= StepOffset + SnapDistance && to.Y - h >= 0f && horizontal))
        {
            to.Y = h;
            IsGrounded = true;
            GroundNormal = Vector3.Normalize(n);
            GroundDistance = 0f;
        }
        else
        {
            IsGrounded = false;
            GroundNormal = Vector3.UnitY;
            GroundDistance = to.Y - h;
        }
        Transform.Position = to;
    }
}
