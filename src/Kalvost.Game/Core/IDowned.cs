namespace Kalvost.Game.Core;

/// <summary>A body that can be down for a while (a collapsed zombie): companions neither target nor wear it down meanwhile.</summary>
public interface IDowned
{
    bool IsDown { get; }
}
