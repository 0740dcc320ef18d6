using System.Numerics;
using Kalvost.Desktop.Rendering.Characters;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Rendering;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>Poses and draws humanoids: one skinned mesh per build, one draw call per character.</summary>
internal sealed class CharacterRenderer : IDisposable
{
    private readonly Dictionary<CharacterBuild, (HumanoidSkeleton Skeleton, Mesh Mesh, Mesh Coarse)> _builds = new();
    private readonly HumanoidPoser _poser;
    // per-character memory for fades and strides, dropped with the rig
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<CharacterRig, RigMotion> _motion = new();
    private float _lastScale = 1f;
    private readonly Matrix4x4[] _bones = new Matrix4x4[ShaderSources.MaxBones];
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public CharacterRenderer(EngineLog log) => _poser = new HumanoidPoser(new PoseLibrary(log));

    /// <summary>Beyond this distance a character is drawn with its coarse mesh (its outline is a few pixels then).</summary>
    public const float CoarseDistance = 9f;

    public (HumanoidSkeleton Skeleton, Mesh Mesh, Mesh Coarse) For(CharacterBuild build)
    {
        if (_builds.TryGetValue(build, out var entry)) return entry;
        var sk = new HumanoidSkeleton(build);
        entry = (sk, HumanoidMesh.Build(sk), HumanoidMesh.Build(sk, coarse: true));
        _builds[build] = entry;
        return entry;
    }

    /// <summary>
    /// Poses the rig, writes its hand sockets, and fills <see cref="Bones"/> for the shader. The rig's memory
    /// moves on once per <paramref name="frame"/>, however many passes draw it.
    /// </summary>
    public Mesh Prepare(CharacterRig rig, in Matrix4x4 world, float dt, long frame, bool coarse = false)
    {
        var (sk, fine, rough) = For(rig.Build);
        var mesh = coarse ? rough : fine;
        if (!_motion.TryGetValue(rig, out var motion))
        {
            motion = new RigMotion();
            _motion.Add(rig, motion);
        }
        _poser.Pose(sk, rig.Pose, world, Turn(rig.SpineBone), Turn(rig.ChestBone), Turn(rig.NeckBone) * Turn(rig.HeadBone), motion, dt, frame);
        var model = _poser.Model;
        _lastScale = sk.Scale;
        for (int i = 0; i < HumanoidSkeleton.BoneCount; i++) _bones[i] = Matrix4x4.Transpose(Mirror * model[i] * Mirror);
        for (int i = HumanoidSkeleton.BoneCount; i < _bones.Length; i++) _bones[i] = Matrix4x4.Identity;
        rig.RightHandSocket = Vector3.Transform(Vector3.Transform(new Vector3(0, -0.08f * sk.Scale, 0), model[(int)HumanoidBone.HandR]), world);
        rig.LeftHandSocket = Vector3.Transform(Vector3.Transform(new Vector3(0, -0.08f * sk.Scale, 0), model[(int)HumanoidBone.HandL]), world);
        return mesh;
    }

    /// <summary>The last prepared rig's bone matrices in raylib layout.</summary>
    public ReadOnlySpan<Matrix4x4> Bones => _bones;

    private static Quaternion Turn(Kalvost.Engine.Objects.Transform? bone) => bone is null || bone.IsDestroyed ? Quaternion.Identity : bone.LocalRotation;

    /// <summary>A hand bone's world matrix from the last <see cref="Prepare"/>, scaled to the character (for held items).</summary>
    public Matrix4x4 HandMatrix(bool right, in Matrix4x4 world)
        => Matrix4x4.CreateScale(_lastScale) * _poser.Model[(int)(right ? HumanoidBone.HandR : HumanoidBone.HandL)] * world;

    public void Dispose()
    {
        foreach (var e in _builds.Values)
        {
            Raylib.UnloadMesh(e.Mesh);
            Raylib.UnloadMesh(e.Coarse);
        }
        _builds.Clear();
    }
}
