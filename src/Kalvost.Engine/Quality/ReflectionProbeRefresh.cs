namespace Kalvost.Engine.Quality;

/// <summary>When the renderer refreshes a reflection probe's cube map.</summary>
public enum ReflectionProbeRefresh
{
    /// <summary>Once when the probe is first enabled.</summary>
    OnAwake = 0,
    /// <summary>Every frame (costly).</summary>
    EveryFrame = 1,
    /// <summary>Only when <see cref="ReflectionProbe.RenderProbe"/> asks.</summary>
    ViaScripting = 2,
}
