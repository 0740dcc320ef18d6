namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>Bones of the procedural humanoid, parents before children.</summary>
internal enum HumanoidBone
{
    Pelvis, Spine, Chest, Head,
    UpperArmL, ForearmL, HandL,
    UpperArmR, ForearmR, HandR,
    ThighL, ShinL, FootL,
    ThighR, ShinR, FootR,
}
