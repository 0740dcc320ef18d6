/*
 * Mutable reserve count that AmmoManager finds by weapon id, then raises or lowers in place as
 * rounds come and go.
 */
namespace Kalvost.Toolkit.Character.Shooter;

/// <summary>Reserve ammunition for one weapon id.</summary>
public sealed class AmmoEntry
{
    public int WeaponId;
    public string Name = string.Empty;
    public int Count;

    public AmmoEntry() { }

    public AmmoEntry(int weaponId, int count, string name = "")
    {
        WeaponId = weaponId;
        Count = count;
        Name = name ?? string.Empty;
    }
}
