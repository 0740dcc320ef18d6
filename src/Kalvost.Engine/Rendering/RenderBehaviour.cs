using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Rendering;

/// <summary>A behaviour that is listed in the world's <see cref="RenderScene"/> while enabled.</summary>
public abstract class RenderBehaviour : Behaviour
{
    protected RenderScene Scene => World.GetOrAddSystem<RenderScene>();

    protected internal override void OnEnable() => Register(Scene);

    protected internal override void OnDisable() => Unregister(Scene);

    private protected abstract void Register(RenderScene scene);

    private protected abstract void Unregister(RenderScene scene);
}
