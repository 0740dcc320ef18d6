using System.Numerics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Quality;

/// <summary>
/// A point that captures its surroundings into a cube map for reflections. Rendering is costly, so
/// scripts ask for single renders (<see cref="RenderProbe"/>) and the renderer consumes the requests
/// (<see cref="TakeRenderRequests"/>) and reports each finished render.
/// </summary>
public sealed class ReflectionProbe : Behaviour
{
    private int _pending;
    private int _lastRequestId;
    private int _lastFinishedId;

    public ReflectionProbeRefresh Refresh { get; set; } = ReflectionProbeRefresh.ViaScripting;

    /// <summary>Cube face size in texels.</summary>
    public int Resolution { get; set; } = 128;

    /// <summary>Box of influence around the object, in metres.</summary>
    public Vector3 Size { get; set; } = new(10f, 10f, 10f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Render requests not yet taken by the renderer.</summary>
    public int PendingRenders => _pending;

    /// <summary>Renders the renderer has finished for this probe.</summary>
    public int RenderCount { get; private set; }

    /// <summary>Asks for one render; returns an id that <see cref="IsFinishedRendering"/> answers for.</summary>
    public int RenderProbe()
    {
        _pending++;
        return ++_lastRequestId;
    }

    public bool IsFinishedRendering(int renderId) => renderId > 0 && renderId <= _lastFinishedId;

    /// <summary>
    /// For the renderer: the number of renders asked for since the last call (0 when none), counting a
    /// first render for <see cref="ReflectionProbeRefresh.OnAwake"/> and one per frame for
    /// <see cref="ReflectionProbeRefresh.EveryFrame"/>. Any number of requests is served by one render.
    /// </summary>
    public int TakeRenderRequests()
    {
        int n = _pending;
        _pending = 0;
        if (Refresh == ReflectionProbeRefresh.EveryFrame && n == 0) n = 1;
        return n;
    }

    /// <summary>For the renderer: the render taken by the last <see cref="TakeRenderRequests"/> is done.</summary>
    public void MarkRendered()
    {
        RenderCount++;
        _lastFinishedId = _lastRequestId;
    }

    protected internal override void OnEnable()
    {
        if (Refresh == ReflectionProbeRefresh.OnAwake && RenderCount == 0 && _pending == 0) RenderProbe();
        World.GetOrAddSystem<ReflectionProbeSystem>().Add(this);
    }

    protected internal override void OnDisable() => World.GetSystem<ReflectionProbeSystem>()?.Remove(this);

    protected internal override void OnCloned(Component source)
    {
        _pending = 0;
        _lastRequestId = 0;
        _lastFinishedId = 0;
        RenderCount = 0;
    }
}
