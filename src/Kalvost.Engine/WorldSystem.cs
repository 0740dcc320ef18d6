namespace Kalvost.Engine;

/// <summary>
/// An engine system (physics, navigation, animation, UI, audio…) that the world steps at fixed
/// points of its frame. Within each phase systems run sorted by <see cref="Order"/>.
/// </summary>
public abstract class WorldSystem
{
    private World? _world;

    /// <summary>Where this system runs in each phase, lower first: one of the <see cref="SystemOrder"/> constants.</summary>
    public abstract int Order { get; }

    public World World => _world ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a world.");

    internal void Attach(World world) => _world = world;

    /// <summary>Once, when added to the world.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Once per frame before anything else (input edges, UI hit tests).</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>Each fixed step, after every behaviour's FixedUpdate (integration, contacts).</summary>
    protected internal virtual void FixedStep(float fixedDeltaTime) { }

    /// <summary>Each fixed step, after <see cref="FixedStep"/>: trigger and collision callbacks.</summary>
    protected internal virtual void AfterFixedStep() { }

    /// <summary>Each frame after Update: agents, animators (and their IK callbacks).</summary>
    protected internal virtual void AfterUpdate(float deltaTime) { }

    /// <summary>Each frame after LateUpdate and end-of-frame waits, before destruction.</summary>
    protected internal virtual void LateFrame() { }

    /// <summary>Last thing in the frame, after destruction and scene loads.</summary>
    protected internal virtual void EndFrame() { }
}
