using Kalvost.Net.Protocol;
using Kalvost.Networking;

namespace Kalvost.Game.Net;

/// <summary>
/// Sends an animator layer's weight to every peer only when it changed. The weight is a running
/// value, not history: it goes to All (a late joiner takes the owner's next change), never buffered,
/// so the room's buffer does not grow with every frame of play.
/// </summary>
public sealed class NetLayerWeight
{
    /// <summary>Changes smaller than this are not sent.</summary>
    public const float Epsilon = 1e-4f;

    private float _sent = float.NaN;
    private int _layer = -1;

    /// <summary>Calls sent so far.</summary>
    public int Sent { get; private set; }

    /// <summary>Sends "SetLayerWeight" (layer, weight) through the view when it differs from the last sent; true when sent.</summary>
    public bool Update(NetView? view, int layer, float weight)
    {
        if (view is not { IsBound: true } || !float.IsFinite(weight)) return false;
        if (layer == _layer && MathF.Abs(weight - _sent) < Epsilon) return false;
        _layer = layer;
        _sent = weight;
        Sent++;
        view.BeginRpc("SetLayerWeight", CallTarget.All).Add(layer).Add(weight).Send();
        return true;
    }
}
