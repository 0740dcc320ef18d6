namespace Kalvost.Game.AI;

/// <summary>An enemy that takes hits as a whole number through its "Damage" method (zombies and pistol gunmen).</summary>
public interface ISimpleEnemy
{
    void Damage(int damage);
}
