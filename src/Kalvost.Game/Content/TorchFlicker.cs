using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;

namespace Kalvost.Game.Content;

/// <summary>Makes a torch's light waver around its base intensity; the light may sit on another object.</summary>
public sealed class TorchFlicker : Behaviour
{
    public Light? lamp;
    public float baseIntensity = 1.5f;
    public float amount = 0.25f;
    public float speed = 9f;

    protected override void Update()
    {
        if (lamp is null || lamp.IsDestroyed) return;
        float t = Time.Time * speed;
        lamp.Intensity = baseIntensity + amount * (MathF.Sin(t) * 0.6f + MathF.Sin(t * 2.3f + 1f) * 0.4f);
    }
}
