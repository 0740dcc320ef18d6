using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;
using Kalvost.Game.AI;

namespace Kalvost.Game.Content.Enemies;

/// <summary>
/// Hands an enemy's animator state to its drawn rig after animation: the attack layer's pose while
/// an attack or heavy reaction plays there, the base layer's otherwise.
/// </summary>
public sealed class EnemyPoseSync : Behaviour
{
    public Animator? animator;
    public CharacterRig? rig;

    private static readonly int s_empty = Animator.StringToHash("Empty");

    protected override void LateUpdate()
    {
        var a = animator;
        if (a is null || rig is null || !a.HasController) return;
        var pose = a.GetLayerPose(0);
        if (a.LayerCount > EnemyAnimator.AttackLayer)
        {
            var attack = a.GetLayerPose(EnemyAnimator.AttackLayer);
            var info = a.GetCurrentAnimatorStateInfo(EnemyAnimator.AttackLayer);
            if (info.IsValid && info.ShortNameHash != s_empty && attack.CurrentPose is not null) pose = attack;
        }
        rig.Pose.Set(pose.CurrentPose ?? CharacterPose.Idle, pose.CurrentClipTime);
        if (pose.NextPose is not null && pose.BlendWeight > 0f) rig.Pose.SetBlend(pose.NextPose, pose.NextClipTime, pose.BlendWeight);
    }
}
