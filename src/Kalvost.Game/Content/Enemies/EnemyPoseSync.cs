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

    private const string EmptyState = "Empty";
    private static readonly int s_empty = Animator.StringToHash(EmptyState);

    protected override void LateUpdate()
    {
        var a = animator;
        if (a is null || rig is null || !a.HasController) return;
        var pose = a.GetLayerPose(0);
        bool attacking = false;
        if (a.LayerCount > EnemyAnimator.AttackLayer)
        {
            var attack = a.GetLayerPose(EnemyAnimator.AttackLayer);
            var info = a.GetCurrentAnimatorStateInfo(EnemyAnimator.AttackLayer);
            if (info.IsValid && info.ShortNameHash != s_empty && attack.CurrentPose is not null)
            {
                pose = attack;
                attacking = true;
            }
        }
        rig.Pose.Set(pose.CurrentPose ?? CharacterPose.Idle, pose.CurrentClipTime);
        // an attack fading out blends back to the base layer's pose, not to the empty attack state
        string? next = attacking && pose.NextPose == EmptyState ? a.GetLayerPose(0).CurrentPose : pose.NextPose;
        if (next is not null && pose.BlendWeight > 0f) rig.Pose.SetBlend(next, pose.NextClipTime, pose.BlendWeight);
    }
}
