using Kalvost.Engine.Objects;
using Kalvost.Networking;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Animation;
using Kalvost.Toolkit.Character.Damage;

namespace Kalvost.Game.Net;

/// <summary>
/// Where a melee hit on the online character counts: on its owner, where its health lives. A hit
/// that lands on a copy is sent to the owner as "ApplyDamage"; a copy's guard is what its owner
/// streams as "IsBlocking". Shared by the melee-only and the firearm-and-melee inputs.
/// </summary>
public static class NetMeleeHits
{
    /// <summary>The copy's streamed guard, or <paramref name="current"/> where the animator has none.</summary>
    public static bool StreamedGuard(ICharacterAnimator? animator, bool current)
        => animator is { } a && a.HasParameter(CharacterAnimatorParameters.IsBlocking) ? a.GetBool(CharacterAnimatorParameters.IsBlocking) : current;

    /// <summary>Takes the hit on the owner, or forwards it from a copy; true when forwarded.</summary>
    public static bool Deliver(bool mine, NetView view, ThirdPersonController? controller, DamageRecord damage, Transform self)
    {
        if (mine)
        {
            if (controller is NET_ThirdPersonController net) net.ReceiveHit(damage);
            else controller?.TakeDamage(damage);
            return false;
        }
        damage.Receiver ??= self;
        view.RpcTo("ApplyDamage", view.OwnerActor, damage.ToJson());
        return true;
    }
}
