using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;

namespace Kalvost.Desktop.Demo;

/// <summary>Keeps its rig's right hand on a moving target through an IK goal, and looks at it.</summary>
internal sealed class ReachFor : Behaviour
{
    public Transform? Target { get; set; }

    protected override void Update()
    {
        var rig = GetComponent<CharacterRig>();
        if (rig is null || Target is null) return;
        // Bob the target so the arm visibly follows.
        var p = Target.Position;
        Target.Position = new Vector3(p.X, 1.45f + 0.25f * MathF.Sin(Time.Time * 2f), p.Z);
        rig.Pose.Set(PoseNames.Idle, Time.Time / 3f);
        rig.Pose.SetGoal(IkLimb.RightHand, Target.Position, Quaternion.Identity, 1f);
        rig.Pose.LookAtTarget = Target.Position;
    }
}
