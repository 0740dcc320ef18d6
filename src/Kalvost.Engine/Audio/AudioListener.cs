using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: spatial sources are panned and faded relative to
/// it. The most recently enabled listener is the one in use.
/// </summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => World.GetOrAddSystem<AudioSystem>().AddListener(this);

    protected internal override void OnDisable() => World.GetSystem<AudioSystem>()?.RemoveListener(this);
}
