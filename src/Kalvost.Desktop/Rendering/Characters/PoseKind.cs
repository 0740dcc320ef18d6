namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>The poses the humanoid draws, one for each drawn name in the engine's pose names.</summary>
internal enum PoseKind
{
    Idle, Walk, Run, Sprint, StrafeLeft, StrafeRight, Jump, Fall, Roll,
    Attack1, Attack2, Attack3, Block, HitLight, HitHeavy, KnockDown, GetUp, Death,
    Aim, Shoot, Reload, Climb, Action,
}
