/*
 * Logs each request to play the animation, then lets the base carry it out.
 */
using Kalvost.Toolkit.Character.Actions;

namespace Kalvost.Toolkit.Tests.Character.Recording;

public sealed class RecordingGenericAnimation : GenericAnimation
{
    public readonly List<string> Calls = new();

    public override void PlayAnimation() { Calls.Add(nameof(PlayAnimation)); base.PlayAnimation(); }
}
