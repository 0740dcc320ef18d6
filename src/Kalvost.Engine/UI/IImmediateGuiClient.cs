namespace Kalvost.Engine.UI;

/// <summary>Something that draws with the immediate-mode GUI once per frame (register it with <see cref="UISystem.AddGuiClient"/>).</summary>
public interface IImmediateGuiClient
{
    void OnImmediateGui(ImmediateGui gui);
}
