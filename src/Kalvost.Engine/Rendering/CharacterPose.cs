using System.Numerics;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.Rendering;

/// <summary>
/// What a character is doing this frame, as the renderer needs it: the current pose and how far
/// through it (normalized time, may exceed 1 on loops), the pose being cross-faded to and its
/// weight, and IK goals. The animator fills it every frame; the renderer only reads it.
/// </summary>
public sealed class CharacterPose
{
    public const string Idle = "idle";

    private readonly IkGoal[] _goals = new IkGoal[4];

    public string PoseName { get; private set; } = Idle;

    public float NormalizedTime { get; private set; }

    /// <summary>The pose blended toward, or null when there is no cross-fade.</summary>
    public string? NextPoseName { get; private set; }

    public float NextNormalizedTime { get; private set; }

    /// <summary>0 shows only the current pose, 1 only the next.</summary>
    public float BlendWeight { get; private set; }

    /// <summary>Point the head turns toward, when set.</summary>
    public Vector3? LookAtTarget
    {
        get => _lookAtTarget;
        set { _lookAtTarget = value; GoalsVersion++; }
    }

    private Vector3? _lookAtTarget;

    /// <summary>Counts writes of the IK goals and look-at target, so a writer can tell nobody changed them since its own.</summary>
    public int GoalsVersion { get; private set; }

    /// <summary>A pose laid over the torso, head and arms only (attacks while running), or null.</summary>
    public string? UpperBodyPoseName { get; private set; }

    public float UpperBodyNormalizedTime { get; private set; }

    /// <summary>How much the upper-body pose replaces the rest, 0..1.</summary>
    public float UpperBodyWeight { get; private set; }

    /// <summary>Sets or (with a null or empty name, or zero weight) clears the upper-body pose.</summary>
    public void SetUpperBody(string? poseName, float normalizedTime, float weight)
    {
        bool off = string.IsNullOrWhiteSpace(poseName) || !float.IsFinite(weight) || weight <= 0f;
        UpperBodyPoseName = off ? null : poseName;
        UpperBodyNormalizedTime = off || !float.IsFinite(normalizedTime) ? 0f : normalizedTime;
        UpperBodyWeight = off ? 0f : MathUtil.Clamp01(weight);
    }

    /// <summary>Sets the current pose and clears any cross-fade. Empty names mean idle; non-finite times become 0.</summary>
    public void Set(string poseName, float normalizedTime)
    {
        PoseName = string.IsNullOrWhiteSpace(poseName) ? Idle : poseName;
        NormalizedTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        NextPoseName = null;
        NextNormalizedTime = 0f;
        BlendWeight = 0f;
    }

    /// <summary>Cross-fades toward another pose with a weight clamped to 0..1.</summary>
    public void SetBlend(string nextPoseName, float nextNormalizedTime, float weight)
    {
        if (string.IsNullOrWhiteSpace(nextPoseName)) { NextPoseName = null; BlendWeight = 0f; return; }
        NextPoseName = nextPoseName;
        NextNormalizedTime = float.IsFinite(nextNormalizedTime) ? nextNormalizedTime : 0f;
        BlendWeight = float.IsFinite(weight) ? MathUtil.Clamp01(weight) : 0f;
    }

    public IkGoal GetGoal(IkLimb limb) => _goals[(int)limb];

    /// <summary>Sets a limb's goal; non-finite goals are dropped and weights clamped to 0..1.</summary>
    public void SetGoal(IkLimb limb, Vector3 position, Quaternion rotation, float positionWeight, float rotationWeight = 0f)
    {
        GoalsVersion++;
        if (!MathUtil.IsFinite(position) || !MathUtil.IsFinite(rotation)) { _goals[(int)limb] = default; return; }
        float pw = float.IsFinite(positionWeight) ? MathUtil.Clamp01(positionWeight) : 0f;
        float rw = float.IsFinite(rotationWeight) ? MathUtil.Clamp01(rotationWeight) : 0f;
        _goals[(int)limb] = new IkGoal(position, rotation, pw, rw);
    }

    public void ClearGoals()
    {
        Array.Clear(_goals);
        GoalsVersion++;
    }
}
