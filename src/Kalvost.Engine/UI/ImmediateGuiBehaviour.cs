using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>A behaviour that draws an immediate-mode overlay: override <see cref="OnGui"/>; it runs every frame while the behaviour is enabled.</summary>
public abstract class ImmediateGuiBehaviour : Behaviour, IImmediateGuiClient
{
    protected abstract void OnGui(ImmediateGui gui);

    void IImmediateGuiClient.OnImmediateGui(ImmediateGui gui) => OnGui(gui);

    protected internal override void OnEnable() => World.GetOrAddSystem<UISystem>().AddGuiClient(this);

    protected internal override void OnDisable() => World.GetSystem<UISystem>()?.RemoveGuiClient(this);
}
