namespace Kalvost.Engine.Physics;

/// <summary>Whether a tracked pair is a trigger overlap or a solid contact.</summary>
internal enum PairKind : byte
{
    Trigger,
    Collision,
}
