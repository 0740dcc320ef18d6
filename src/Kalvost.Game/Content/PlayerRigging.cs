/*
 * Connects the character toolkit to the engine through two independent adapters. The motor hands
 * movement and ground queries to a CharacterMover and stays usable without one, when it reports no
 * ground and moves the transform directly. The input source passes each named query straight to
 * the InputState it was given and keeps no state of its own.
 */
using System.Numerics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Physics;
using Kalvost.Toolkit.Character;
using Kalvost.Toolkit.Character.Input;

namespace Kalvost.Game.Content;

/// <summary>Carries a character on the physics capsule mover.</summary>
public sealed class MoverMotor : Behaviour, ICharacterMotor
{
    public CharacterMover? Mover;

    public bool IsGrounded => Mover?.IsGrounded ?? false;

    public Vector3 GroundNormal => Mover is { IsGrounded: true } m ? m.GroundNormal : Vector3.UnitY;

    /// <summary>
    /// Two fixed values, not a measurement: 0 when grounded, otherwise 10, whether the character is
    /// just off the floor or far above it.
    /// </summary>
    public float GroundDistance => IsGrounded ? 0f : 10f;

    public bool DetectCollisions
    {
        get => Mover?.DetectCollisions ?? false;
        // Without a mover the value is dropped, and the getter keeps answering false.
        set { if (Mover is not null) Mover.DetectCollisions = value; }
    }

    /// <summary>
    /// A mover assigned before Awake is kept; only an empty field triggers the component lookup.
    /// </summary>
    protected override void Awake() => Mover ??= GetComponent<CharacterMover>();

    public void Move(Vector3 displacement)
    {
        if (Mover is null) Transform.Position += displacement;
        else Mover.Move(displacement);
    }
}

/// <summary>Reads the character's buttons and axes from the engine's input (keyboard, pad and on-screen controls alike).</summary>
public sealed class EngineInputSource : ICharacterInputSource
{
    private readonly InputState _input;

    public EngineInputSource(InputState input) => _input = input;

    public float GetAxis(string name) => _input.GetAxis(name);

    public bool GetButton(string name) => _input.GetButton(name);

    public bool GetButtonDown(string name) => _input.GetButtonDown(name);

    public bool GetButtonUp(string name) => _input.GetButtonUp(name);
}
