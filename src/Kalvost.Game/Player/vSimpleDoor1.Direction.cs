using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Physics;

namespace Kalvost.Game.Player;

public partial class vSimpleDoor1
{
    /// <summary>A moving door keeps its direction once it has left the band around closed.</summary>
    private bool MayTurn => !isInTransition || (currentAngle.Y > -angleToInvert && currentAngle.Y < angleToInvert);

    /// <summary>Angle in degrees (0..180) between the door's forward direction and the line to the collider.</summary>
    private float OpenerAngle(Collider other) => MathUtil.Angle(Transform.Forward, other.Transform.Position - Transform.Position);

    private void ChooseDirectionForEnemy()
    {
        float a = forwardDotVelocity;
        if (a < 60f) { if (MayTurn) invertAngle = Inverse; }
        else if (a < 120f) invertAngle = Inverse;
        else if (MayTurn) invertAngle = !Inverse;
    }

    private void ChooseDirectionForPlayer()
    {
        if (!MayTurn) return;
        invertAngle = forwardDotVelocity < 122f ? Inverse : !Inverse;
    }
}
