using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Character.Camera;

namespace Kalvost.Game.Net;

/// <summary>On the owner's character: bends spine, chest and head with the camera's pitch, so where the player looks shows on every peer.</summary>
public sealed class LookPitchBones : Behaviour
{
    public Transform? spine;
    public Transform? chest;
    public Transform? head;

    private ThirdPersonCamera? _camera;

    protected override void LateUpdate()
    {
        _camera ??= World.FindObjectOfType<ThirdPersonCamera>();
        if (_camera is null || _camera.Target != Transform) return;
        float pitch = Math.Clamp(_camera.Pitch, -40f, 40f);
        if (spine is not null) spine.LocalRotation = MathUtil.Euler(pitch * 0.2f, 0, 0);
        if (chest is not null) chest.LocalRotation = MathUtil.Euler(pitch * 0.3f, 0, 0);
        if (head is not null) head.LocalRotation = MathUtil.Euler(pitch * 0.5f, 0, 0);
    }
}
