using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Desktop.Demo;

/// <summary>Turns its object around Y at a steady rate (a moving prop for the demo).</summary>
internal sealed class Spinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
}
