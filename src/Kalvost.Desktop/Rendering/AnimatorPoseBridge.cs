using Kalvost.Engine.Animation;
using Kalvost.Engine.Rendering;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// Copies an animator's state into its rig's pose before drawing: the base layer's current and
/// next poses with the cross-fade weight, the strongest upper layer as an upper-body pose, the
/// IK goals and the look-at point. Rigs without an animator keep whatever was written to them.
/// </summary>
internal static class AnimatorPoseBridge
{
    public static void Fill(CharacterRig rig)
    {
        var animator = rig.GetComponent<Animator>();
        if (animator is null || !animator.HasController || animator.LayerCount == 0) return;
        var pose = rig.Pose;
        var base0 = animator.GetLayerPose(0);
        pose.Set(base0.CurrentPose ?? CharacterPose.Idle, base0.CurrentNormalizedTime);
        if (base0.NextPose is { } next) pose.SetBlend(next, base0.NextNormalizedTime, base0.BlendWeight);
        string? upper = null;
        float upperTime = 0f, upperWeight = 0f;
        for (int i = 1; i < animator.LayerCount; i++)
        {
            var layer = animator.GetLayerPose(i);
            // During a fade the layer shows whichever pose dominates.
            string? name = layer.NextPose is not null && layer.BlendWeight > 0.5f ? layer.NextPose : layer.CurrentPose;
            float time = ReferenceEquals(name, layer.NextPose) ? layer.NextNormalizedTime : layer.CurrentNormalizedTime;
            if (name is null || layer.LayerWeight <= upperWeight) continue;
            upper = name;
            upperTime = time;
            upperWeight = layer.LayerWeight;
        }
        pose.SetUpperBody(upper, upperTime, upperWeight);
        Goal(animator, pose, AvatarIKGoal.LeftHand, IkLimb.LeftHand);
        Goal(animator, pose, AvatarIKGoal.RightHand, IkLimb.RightHand);
        Goal(animator, pose, AvatarIKGoal.LeftFoot, IkLimb.LeftFoot);
        Goal(animator, pose, AvatarIKGoal.RightFoot, IkLimb.RightFoot);
        var look = animator.LookAtState;
        pose.LookAtTarget = look.Weight > 0f ? look.Position : null;
    }

    private static void Goal(Animator animator, CharacterPose pose, AvatarIKGoal goal, IkLimb limb)
    {
        var g = animator.GetIKGoalState(goal);
        pose.SetGoal(limb, g.Position, g.Rotation, g.PositionWeight, g.RotationWeight);
    }
}
