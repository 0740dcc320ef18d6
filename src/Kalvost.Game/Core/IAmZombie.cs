using Kalvost.Engine.Objects;

namespace Kalvost.Game.Core;

/// <summary>
/// Marks a companion target and carries its health. A companion's hit takes <see cref="hitDamage"/>
/// off <see cref="health"/> and hands the same amount to the zombie's own brain by the "Damage"
/// message, so companions wear zombies down (0 keeps the old rule: hits only mark the zombie); a hit on
/// a zombie whose health is already gone removes it. A body that is down (<see cref="IDowned"/>) takes no wear.
/// </summary>
public sealed class IAmZombie : Behaviour
{
    public const string DamageMessage = "Damage";

    public int health = 10;

    /// <summary>What one companion hit takes off.</summary>
    public int hitDamage;

    /// <summary>The zombie lies collapsed: not a target, and hits wear nothing off.</summary>
    public bool IsDown => GetComponent<IDowned>() is { IsDown: true };

    public void HitZombie()
    {
        World.Log.Write("hit zombie");
        if (health <= 0)
        {
            Destroy(GameObject);
            return;
        }
        if (hitDamage <= 0 || IsDown) return;
        health -= hitDamage;
        GameObject.SendMessage(DamageMessage, hitDamage);
    }
}
