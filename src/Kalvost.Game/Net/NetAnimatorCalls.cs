using Kalvost.Net.Protocol;
using Kalvost.Networking;
using Kalvost.Toolkit.Character.Animation;

namespace Kalvost.Game.Net;

/// <summary>
/// The animator requests the networked character classes send through the player's view (received
/// by <see cref="NET_SyncPlayer"/>). Outside a room they play on the local animator instead, so the
/// same character still animates offline. Built without per-call allocation.
/// </summary>
public static class NetAnimatorCalls
{
    public static void SetTrigger(NetView? view, ICharacterAnimator? local, string trigger, CallTarget target = CallTarget.All)
    {
        if (view is { IsBound: true }) view.BeginRpc("SetTrigger", target).Add(trigger).Send();
        else if (target is CallTarget.All or CallTarget.AllBuffered) local?.SetTrigger(trigger);
    }

    public static void ResetTrigger(NetView? view, ICharacterAnimator? local, string trigger)
    {
        if (view is { IsBound: true }) view.BeginRpc("ResetTrigger", CallTarget.All).Add(trigger).Send();
        else local?.ResetTrigger(trigger);
    }

    public static void CrossFade(NetView? view, ICharacterAnimator? local, string state, float seconds)
    {
        if (string.IsNullOrEmpty(state)) return;
        if (view is { IsBound: true }) view.BeginRpc("CrossFadeInFixedTime", CallTarget.All).Add(state).Add(seconds).Send();
        else local?.CrossFadeInFixedTime(state, seconds);
    }

    /// <summary>Whether this peer owns the character (offline characters count as owned).</summary>
    public static bool Owns(NetView? view) => view is null || !view.IsBound || view.IsMine;
}
