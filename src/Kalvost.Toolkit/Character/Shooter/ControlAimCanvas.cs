using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Shooter;

/// <summary>
/// The aim display of a shooting character: where in the world the aim point is, whether it lies on
/// something, and whether the crosshair shows. The HUD draws <see cref="AimPoint"/> through the camera.
/// </summary>
public class ControlAimCanvas : Behaviour
{
    public ThirdPersonController? Controller;

    public Vector3 AimPoint { get; private set; }

    /// <summary>The aim point lies on something the shot would hit.</summary>
    public bool IsValidPoint { get; private set; }

    public bool IsAimActive { get; private set; }

    /// <summary>Sets the aim point in world space and whether it is valid. Base: stores both; non-finite points are ignored.</summary>
    public virtual void SetAimPoint(Vector3 worldPosition, bool validPoint)
    {
        if (!MathUtil.IsFinite(worldPosition)) return;
        AimPoint = worldPosition;
        IsValidPoint = validPoint;
    }

    /// <summary>Shows or hides the crosshair.</summary>
    public void SetActiveAim(bool value) => IsAimActive = value;
}
