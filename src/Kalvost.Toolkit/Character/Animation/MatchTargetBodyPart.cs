namespace Kalvost.Toolkit.Character.Animation;

/// <summary>The body part a target match moves onto the target.</summary>
public enum MatchTargetBodyPart
{
    Root = 0,
    Body = 1,
    LeftFoot = 2,
    RightFoot = 3,
    LeftHand = 4,
    RightHand = 5,
}
