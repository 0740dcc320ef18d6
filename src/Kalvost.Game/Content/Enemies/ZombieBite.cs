/*
 * Looks up the zombie's brain and the player's health once in Start; each Bite, raised by the
 * Attack state's event, then tests both and the distance before dealing damage.
 */
using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Game.AI;
using Kalvost.Game.Core;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Game.Content.Enemies;

/// <summary>The zombie's bite, called by its attack animation: hurts a player still within reach through the framework's damage path.</summary>
public sealed class ZombieBite : Behaviour
{
    public const float Reach = 2.2f;

    public DamageRecord damage = new(12f);

    private readonly DamageRecord _hit = new();
    private HealthController? _player;
    private ZombieAI? _zombie;

    protected override void Start()
    {
        _zombie = GetComponent<ZombieAI>();
        _player = World.FindWithTag(GameTags.Player)?.GetComponentInChildren<HealthController>();
    }

    public void Bite()
    {
        // With no player found at Start, every bite ends here.
        if (_player is null || _player.IsDestroyed || _zombie is not { gotUp: true }) return;
        if (Vector3.Distance(_player.Transform.Position, Transform.Position) > Reach) return;
        // Filling one reused record keeps the receiver and hit position out of the damage
        // template.
        _hit.CopyFrom(damage);
        _hit.Receiver = _player.Transform;
        _hit.HitPosition = Transform.Position + new Vector3(0f, 1.2f, 0f);
        _player.TakeDamage(_hit);
    }
}
