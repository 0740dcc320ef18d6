/*
 * Animation events flip a flag through IkOn and IkOff, and the animator's IK callback reads it on
 * each pass to set weights and targets. The flag alone moves nothing until that callback next
 * runs.
 */
using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Game.AI;

/// <summary>Holds the left hand on a grip and the head toward a point while switched on by animation events.</summary>
public sealed class IKControl : Behaviour
{
    public Animator? animator;
    public bool ikActive;
    public Transform? LeftHandObj;
    public Transform? lookObj;

    /// <summary>
    /// Replaces whatever was assigned to the field, so the animator must sit on this same object;
    /// without one the IK callback returns early.
    /// </summary>
    protected override void Start() => animator = GetComponent<Animator>();

    public void IkOn() => ikActive = true;

    public void IkOff() => ikActive = false;

    protected override void OnAnimatorIK(int layerIndex)
    {
        if (animator is null) return;
        if (!ikActive)
        {
            // the look-at weight is left as it was
            animator.SetIKPositionWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.RightHand, 0f);
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 0f);
            animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, 0f);
            return;
        }
        if (lookObj is { IsDestroyed: false })
        {
            animator.SetLookAtWeight(1f);
            animator.SetLookAtPosition(lookObj.Position);
        }
        // A missing or destroyed grip skips this block, leaving the hand weights as they were last
        // set rather than clearing them.
        if (LeftHandObj is { IsDestroyed: false })
        {
            animator.SetIKPositionWeight(AvatarIKGoal.LeftHand, 1f);
            animator.SetIKRotationWeight(AvatarIKGoal.LeftHand, 1f);
            animator.SetIKPosition(AvatarIKGoal.LeftHand, LeftHandObj.Position);
            animator.SetIKRotation(AvatarIKGoal.LeftHand, LeftHandObj.Rotation);
        }
    }
}
