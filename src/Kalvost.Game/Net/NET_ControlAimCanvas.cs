using System.Numerics;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Game.Net;

/// <summary>The aim display of the online character: only a canvas that knows its controller takes an aim point.</summary>
public class NET_ControlAimCanvas : ControlAimCanvas
{
    public override void SetAimPoint(Vector3 worldPosition, bool validPoint)
    {
        if (Controller is null) return;
        base.SetAimPoint(worldPosition, validPoint);
    }
}
