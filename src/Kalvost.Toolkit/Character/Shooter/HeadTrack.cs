using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Shooter;

/// <summary>
/// Turns the character's head toward a look point (the aim point while aiming): through the
/// animator's look-at IK, and by rotating <see cref="Head"/> within <see cref="MaxAngle"/> when a
/// head bone is given. The weight eases in and out.
/// </summary>
public class HeadTrack : Behaviour
{
    public Transform? Head;
    public float MaxAngle = 70f;
    public float Smooth = 8f;

    public float Weight { get; private set; }

    public Vector3? LookPoint { get; private set; }

    private Animator? _animator;

    protected override void Awake() => _animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(true);

    public void SetLookPoint(Vector3 point)
    {
        if (MathUtil.IsFinite(point)) LookPoint = point;
    }

    public void ClearLookPoint() => LookPoint = null;

    protected override void LateUpdate()
    {
        float target = LookPoint.HasValue && WithinAngle(LookPoint.Value) ? 1f : 0f;
        Weight = MathUtil.MoveTowards(Weight, target, Smooth * Time.DeltaTime);
        if (Head.IsAlive() && LookPoint is { } p && Weight > 0f)
        {
            var dir = p - Head.Position;
            if (dir.LengthSquared() > 1e-6f)
                Head.Rotation = Quaternion.Slerp(Head.Rotation, MathUtil.LookRotation(Vector3.Normalize(dir)), Weight);
        }
    }

    private bool WithinAngle(Vector3 point)
    {
        var to = point - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return false;
        var f = Transform.Forward;
        f.Y = 0f;
        return MathUtil.Angle(f, to) <= MaxAngle;
    }

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (_animator is null || LookPoint is not { } p) return;
        _animator.SetLookAtWeight(Weight, 0.2f, 1f);
        _animator.SetLookAtPosition(p);
    }
}
