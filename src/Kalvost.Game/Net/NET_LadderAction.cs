/*
 * Overrides the ladder's enter and exit steps so their cross-fades go through NetAnimatorCalls,
 * and only when the inherited check accepts the step.
 */
using Kalvost.Networking;
using Kalvost.Toolkit.Character.Actions;

namespace Kalvost.Game.Net;

/// <summary>Ladders whose enter and exit animations every peer plays.</summary>
public class NET_LadderAction : LadderAction
{
    public override void TriggerEnterLadder()
    {
        // Read before EnterLadderState, so the animation comes from the trigger current at entry.
        var t = CurrentTrigger;
        if (!EnterLadderState()) return;
        NetAnimatorCalls.CrossFade(GetComponent<NetView>(), Animator, t!.PlayAnimation, 0.1f);
    }

    public override void ExitLadderInput()
    {
        if (CheckLadderExit(out var exitAnimation)) NetAnimatorCalls.CrossFade(GetComponent<NetView>(), Animator, exitAnimation, 0.1f);
    }
}
