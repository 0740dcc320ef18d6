namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>The poses the humanoid knows; animator pose names map onto these.</summary>
internal enum PoseKind
{
    Idle, Walk, Run, Sprint, StrafeLeft, StrafeRight, Jump, Fall, Roll,
    Attack1, Attack2, Attack3, Block, HitLight, HitHeavy, KnockDown, GetUp, Death,
    Aim, Shoot, Reload, Climb, Action,
}
