namespace Kalvost.Game.AI;

/// <summary>The scene's kill counter, told once per enemy death.</summary>
public interface IEnemyCounter
{
    void OnDeath();
}
