/*
 * Collects the IK goals and look-at target that behaviours ask for, and finds the transforms that
 * stand for bones. For each layer with an IK pass, the animation system calls BeginIKPass, which
 * clears old weights and opens the setters, then the OnAnimatorIK handlers, then EndIKPass.
 * Getters also work outside a pass and return what the last one left, so after several IK layers
 * the last layer's requests remain. A request exists through its weight; a position or rotation
 * alone asks for nothing.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Animation;

public sealed partial class Animator
{
    private const int GoalCount = 4;
    private const int SaltIK = 6;
    // Not readonly: a copied animator gets fresh buffers in OnCloned.
    private Vector3[] _ikPosition = new Vector3[GoalCount];
    private Quaternion[] _ikRotation = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
    private float[] _ikPositionWeight = new float[GoalCount];
    private float[] _ikRotationWeight = new float[GoalCount];
    private Vector3 _lookAtPosition;
    /// <summary>
    /// These defaults match those of SetLookAtWeight; with an overall weight of 0 no look-at is
    /// requested.
    /// </summary>
    private float _lookAtWeight, _lookAtBody, _lookAtHead = 1f, _lookAtEyes, _lookAtClamp = 0.5f;
    private bool _ikPass;
    /// <summary>
    /// Created on first use and indexed by HumanBodyBones. Explicitly set bones and cached search
    /// results share it and are not told apart.
    /// </summary>
    private Transform?[]? _bones;

    /// <summary>Counts changes of the IK goals and look-at request, so a reader can skip copying what it copied before.</summary>
    public int IKVersion { get; private set; }

    /// <summary>True while the animation system runs OnAnimatorIK for this animator; IK requests are valid only then.</summary>
    public bool InIKPass => _ikPass;

    /// <summary>The last IK pass requested any goal or look-at weight.</summary>
    public bool HasIKRequests
    {
        get
        {
            if (_lookAtWeight > 0f) return true;
            for (int i = 0; i < GoalCount; i++)
                if (_ikPositionWeight[i] > 0f || _ikRotationWeight[i] > 0f) return true;
            return false;
        }
    }

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position)
    {
        // Goal and pass are checked before the value, and a rejected call leaves both the stored
        // position and IKVersion untouched.
        if (!IKAllowed(goal, nameof(SetIKPosition)) || !FiniteOrReport(MathUtil.IsFinite(position))) return;
        _ikPosition[(int)goal] = position;
        IKVersion++;
    }

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation)
    {
        if (!IKAllowed(goal, nameof(SetIKRotation)) || !FiniteOrReport(MathUtil.IsFinite(rotation))) return;
        _ikRotation[(int)goal] = rotation;
        IKVersion++;
    }

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight)
    {
        if (!IKAllowed(goal, nameof(SetIKPositionWeight)) || !FiniteOrReport(float.IsFinite(weight))) return;
        _ikPositionWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
        IKVersion++;
    }

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight)
    {
        if (!IKAllowed(goal, nameof(SetIKRotationWeight)) || !FiniteOrReport(float.IsFinite(weight))) return;
        _ikRotationWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
        IKVersion++;
    }

    public void SetLookAtPosition(Vector3 position)
    {
        // Looking has no goal of its own; LeftFoot merely satisfies the goal check in IKAllowed,
        // which leaves the check for a running pass.
        if (!IKAllowed(AvatarIKGoal.LeftFoot, nameof(SetLookAtPosition)) || !FiniteOrReport(MathUtil.IsFinite(position))) return;
        _lookAtPosition = position;
        IKVersion++;
    }

    /// <summary>Look-at weights (0..1): overall, body, head, eyes and how much the turn is clamped.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f, float clampWeight = 0.5f)
    {
        if (!IKAllowed(AvatarIKGoal.LeftFoot, nameof(SetLookAtWeight))) return;
        // One bad number rejects the whole call, so old and new weights do not get mixed.
        if (!FiniteOrReport(float.IsFinite(weight) && float.IsFinite(bodyWeight) && float.IsFinite(headWeight) && float.IsFinite(eyesWeight) && float.IsFinite(clampWeight))) return;
        _lookAtWeight = Math.Clamp(weight, 0f, 1f);
        _lookAtBody = Math.Clamp(bodyWeight, 0f, 1f);
        _lookAtHead = Math.Clamp(headWeight, 0f, 1f);
        _lookAtEyes = Math.Clamp(eyesWeight, 0f, 1f);
        _lookAtClamp = Math.Clamp(clampWeight, 0f, 1f);
        IKVersion++;
    }

    public Vector3 GetIKPosition(AvatarIKGoal goal) => ValidGoal(goal) ? _ikPosition[(int)goal] : Vector3.Zero;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => ValidGoal(goal) ? _ikRotation[(int)goal] : Quaternion.Identity;

    public float GetIKPositionWeight(AvatarIKGoal goal) => ValidGoal(goal) ? _ikPositionWeight[(int)goal] : 0f;

    public float GetIKRotationWeight(AvatarIKGoal goal) => ValidGoal(goal) ? _ikRotationWeight[(int)goal] : 0f;

    /// <summary>The limb's request from the last IK pass, for the renderer.</summary>
    public AnimatorIKGoalState GetIKGoalState(AvatarIKGoal goal)
    {
        if (!ValidGoal(goal)) return default;
        int i = (int)goal;
        return new AnimatorIKGoalState(_ikPosition[i], _ikRotation[i], _ikPositionWeight[i], _ikRotationWeight[i]);
    }

    /// <summary>The look-at request from the last IK pass, for the renderer.</summary>
    public AnimatorLookAtState LookAtState => new(_lookAtPosition, _lookAtWeight, _lookAtBody, _lookAtHead, _lookAtEyes, _lookAtClamp);

    /// <summary>
    /// The child transform standing for the bone: one set with <see cref="SetBoneTransform"/>, else a
    /// descendant named like the bone (also with a rig prefix such as "rig:Hips"); null when absent.
    /// </summary>
    public Transform? GetBoneTransform(HumanBodyBones bone)
    {
        // The unsigned cast turns negative values into large ones, so one comparison covers both
        // ends of the range.
        if ((uint)bone > (uint)HumanBodyBones.Jaw || !IsAttached) return null;
        _bones ??= new Transform?[(int)HumanBodyBones.Jaw + 1];
        var cached = _bones[(int)bone];
        // An entry counts only while it is alive and still below the animator; otherwise a new
        // search replaces it. That holds for transforms given to SetBoneTransform too.
        if (cached is not null && !cached.IsDestroyed && cached.IsChildOf(Transform)) return cached;
        var found = FindBone(Transform, BoneNames.Get(bone));
        // A miss is stored as null, which reads as not cached, so an absent bone is searched for
        // again on the next call.
        _bones[(int)bone] = found;
        return found;
    }

    /// <summary>Names the transform that stands for a bone (for rigs whose names differ).</summary>
    public void SetBoneTransform(HumanBodyBones bone, Transform? transform)
    {
        if ((uint)bone > (uint)HumanBodyBones.Jaw) throw new ArgumentOutOfRangeException(nameof(bone));
        _bones ??= new Transform?[(int)HumanBodyBones.Jaw + 1];
        // Null removes the entry, and the next GetBoneTransform searches by name again.
        _bones[(int)bone] = transform;
    }

    /// <summary>
    /// Tests all direct children before going deeper, so a match right below t wins over one nested
    /// in an earlier sibling.
    /// </summary>
    private static Transform? FindBone(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            string n = c.GameObject.Name;
            // The match must be the whole name or follow a separator. For Hips, rig:Hips passes
            // because index 8 - 4 - 1 = 3 holds the colon, while LeftHips has a letter there and
            // is skipped.
            if (n.Length >= name.Length && n.EndsWith(name, StringComparison.OrdinalIgnoreCase)
                && (n.Length == name.Length || n[n.Length - name.Length - 1] is ':' or ' ' or '_' or '.'))
                return c;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindBone(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Fresh arrays keep a copied animator from sharing goal storage with its source.
    /// </summary>
    private void NewIKBuffers()
    {
        _ikPosition = new Vector3[GoalCount];
        _ikRotation = [Quaternion.Identity, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity];
        _ikPositionWeight = new float[GoalCount];
        _ikRotationWeight = new float[GoalCount];
        _lookAtWeight = 0f;
        IKVersion++;
    }

    internal void BeginIKPass()
    {
        // Weights do not carry over between passes, so a handler has to set them each time it
        // runs.
        ClearIK();
        _ikPass = true;
    }

    /// <summary>
    /// The animation system calls this from a finally block, so an exception in the pass cannot
    /// leave the setters open.
    /// </summary>
    internal void EndIKPass() => _ikPass = false;

    private void ClearIK()
    {
        // With nothing requested, IKVersion stays as it is and readers can skip a copy.
        if (!HasIKRequests) return;
        for (int i = 0; i < GoalCount; i++) _ikPositionWeight[i] = _ikRotationWeight[i] = 0f;
        _lookAtWeight = 0f;
        IKVersion++;
    }

    private bool IKAllowed(AvatarIKGoal goal, string call)
    {
        if (!ValidGoal(goal)) return false;
        if (_ikPass) return true;
        // The key comes from the method name, so setters are reported separately. Asking
        // ReportedBefore first avoids building the message strings on repeated calls.
        int h = AnimatorHash.Of(call);
        if (!ReportedBefore(SaltIK, h)) ReportOnce(SaltIK, h, "ik-outside:" + call, $"{call} is only valid inside OnAnimatorIK; ignored.");
        return false;
    }

    private bool ValidGoal(AvatarIKGoal goal)
    {
        if ((uint)goal < GoalCount) return true;
        Report("ik-goal", "an unknown IK goal is ignored.");
        return false;
    }

    private bool FiniteOrReport(bool finite)
    {
        if (!finite) Report("ik-nonfinite", "an IK request with non-finite values is ignored.");
        return finite;
    }
}
