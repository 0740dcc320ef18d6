/*
 * Logs each request to start the action's animation, then lets the base carry it out.
 */
using Kalvost.Toolkit.Character.Actions;

namespace Kalvost.Toolkit.Tests.Character.Recording;

public sealed class RecordingGenericAction : GenericAction
{
    public readonly List<string> Calls = new();

    public override void TriggerAnimation() { Calls.Add(nameof(TriggerAnimation)); base.TriggerAnimation(); }
}
