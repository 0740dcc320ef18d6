/*
 * Overrides the trigger's animation step so the cross-fade goes out through NetAnimatorCalls with
 * this object's NetView, after which the trigger use is finished.
 */
using Kalvost.Networking;
using Kalvost.Toolkit.Character.Actions;

namespace Kalvost.Game.Net;

/// <summary>A trigger action (lever, vault) whose animation every peer plays.</summary>
public class NET_GenericAction : GenericAction
{
    public override void TriggerAnimation()
    {
        var t = CurrentTrigger;
        if (t is null || t.IsDestroyed) return;
        if (DebugMode) World.Log.Write("TriggerAnimation");
        if (!string.IsNullOrEmpty(t.PlayAnimation))
        {
            MarkPlaying(t.PlayAnimation);
            NetAnimatorCalls.CrossFade(GetComponent<NetView>(), Animator, t.PlayAnimation, 0.1f);
        }
        // Reached without an animation name too, so a trigger that plays nothing is still
        // finished.
        FinishTriggerUse(t);
    }
}
