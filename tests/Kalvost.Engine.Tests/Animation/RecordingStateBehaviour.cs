/*
 * Turns state callbacks into text notes on the CallRecorder of the animator's own object, where
 * they mix in order with animation events. Label tells apart several instances that write to the
 * same recorder.
 */
using Kalvost.Engine.Animation;

namespace Kalvost.Engine.Tests.Animation;

/// <summary>Writes "Enter/Update/Exit:label@time" to the object's recorder.</summary>
internal sealed class RecordingStateBehaviour : StateBehaviour
{
    public string Label { get; set; } = "?";

    public int Updates { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write(animator, "Enter", stateInfo);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Updates++;
        Write(animator, "Update", stateInfo);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Write(animator, "Exit", stateInfo);

    /// <summary>
    /// Without a CallRecorder on the object nothing is written. Time is rounded to three decimals
    /// with trailing zeros dropped, so 0.25 prints as "0.25" and 0 as "0".
    /// </summary>
    private void Write(Animator animator, string what, AnimatorStateInfo info) =>
        animator.GetComponent<CallRecorder>()?.Note($"{what}:{Label}@{info.NormalizedTime:0.###}");
}
