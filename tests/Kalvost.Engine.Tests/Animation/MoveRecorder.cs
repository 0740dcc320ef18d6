using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Tests.Animation;

/// <summary>Handles root motion itself: records the deltas instead of letting the animator move the object.</summary>
internal sealed class MoveRecorder : Behaviour
{
    public List<Vector3> Deltas { get; } = new();

    protected internal override void OnAnimatorMove() => Deltas.Add(GetComponent<Animator>()!.DeltaPosition);
}
