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
    private readonly PoseSample _c = new();

    public HumanoidPoser(PoseLibrary library) => _library = library;

    /// <summary>Model-space bone matrices (System.Numerics row-vector form), valid after a pose call.</summary>
    public readonly Matrix4x4[] Model = new Matrix4x4[HumanoidSkeleton.BoneCount];

    public void Pose(HumanoidSkeleton sk, CharacterPose pose, in Matrix4x4 characterWorld)
        => Pose(sk, pose, characterWorld, Quaternion.Identity, Quaternion.Identity, Quaternion.Identity);

    /// <summary>
    /// Poses the skeleton, then turns spine, chest and head by the rig's bone rotations. With a
    /// <paramref name="motion"/> the character's memory is advanced once per <paramref name="frame"/>: a pose
    /// that snapped fades in over <see cref="RigMotion.SnapFade"/> seconds of <paramref name="dt"/>, and gait
    /// strides follow the ground the character actually covers, so planted feet do not slide.
    /// </summary>
    public void Pose(HumanoidSkeleton sk, CharacterPose pose, in Matrix4x4 characterWorld, Quaternion spine, Quaternion chest, Quaternion head,
        RigMotion? motion = null, float dt = 0f, long frame = 0)
    {
        var kind = _library.Resolve(pose.PoseName);
        PoseLibrary.Sample(kind, pose.NormalizedTime, _a);
        PoseKind nextKind = PoseKind.Idle;
        bool blending = pose.NextPoseName is not null && pose.BlendWeight > 0f;
        if (blending)
        {
            nextKind = _library.Resolve(pose.NextPoseName!);
            // each at its own time: the feet's phases blend the short way round, so neither end of the fade jumps
            PoseLibrary.Sample(nextKind, pose.NextNormalizedTime, _b);
            _a.LerpTo(_b, Ease(pose.BlendWeight));
        }
        if (pose.UpperBodyPoseName is { } upper && pose.UpperBodyWeight > 0f)
        {
            PoseLibrary.Sample(_library.Resolve(upper), pose.UpperBodyNormalizedTime, _b);
            _a.LerpUpperTo(_b, pose.UpperBodyWeight);
        }
        bool advance = motion is not null && motion.Frame != frame;
        if (motion is not null)
        {
            if (advance)
            {
                // a character out of sight for a while starts afresh: its old pose and place mean nothing now
                if (motion.Frame != frame - 1) { motion.HasHistory = false; motion.FadeLeft = 0f; motion.CycleDistance = float.NaN; }
                motion.FadeLeft = MathF.Max(0f, motion.FadeLeft - MathF.Max(0f, dt));
                if (motion.HasHistory && Snapped(motion, pose))
                {
                    motion.FadeFrom.CopyFrom(motion.Last);
                    motion.FadeLeft = RigMotion.SnapFade;
                }
            }
            if (motion.FadeLeft > 0f)
            {
                _c.CopyFrom(motion.FadeFrom);
                _c.LerpTo(_a, Ease(1f - motion.FadeLeft / RigMotion.SnapFade));
                _a.CopyFrom(_c);
            }
            if (advance) motion.Last.CopyFrom(_a);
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
        // the pose whose clock drives the stride: the current gait, or the one being faded to
        bool gaitNow = IsGait(kind);
        string? gaitName = gaitNow ? pose.PoseName : blending && IsGait(nextKind) ? pose.NextPoseName : null;
        float gaitTime = gaitNow ? pose.NormalizedTime : pose.NextNormalizedTime;
        if (motion is not null && advance) MeasureStride(motion, gaitName, gaitTime, characterWorld, dt, _a.CycleLength * sk.Scale);
        if (_a.Gait > 0f) PlaceFeet(sk, motion);
        if (motion is not null && advance)
        {
            motion.HasHistory = true;
            motion.Frame = frame;
            motion.LastPose = pose.PoseName;
            motion.LastNext = blending ? pose.NextPoseName : null;
            motion.LastWeight = blending ? pose.BlendWeight : 0f;
            motion.LastTime = pose.NormalizedTime;
            motion.LastGait = gaitName;
            motion.LastGaitTime = gaitTime;
            motion.LastPosition = characterWorld.Translation;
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

    private static bool IsGait(PoseKind k) => k is PoseKind.Walk or PoseKind.Run or PoseKind.Sprint;

    // The animator's fades are linear in time; easing in and out hides where they start and stop.
    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // A change the animator did not fade: a new pose out of nowhere, a fade cut short, or a pose started over.
    private static bool Snapped(RigMotion m, CharacterPose pose)
    {
        if (pose.PoseName == m.LastPose)
        {
            if (pose.NormalizedTime < m.LastTime - 0.05f) return true;
            return m.LastWeight > 0.15f && pose.NextPoseName != m.LastNext;
        }
        if (pose.PoseName == m.LastNext) return m.LastWeight < 0.85f;
        return true;
    }

    // Metres per cycle from how far the character moved forward against how far its gait clock ran.
    private static void MeasureStride(RigMotion m, string? gait, float time, in Matrix4x4 world, float dt, float nominal)
    {
        if (gait is null) { m.CycleDistance = float.NaN; return; }
        if (!m.HasHistory || gait != m.LastGait || !(dt > 0f)) return;
        float dn = time - m.LastGaitTime;
        var forward = new Vector3(world.M31, 0f, world.M33);
        if (dn <= 1e-4f || forward.LengthSquared() < 1e-8f) return;
        float moved = Vector3.Dot(world.Translation - m.LastPosition, Vector3.Normalize(forward));
        float perCycle = moved / dn;
        // a teleport or a frame without a clock step is no measurement
        if (!float.IsFinite(perCycle) || MathF.Abs(perCycle) > 4f * MathF.Max(nominal, 0.5f)) return;
        m.CycleDistance = float.IsNaN(m.CycleDistance) ? perCycle : m.CycleDistance + (perCycle - m.CycleDistance) * (1f - MathF.Exp(-12f * dt));
    }

    /// <summary>
    /// Puts the feet where the gait's steps say: on the floor at ankle height while planted, sliding back
    /// exactly as fast as the body moves on, lifted while swinging. The pelvis sinks where a leg would not reach.
    /// </summary>
    private void PlaceFeet(HumanoidSkeleton sk, RigMotion? motion)
    {
        float g = Math.Clamp(_a.Gait, 0f, 1f);
        float leg = sk.Thigh + sk.Shin;
        float cycle = motion is not null && !float.IsNaN(motion.CycleDistance) ? motion.CycleDistance : _a.CycleLength * sk.Scale;
        // a stride too long for the legs shortens the time on the ground instead of sliding the foot
        float maxStride = 0.85f * leg;
        float stance = Math.Clamp(_a.Stance, 0.2f, 0.8f);
        if (MathF.Abs(cycle) * stance > maxStride) stance = MathF.Max(0.2f, maxStride / MathF.Abs(cycle));
        float stride = Math.Clamp(stance * cycle, -maxStride, maxStride);
        var goalL = FootGoal(sk, HumanoidBone.ThighL, PoseLibrary.Step(_a.Phase, stance, _a.Lift), stride, g);
        var goalR = FootGoal(sk, HumanoidBone.ThighR, PoseLibrary.Step(_a.Phase + 0.5f, stance, _a.Lift), stride, g);
        float reach = leg * 0.998f;
        float drop = MathF.Max(Drop(Model[(int)HumanoidBone.ThighL].Translation, goalL, reach), Drop(Model[(int)HumanoidBone.ThighR].Translation, goalR, reach));
        drop = Math.Clamp(drop, 0f, 0.3f * leg);
        if (drop > 0f)
        {
            var down = Matrix4x4.CreateTranslation(0f, -drop, 0f);
            for (int i = 0; i < Model.Length; i++) Model[i] *= down;
        }
        LegTo(HumanoidBone.ThighL, sk, goalL, g);
        LegTo(HumanoidBone.ThighR, sk, goalR, g);
    }

    private Vector3 FootGoal(HumanoidSkeleton sk, HumanoidBone thigh, Vector2 step, float stride, float g)
    {
        int t = (int)thigh;
        var hip = Model[t].Translation;
        var planted = new Vector3(hip.X, sk.AnkleHeight + step.Y * sk.Scale, step.X * stride);
        return Vector3.Lerp(Model[t + 2].Translation, planted, g);
    }

    // How far the hip must come down for a leg of length reach to touch the goal.
    private static float Drop(Vector3 hip, Vector3 goal, float reach)
    {
        var v = goal - hip;
        float flat = v.X * v.X + v.Z * v.Z;
        if (v.LengthSquared() <= reach * reach || flat >= reach * reach) return 0f;
        return -v.Y - MathF.Sqrt(reach * reach - flat);
    }

    private void LegTo(HumanoidBone thigh, HumanoidSkeleton sk, Vector3 goal, float g)
    {
        int t = (int)thigh;
        var fkFoot = Quaternion.CreateFromRotationMatrix(Model[t + 2]);
        // planted feet lie flat; the pelvis's own turn stays in the leg above
        ReachLocal(thigh, sk.Thigh, sk.Shin, goal, new Vector3(0, 0, 1f), Quaternion.Slerp(fkFoot, Quaternion.Identity, g), 1f);
    }

    // Two-bone IK on (root, mid, end) = bone, bone+1, bone+2; the bend points along the pole.
    private void Reach(IkGoal goal, in Matrix4x4 toLocal, HumanoidBone root, float a, float b, Vector3 pole)
    {
        if (!goal.IsActive || goal.PositionWeight <= 0f) return;
        int r = (int)root;
        var target = Vector3.Lerp(Model[r + 2].Translation, Vector3.Transform(goal.Position, toLocal), goal.PositionWeight);
        ReachLocal(root, a, b, target, pole, Quaternion.Normalize(goal.Rotation), goal.RotationWeight);
    }

    private void ReachLocal(HumanoidBone root, float a, float b, Vector3 target, Vector3 pole, Quaternion endGoal, float endWeight)
    {
        int r = (int)root;
        var start = Model[r].Translation;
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
        var endRotation = endWeight > 0f
            ? Quaternion.Slerp(Quaternion.CreateFromRotationMatrix(Model[r + 1]), endGoal, endWeight)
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
