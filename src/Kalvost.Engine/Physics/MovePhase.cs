namespace Kalvost.Engine.Physics;

/// <summary>The three passes of a character move: lift for a step, walk, settle down.</summary>
internal enum MovePhase : byte
{
    Up,
    Side,
    Down,
}
