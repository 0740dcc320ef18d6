namespace Kalvost.Engine.Animation;

/// <summary>The body part that target matching brings to the target.</summary>
public enum AvatarTarget
{
    Root,
    Body,
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
