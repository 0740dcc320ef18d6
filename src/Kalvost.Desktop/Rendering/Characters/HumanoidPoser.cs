using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;

namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>
/// Turns a <see cref="CharacterPose"/> into bone matrices: samples the current and next poses,
/// blends them, applies two-bone IK toward the active goals. Holds its buffers; allocates nothing per call.
/// </summary>
internal sealed class HumanoidPoser
{
    private readonly PoseLibrary _library;
    private readonly PoseSample _a = new();
    private readonly PoseSample _b = new();

    public HumanoidPoser(PoseLibrary library) => _library = library;

    /// <summary>Model-space bone matrices (System.Numerics row-vector form), valid after a pose call.</summary>
    public readonly Matrix4x4[] Model = new Matrix4x4[HumanoidSkeleton.BoneCount];

    public void Pose(HumanoidSkeleton sk, CharacterPose pose, in Matrix4x4 characterWorld)
        => Pose(sk, pose, characterWorld, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity);

    /// <summary>Poses the skeleton, then turns spine, chest and head by the rig's bone rotations.</summary>
    public void Pose(HumanoidSkeleton sk, CharacterPose pose, in Matrix4x4 characterWorld, Quaternion spine, Quaternion chest, Quaternion head)
    {
        PoseLibrary.Sample(_library.Resolve(pose.PoseName), pose.NormalizedTime, _a);
        if (pose.NextPoseName is { } next && pose.BlendWeight > 0f)
        {
            PoseLibrary.Sample(_library.Resolve(next), pose.NextNormalizedTime, _b);
            _a.LerpTo(_b, pose.BlendWeight);
        }
        if (pose.UpperBodyPoseName is { } upper && pose.UpperBodyWeight > 0f)
        {
            PoseLibrary.Sample(_library.Resolve(upper), pose.UpperBodyNormalizedTime, _b);
            _a.LerpUpperTo(_b, pose.UpperBodyWeight);
        }
        if (pose.LookAtTarget is { } look && MathUtil.IsFinite(look) && Matrix4x4.Invert(characterWorld, out var inv))
        {
            // Turn the head toward the target within a natural range.
            var local = Vector3.Transform(look, inv) - new Vector3(0, sk.Height * 0.93f, 0);
            if (local.LengthSquared() > 1e-4f)
            {
                float yaw = Math.Clamp(MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg, -70f, 70f);
                float pitch = Math.Clamp(-MathF.Atan2(local.Y, new Vector2(local.X, local.Z).Length()) * MathUtil.Rad2Deg, -35f, 35f);
                _a.Angles[(int)HumanoidBone.Head] += new Vector3(pitch, yaw, 0);
            }
        }
        var parents = HumanoidSkeleton.Parents;
        for (int i = 0; i < HumanoidSkeleton.BoneCount; i++)
        {
            var offset = sk.Offsets[i];
            if (i == 0) offset += _a.RootOffset * sk.Scale;
            var rot = MathUtil.Euler(_a.Angles[i]);
            if (i == (int)HumanoidBone.Spine) rot = spine * rot;
            else if (i == (int)HumanoidBone.Chest) rot = chest * rot;
            else if (i == (int)HumanoidBone.Head) rot = head * rot;
            var local = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(offset);
            Model[i] = parents[i] < 0 ? local : local * Model[parents[i]];
        }
        bool anyGoal = false;
        for (int l = 0; l < 4; l++) anyGoal |= pose.GetGoal((IkLimb)l).IsActive;
        if (!anyGoal) return;
        Matrix4x4.Invert(characterWorld, out var toLocal);
        Reach(pose.GetGoal(IkLimb.LeftHand), toLocal, HumanoidBone.UpperArmL, sk.UpperArm, sk.Forearm, new Vector3(0, -0.3f, -1f));
        Reach(pose.GetGoal(IkLimb.RightHand), toLocal, HumanoidBone.UpperArmR, sk.UpperArm, sk.Forearm, new Vector3(0, -0.3f, -1f));
        Reach(pose.GetGoal(IkLimb.LeftFoot), toLocal, HumanoidBone.ThighL, sk.Thigh, sk.Shin, new Vector3(0, 0, 1f));
        Reach(pose.GetGoal(IkLimb.RightFoot), toLocal, HumanoidBone.ThighR, sk.Thigh, sk.Shin, new Vector3(0, 0, 1f));
    }

    // Two-bone IK on (root, mid, end) = bone, bone+1, bone+2; the bend points along the pole.
    private void Reach(IkGoal goal, in Matrix4x4 toLocal, HumanoidBone root, float a, float b, Vector3 pole)
    {
        if (!goal.IsActive || goal.PositionWeight <= 0f) return;
        int r = (int)root;
        var start = Model[r].Translation;
        var fkEnd = Model[r + 2].Translation;
        var target = Vector3.Lerp(fkEnd, Vector3.Transform(goal.Position, toLocal), goal.PositionWeight);
        var toTarget = target - start;
        float d = Math.Clamp(toTarget.Length(), 0.01f, (a + b) * 0.999f);
        var dir = toTarget.LengthSquared() > 1e-8f ? Vector3.Normalize(toTarget) : -Vector3.UnitY;
        var axis = Vector3.Cross(dir, pole);
        axis = axis.LengthSquared() > 1e-8f ? Vector3.Normalize(axis) : Vector3.UnitX;
        float cosA = Math.Clamp((a * a + d * d - b * b) / (2 * a * d), -1f, 1f);
        var upperDir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(axis, -MathF.Acos(cosA)));
        var mid = start + upperDir * a;
        var lowerDir = Vector3.Normalize(start + dir * d - mid);
        var end = mid + lowerDir * b;
        Model[r] = Aim(upperDir, start);
        Model[r + 1] = Aim(lowerDir, mid);
        var endRotation = goal.RotationWeight > 0f
            ? Quaternion.Slerp(Quaternion.CreateFromRotationMatrix(Model[r + 1]), Quaternion.Normalize(goal.Rotation), goal.RotationWeight)
            : Quaternion.CreateFromRotationMatrix(Model[r + 1]);
        Model[r + 2] = Matrix4x4.CreateFromQuaternion(endRotation) * Matrix4x4.CreateTranslation(end);
    }

    // A bone whose hanging direction (-Y) points along dir.
    private static Matrix4x4 Aim(Vector3 dir, Vector3 at)
    {
        var down = -Vector3.UnitY;
        var axis = Vector3.Cross(down, dir);
        float dot = Math.Clamp(Vector3.Dot(down, dir), -1f, 1f);
        var q = axis.LengthSquared() > 1e-10f
            ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot))
            : dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(at);
    }
}
