using Kalvost.Engine.Objects;

namespace Kalvost.Game.Level;

/// <summary>The player's upgrade level; the upgrade table arrives with player health and damage.</summary>
public class PlayerStates : Behaviour
{
    public virtual void upgrade() => World.Log.Write("PlayerStates.upgrade: upgrades are not available yet.");
}
