using Kalvost.Engine.UI;

namespace Kalvost.Game.Shop;

/// <summary>A store weapon's entry in the store list: its picture and name.</summary>
public sealed class Package
{
    public Image? imgWeapon;
    public Text? name;
}
