using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;

namespace Kalvost.Toolkit.Posing;

/// <summary>
/// Hands the animator's state to the renderer, for the player and the enemies alike: every frame after
/// animation, copies the base layer's pose (or an override layer's while it plays something), the
/// cross-fade and the IK goals into the character rig. The one pose it resolves itself is
/// <see cref="PoseNames.Locomotion"/>, drawn as idle, walk, run or sprint by the animator's
/// "InputMagnitude" (0, 0.5, 1, 1.5) and as a strafe while "IsStrafing" is set.
/// </summary>
public sealed class AnimatorRigPose : Behaviour
{
    public Animator? Animator;
    public CharacterRig? Rig;

    /// <summary>A layer (arms, attacks) whose pose replaces the base pose while its weight is above one half and it is out of its empty state.</summary>
    public int OverrideLayer = -1;

    private const string MagnitudeParameter = "InputMagnitude";
    private const string HorizontalParameter = "InputHorizontal";
    private const string StrafeParameter = "IsStrafing";
    private static readonly int s_empty = Animator.StringToHash(PoseNames.Empty);

    // The animator's IK version and the rig's goal version as of this component's last copy of the goals.
    private int _copiedIK = -1;
    private int _copiedGoals = -1;
    private Animator? _copiedFrom;
    private CharacterPose? _copiedTo;

    protected override void Start()
    {
        Animator ??= GetComponentInChildren<Animator>() ?? GetComponentInParent<Animator>();
        Rig ??= GetComponentInChildren<CharacterRig>();
    }

    protected override void LateUpdate()
    {
        var a = Animator;
        if (a is null || Rig is null || !a.IsActiveAndEnabled || !a.HasController) return;
        var basePose = a.GetLayerPose(0);
        var pose = basePose;
        bool overriding = false;
        if (OverrideLayer > 0 && OverrideLayer < a.LayerCount)
        {
            // weight and state first: most frames the override layer sits in its empty state and its pose is not needed
            if (a.GetLayerWeight(OverrideLayer) > 0.5f && a.GetCurrentAnimatorStateInfo(OverrideLayer) is { IsValid: true } info
                && info.ShortNameHash != s_empty)
            {
                var upper = a.GetLayerPose(OverrideLayer);
                if (upper.CurrentPose is not null)
                {
                    pose = upper;
                    overriding = true;
                }
            }
        }
        var rigPose = Rig.Pose;
        rigPose.Set(Resolve(pose.CurrentPose), pose.CurrentClipTime);
        // an override fading back to its empty state blends toward the base layer's pose, not to its empty pose
        string? next = overriding && a.GetNextAnimatorStateInfo(OverrideLayer) is { IsValid: true } n && n.ShortNameHash == s_empty
            ? basePose.CurrentPose
            : pose.NextPose;
        if (next is not null && pose.BlendWeight > 0f) rigPose.SetBlend(Resolve(next), pose.NextClipTime, pose.BlendWeight);
        // The goals only need copying when the animator's requests or somebody else's writes changed them.
        if (a.IKVersion == _copiedIK && rigPose.GoalsVersion == _copiedGoals && ReferenceEquals(a, _copiedFrom) && ReferenceEquals(rigPose, _copiedTo)) return;
        Goal(rigPose, IkLimb.LeftHand, AvatarIKGoal.LeftHand);
        Goal(rigPose, IkLimb.RightHand, AvatarIKGoal.RightHand);
        Goal(rigPose, IkLimb.LeftFoot, AvatarIKGoal.LeftFoot);
        Goal(rigPose, IkLimb.RightFoot, AvatarIKGoal.RightFoot);
        var look = a.LookAtState;
        rigPose.LookAtTarget = look.Weight > 0f ? look.Position : null;
        _copiedIK = a.IKVersion;
        _copiedGoals = rigPose.GoalsVersion;
        _copiedFrom = a;
        _copiedTo = rigPose;
    }

    protected override void OnCloned(Component source)
    {
        _copiedIK = _copiedGoals = -1;
        _copiedFrom = null;
        _copiedTo = null;
    }

    private string Resolve(string? pose)
    {
        if (pose is null) return PoseNames.Idle;
        if (pose != PoseNames.Locomotion) return pose;
        var a = Animator!;
        float speed = a.HasParameter(MagnitudeParameter) ? a.GetFloat(MagnitudeParameter) : 0f;
        if (a.HasParameter(StrafeParameter) && a.GetBool(StrafeParameter) && speed > 0.1f)
            return a.HasParameter(HorizontalParameter) && a.GetFloat(HorizontalParameter) > 0.1f ? PoseNames.StrafeRight : PoseNames.StrafeLeft;
        return speed switch { < 0.1f => PoseNames.Idle, < 0.75f => PoseNames.Walk, < 1.25f => PoseNames.Run, _ => PoseNames.Sprint };
    }

    private void Goal(CharacterPose rigPose, IkLimb limb, AvatarIKGoal goal)
    {
        var g = Animator!.GetIKGoalState(goal);
        rigPose.SetGoal(limb, g.Position, g.Rotation, g.PositionWeight, g.RotationWeight);
    }
}
