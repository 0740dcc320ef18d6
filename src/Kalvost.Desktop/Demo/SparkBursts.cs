using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;

namespace Kalvost.Desktop.Demo;

/// <summary>Fires a burst from its emitter every second (sparks off the spinning crystal).</summary>
internal sealed class SparkBursts : Behaviour
{
    private float _next;

    protected override void Update()
    {
        if (Time.Time < _next) return;
        _next = Time.Time + 1f;
        GetComponent<ParticleEmitter>()?.Emit(25);
    }
}
