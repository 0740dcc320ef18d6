using Kalvost.Engine.Objects;

namespace Kalvost.Game.Player;

/// <summary>A hinged door with an open button; its swing and keys arrive with doors and keys.</summary>
public class vSimpleDoor1 : Behaviour
{
    public virtual void OpenOnButton() => World.Log.Write("vSimpleDoor1.OpenOnButton: doors are not available yet.");
}
