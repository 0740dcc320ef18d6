/*
 * Tallies the controller's Footstep, AttackHit and Breathe events in one Count, matched by method
 * name.
 */
using Kalvost.Engine.Objects;

namespace Kalvost.Bench.Animation;

/// <summary>Receives the benchmark controller's animation events.</summary>
internal sealed class AnimationEventSink : Behaviour
{
    public int Count;

    public void Footstep() => Count++;

    public void AttackHit() => Count++;

    public void Breathe() => Count++;
}
