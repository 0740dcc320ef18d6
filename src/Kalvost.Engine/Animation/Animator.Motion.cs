using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Animation;

public sealed partial class Animator
{
    private Vector3 _rootLocalDelta;
    private float _rootYawDelta;
    private float _lastDeltaTime;

    // target matching
    private bool _matching;
    private int _matchState;
    private float _matchStart, _matchEnd, _matchProgressTime;
    private Vector3 _matchPosition;
    private Quaternion _matchRotation;
    private AvatarTarget _matchTarget;
    private MatchTargetWeightMask _matchMask;

    /// <summary>World-space root movement of the last evaluation (base layer, blended).</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>Root turn of the last evaluation.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>Root velocity of the last evaluation, units per second.</summary>
    public Vector3 Velocity => _lastDeltaTime > 0f ? DeltaPosition / _lastDeltaTime : Vector3.Zero;

    /// <summary>Root turn rate of the last evaluation, degrees per second about the up axis.</summary>
    public float AngularVelocity => _lastDeltaTime > 0f ? _rootYawDelta / _lastDeltaTime : 0f;

    /// <summary>Whether a <see cref="MatchTarget"/> request is under way.</summary>
    public bool IsMatchingTarget => _matching;

    private void ResetMotion()
    {
        _rootLocalDelta = Vector3.Zero;
        _rootYawDelta = 0f;
        DeltaPosition = Vector3.Zero;
        DeltaRotation = Quaternion.Identity;
        _matching = false;
        _ikPass = false;
        ClearIK();
    }

    private void AddRootMotion(AnimatorState s, float seconds, float weight)
    {
        if (weight <= 0f || !s.HasRootMotion) return;
        _rootLocalDelta += s.RootVelocity * (seconds * weight);
        _rootYawDelta += s.RootYawSpeed * seconds * weight;
    }

    /// <summary>Turns the evaluation's root motion into world deltas (called after <see cref="Evaluate"/>).</summary>
    internal void ComputeDeltas()
    {
        DeltaPosition = _rootLocalDelta == Vector3.Zero ? Vector3.Zero : Vector3.Transform(_rootLocalDelta, Transform.Rotation);
        DeltaRotation = _rootYawDelta == 0f ? Quaternion.Identity : MathUtil.Euler(0f, _rootYawDelta, 0f);
    }

    /// <summary>Moves the transform by this evaluation's root motion (what happens when no behaviour handles OnAnimatorMove).</summary>
    public void ApplyBuiltinRootMotion()
    {
        if (!IsAttached) return;
        var t = Transform;
        if (DeltaPosition != Vector3.Zero) t.Position += DeltaPosition;
        if (!DeltaRotation.IsIdentity) t.Rotation = Quaternion.Normalize(DeltaRotation * t.Rotation);
    }

    /// <summary>
    /// Brings <paramref name="target"/> (the root, or the bone of that body part when the rig has it)
    /// to <paramref name="matchPosition"/>/<paramref name="matchRotation"/> while the current base-layer
    /// state plays from <paramref name="startNormalizedTime"/> to <paramref name="targetNormalizedTime"/>
    /// (within its current loop). Ignored during a base-layer transition or while already matching.
    /// </summary>
    public void MatchTarget(Vector3 matchPosition, Quaternion matchRotation, AvatarTarget target, MatchTargetWeightMask weightMask,
        float startNormalizedTime, float targetNormalizedTime = 1f)
    {
        if (_controller is null || _layers.Length == 0) { ReportNoController(); return; }
        if (!MathUtil.IsFinite(matchPosition) || !MathUtil.IsFinite(matchRotation) || !float.IsFinite(startNormalizedTime)
            || !float.IsFinite(targetNormalizedTime) || !MathUtil.IsFinite(weightMask.PositionXYZWeight) || !float.IsFinite(weightMask.RotationWeight))
        {
            Report("match-nonfinite", "MatchTarget ignores non-finite values.");
            return;
        }
        var L = _layers[0];
        if (_matching || L.Current < 0) return;
        if (L.InTransition || L.HasRequest)
        {
            Report("match-transition", "MatchTarget is ignored while the base layer is in a transition.");
            return;
        }
        float loopBase = MathF.Floor(L.CurrentTime);
        float start = loopBase + Math.Clamp(startNormalizedTime, 0f, 1f);
        float end = loopBase + Math.Clamp(targetNormalizedTime, 0f, 1f);
        if (end < start) (start, end) = (end, start);
        if (L.CurrentTime >= end) return;
        _matching = true;
        _matchState = L.Current;
        _matchStart = start;
        _matchEnd = end;
        _matchProgressTime = Math.Max(start, L.CurrentTime);
        _matchPosition = matchPosition;
        _matchRotation = Quaternion.Normalize(matchRotation);
        _matchTarget = target;
        _matchMask = new MatchTargetWeightMask(Vector3.Clamp(weightMask.PositionXYZWeight, Vector3.Zero, Vector3.One), Math.Clamp(weightMask.RotationWeight, 0f, 1f));
    }

    /// <summary>Stops target matching; with <paramref name="completeMatch"/> the target is reached at once.</summary>
    public void InterruptMatchTarget(bool completeMatch = true)
    {
        if (!_matching) return;
        if (completeMatch) StepMatch(1f);
        _matching = false;
    }

    /// <summary>Moves the transform toward the match target for the time the base layer advanced.</summary>
    internal void UpdateMatchTarget()
    {
        if (!_matching) return;
        var L = _layers[0];
        if (L.Current != _matchState || L.CurrentTime < _matchProgressTime - 1e-6f)
        {
            _matching = false;   // the state changed or restarted: the window is gone
            return;
        }
        float t = L.CurrentTime;
        if (t <= _matchStart) return;
        float fraction = t >= _matchEnd || _matchEnd - _matchProgressTime <= 1e-6f
            ? 1f
            : (t - _matchProgressTime) / (_matchEnd - _matchProgressTime);
        _matchProgressTime = t;
        StepMatch(fraction);
        if (fraction >= 1f) _matching = false;
    }

    private void StepMatch(float fraction)
    {
        var root = Transform;
        Vector3 offset = Vector3.Zero;
        var bone = _matchTarget switch
        {
            AvatarTarget.Body => GetBoneTransform(HumanBodyBones.Hips),
            AvatarTarget.LeftFoot => GetBoneTransform(HumanBodyBones.LeftFoot),
            AvatarTarget.RightFoot => GetBoneTransform(HumanBodyBones.RightFoot),
            AvatarTarget.LeftHand => GetBoneTransform(HumanBodyBones.LeftHand),
            AvatarTarget.RightHand => GetBoneTransform(HumanBodyBones.RightHand),
            _ => null,
        };
        if (bone is not null) offset = bone.Position - root.Position;
        Vector3 desired = _matchPosition - offset;
        Vector3 pos = root.Position;
        Vector3 step = (desired - pos) * fraction * _matchMask.PositionXYZWeight;
        Quaternion rot = Quaternion.Slerp(root.Rotation, _matchRotation, fraction * _matchMask.RotationWeight);
        root.SetPositionAndRotation(pos + step, Quaternion.Normalize(rot));
    }
}
