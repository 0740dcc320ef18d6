using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;

namespace Kalvost.Toolkit.Posing;

/// <summary>
/// Hands the animator's state to the renderer: every frame after animation, copies the base
/// layer's pose (or an upper layer's when it is weighted in), the cross-fade and the IK goals
/// into the character rig. A single "locomotion" state is drawn as idle, walk, run or sprint by the
/// animator's "InputMagnitude" (0, 0.5, 1, 1.5), and the character framework's pose names are
/// translated to the renderer's.
/// </summary>
public sealed class AnimatorRigPose : Behaviour
{
    public Animator? Animator;
    public CharacterRig? Rig;

    /// <summary>An upper layer (arms) that overrides the base pose while its weight is above one half.</summary>
    public int OverrideLayer = -1;

    protected override void Start()
    {
        Animator ??= GetComponentInChildren<Animator>() ?? GetComponentInParent<Animator>();
        Rig ??= GetComponentInChildren<CharacterRig>();
    }

    protected override void LateUpdate()
    {
        if (Animator is null || Rig is null || !Animator.IsActiveAndEnabled || !Animator.HasController) return;
        var pose = Animator.GetLayerPose(0);
        if (OverrideLayer > 0 && OverrideLayer < Animator.LayerCount)
        {
            var upper = Animator.GetLayerPose(OverrideLayer);
            if (upper.LayerWeight > 0.5f && upper.CurrentPose is not null) pose = upper;
        }
        var rigPose = Rig.Pose;
        rigPose.Set(Translate(pose.CurrentPose), pose.CurrentClipTime);
        if (pose.NextPose is not null && pose.BlendWeight > 0f) rigPose.SetBlend(Translate(pose.NextPose), pose.NextClipTime, pose.BlendWeight);
        Goal(rigPose, IkLimb.LeftHand, AvatarIKGoal.LeftHand);
        Goal(rigPose, IkLimb.RightHand, AvatarIKGoal.RightHand);
        Goal(rigPose, IkLimb.LeftFoot, AvatarIKGoal.LeftFoot);
        Goal(rigPose, IkLimb.RightFoot, AvatarIKGoal.RightFoot);
        var look = Animator.LookAtState;
        rigPose.LookAtTarget = look.Weight > 0f ? look.Position : null;
    }

    private string Translate(string? pose)
    {
        switch (pose)
        {
            case null: return CharacterPose.Idle;
            case "locomotion":
                float speed = Animator!.HasParameter(MagnitudeParameter) ? Animator.GetFloat(MagnitudeParameter) : 0f;
                if (Animator.HasParameter(StrafeParameter) && Animator.GetBool(StrafeParameter) && speed > 0.1f) return "strafe";
                return speed switch { < 0.1f => CharacterPose.Idle, < 0.75f => "walk", < 1.25f => "run", _ => "sprint" };
            case "attack_weak": return "attack1";
            case "attack_strong": return "attack3";
            case "recoil": return "hit_light";
            case "idle_random": return CharacterPose.Idle;
            case "equip": return "action";
            case "ladder_enter":
            case "ladder_enter_top":
            case "ladder_climb":
            case "ladder_exit":
            case "ladder_exit_top": return "climb";
            default: return pose;
        }
    }

    private const string MagnitudeParameter = "InputMagnitude";
    private const string StrafeParameter = "IsStrafing";

    private void Goal(CharacterPose rigPose, IkLimb limb, AvatarIKGoal goal)
    {
        var g = Animator!.GetIKGoalState(goal);
        rigPose.SetGoal(limb, g.Position, g.Rotation, g.PositionWeight, g.RotationWeight);
    }
}
