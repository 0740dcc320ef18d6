using Kalvost.Engine.Objects;

namespace Kalvost.Game.Player;

/// <summary>The held-item model a weapon object is drawn with in the character's hand.</summary>
public sealed class WeaponModel : Behaviour
{
    public string Model = "";
}
