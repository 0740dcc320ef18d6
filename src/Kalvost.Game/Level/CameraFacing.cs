using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;

namespace Kalvost.Game.Level;

/// <summary>Turns a label or marker toward the main camera about the vertical axis only.</summary>
public class CameraFacing : Behaviour
{
    public Camera? cameraToLookAt;

    protected override void Awake() => cameraToLookAt ??= ScreenProjection.MainCamera(World);

    protected override void Update()
    {
        // a camera built after this object is taken on the first frame it exists
        cameraToLookAt ??= ScreenProjection.MainCamera(World);
        if (cameraToLookAt is not { IsDestroyed: false } cam) return;
        var own = Transform.Position;
        var target = cam.Transform.Position;
        var flat = new Vector3(target.X, own.Y, target.Z);
        if (Vector3.DistanceSquared(flat, own) < 1e-8f) return;
        Transform.LookAt(flat);
    }
}
