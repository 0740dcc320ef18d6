using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Desktop.Demo;

/// <summary>Points its object at a fixed pitch and turns its yaw at a steady rate (a panning camera).</summary>
internal sealed class CameraSwing : Behaviour
{
    public float Pitch { get; set; }

    public float Yaw { get; set; }

    public float DegreesPerSecond { get; set; }

    protected override void Start() => Transform.Rotation = MathUtil.Euler(Pitch, Yaw, 0f);

    protected override void Update()
    {
        Yaw += DegreesPerSecond * Time.DeltaTime;
        Transform.Rotation = MathUtil.Euler(Pitch, Yaw, 0f);
    }
}
