/*
 * Collects animation event calls in one shared list, stamping Hit, Foot and Damage with the
 * current frame, so a test can compare both order and timing.
 */
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Tests.Animation;

/// <summary>Receives animation events and state-behaviour notes, in order.</summary>
internal sealed class CallRecorder : Behaviour
{
    public List<string> Calls { get; } = new();

    public void Note(string what) => Calls.Add(what);

    public void Hit() => Calls.Add($"Hit@{Time.FrameCount}");

    public void Foot(string side) => Calls.Add($"Foot:{side}@{Time.FrameCount}");

    public void Damage(int amount) => Calls.Add($"Damage:{amount}@{Time.FrameCount}");
}
