namespace Kalvost.Engine.Rendering;

/// <summary>
/// A point whose surroundings the renderer captures for reflections. Captured when asked
/// (<see cref="RequestRender"/>), not every frame.
/// </summary>
public sealed class ReflectionProbe : RenderBehaviour
{
    public float Size { get; set; } = 10f;

    /// <summary>True from <see cref="RequestRender"/> until the renderer has captured it.</summary>
    public bool RenderRequested { get; private set; }

    /// <summary>Captures done so far.</summary>
    public int RenderCount { get; private set; }

    /// <summary>Asks for one capture; several requests before the renderer looks give one capture.</summary>
    public void RequestRender() => RenderRequested = true;

    /// <summary>Called by the renderer after it captured the probe.</summary>
    public void MarkRendered()
    {
        if (!RenderRequested) return;
        RenderRequested = false;
        RenderCount++;
    }

    private protected override void Register(RenderScene scene) => scene.Add(this);

    private protected override void Unregister(RenderScene scene) => scene.Remove(this);
}
