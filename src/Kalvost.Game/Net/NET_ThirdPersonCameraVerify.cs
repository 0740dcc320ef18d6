using Kalvost.Engine.Objects;
using Kalvost.Networking;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Camera;

namespace Kalvost.Game.Net;

/// <summary>Points the scene's third-person camera rig at the local player's character.</summary>
public sealed class NET_ThirdPersonCameraVerify : Behaviour
{
    public GameObject? temp;

    public void deley()
    {
        var view = GetComponent<NetView>();
        var client = World.GetOrAddSystem<NetSession>().Client;
        if (view is null || !view.IsMine || !client.IsConnected) return;
        var rig = World.FindObjectOfType<ThirdPersonCamera>();
        if (rig is null) return;
        rig.Target = Transform;
        // look the way the character faces (its spawn point faces the other base)
        var f = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, Transform.Rotation);
        rig.Yaw = MathF.Atan2(f.X, f.Z) * (180f / MathF.PI);
        var controller = GetComponent<ThirdPersonController>();
        if (controller is not null) controller.RotationReference = rig.Transform;
    }
}
