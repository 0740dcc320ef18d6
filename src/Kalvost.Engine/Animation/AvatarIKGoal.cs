namespace Kalvost.Engine.Animation;

/// <summary>A limb end that inverse kinematics can pull toward a goal.</summary>
public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
