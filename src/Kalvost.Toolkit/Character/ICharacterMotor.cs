using System.Numerics;

namespace Kalvost.Toolkit.Character;

/// <summary>
/// The body that carries a character: moves by a displacement with collision, reports ground.
/// The controller owns velocity and gravity; the motor only resolves the move.
/// </summary>
public interface ICharacterMotor
{
    /// <summary>Touching walkable ground after the last move.</summary>
    bool IsGrounded { get; }

    /// <summary>Normal of the ground under the body (up when airborne).</summary>
    Vector3 GroundNormal { get; }

    /// <summary>Distance from the feet to the ground below (0 when grounded; large when none).</summary>
    float GroundDistance { get; }

    /// <summary>When off, moves pass through everything and the ground is not sensed (ladders, ragdoll).</summary>
    bool DetectCollisions { get; set; }

    /// <summary>Moves by the displacement, sliding along what it hits.</summary>
    void Move(Vector3 displacement);
}
