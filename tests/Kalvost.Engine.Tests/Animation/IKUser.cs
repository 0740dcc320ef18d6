using System.Numerics;
using Kalvost.Engine.Animation;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Tests.Animation;

/// <summary>Asks for a right-hand goal and a look-at in every IK pass, noting the layers it was called for.</summary>
internal sealed class IKUser : Behaviour
{
    public List<int> Layers { get; } = new();

    public bool Active { get; set; } = true;

    protected internal override void OnAnimatorIK(int layerIndex)
    {
        Layers.Add(layerIndex);
        if (!Active) return;
        var a = GetComponent<Animator>()!;
        a.SetIKPosition(AvatarIKGoal.RightHand, new Vector3(1, 2, 3));
        a.SetIKRotation(AvatarIKGoal.RightHand, Quaternion.Identity);
        a.SetIKPositionWeight(AvatarIKGoal.RightHand, 1f);
        a.SetIKRotationWeight(AvatarIKGoal.RightHand, 2f);
        a.SetLookAtPosition(new Vector3(0, 1.7f, 10));
        a.SetLookAtWeight(1f);
    }
}
