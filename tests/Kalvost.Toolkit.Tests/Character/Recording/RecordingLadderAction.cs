/*
 * Logs ladder entry and exit calls in order, adding the name before the base method runs with its
 * normal effect.
 */
using Kalvost.Toolkit.Character.Actions;

namespace Kalvost.Toolkit.Tests.Character.Recording;

public sealed class RecordingLadderAction : LadderAction
{
    public readonly List<string> Calls = new();

    public override void TriggerEnterLadder() { Calls.Add(nameof(TriggerEnterLadder)); base.TriggerEnterLadder(); }

    public override void ExitLadderInput() { Calls.Add(nameof(ExitLadderInput)); base.ExitLadderInput(); }
}
