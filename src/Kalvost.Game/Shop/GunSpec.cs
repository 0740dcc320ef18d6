namespace Kalvost.Game.Shop;

/// <summary>A store weapon's four spec bars, each 0 to 1 (shown as the fill of its bar).</summary>
public sealed class GunSpec
{
    public float Damage;
    public float FireRate;
    public float Handling;
    public float ClipSize;
}
