namespace Kalvost.Engine.Rendering;

/// <summary>The four limbs an IK goal can steer.</summary>
public enum IkLimb
{
    LeftHand = 0,
    RightHand = 1,
    LeftFoot = 2,
    RightFoot = 3,
}
