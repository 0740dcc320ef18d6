using Kalvost.Toolkit.Character.Damage;
using Kalvost.Toolkit.Character.Melee;

namespace Kalvost.Game.Net;

/// <summary>A body part of the online character that melee hits pass by (they reach the character through its melee input); ranged hits still count.</summary>
public class NET_DamageReceiver : DamageReceiver
{
    public override void OnReceiveAttack(DamageRecord damage, MeleeManager? attacker) { }
}
