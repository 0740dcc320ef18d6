using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Quality;

/// <summary>
/// The script-side handle of a reflection probe: scripts ask for single renders here, and the
/// requests go to the renderer's probe (<see cref="Rendering.ReflectionProbe"/>) on the same
/// object, which is added when missing. Several requests before the renderer looks give one render.
/// </summary>
public sealed class ReflectionProbe : Behaviour
{
    private Rendering.ReflectionProbe? _target;
    private int _requests;

    /// <summary>The renderer's probe this handle drives.</summary>
    public Rendering.ReflectionProbe Target
        => _target is not null && !_target.IsDestroyed
            ? _target
            : _target = GetComponent<Rendering.ReflectionProbe>() ?? GameObject.AddComponent<Rendering.ReflectionProbe>();

    /// <summary>Requests made through this handle.</summary>
    public int RequestCount => _requests;

    /// <summary>True while a request waits for the renderer.</summary>
    public bool RenderPending => Target.RenderRequested;

    /// <summary>Renders the renderer has finished for the probe.</summary>
    public int RenderCount => Target.RenderCount;

    /// <summary>Asks for one render; returns the number of requests made so far.</summary>
    public int RenderProbe()
    {
        Target.RequestRender();
        return ++_requests;
    }

    protected internal override void OnCloned(Component source)
    {
        _target = null;
        _requests = 0;
    }
}
