using System.Numerics;
using Kalvost.Engine.Rendering;

namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>Bone hierarchy and rest offsets of a humanoid of a given build (feet at the origin, facing +Z).</summary>
internal sealed class HumanoidSkeleton
{
    public const int BoneCount = 16;

    public static ReadOnlySpan<int> Parents => [-1, 0, 1, 2, 2, 4, 5, 2, 7, 8, 0, 10, 11, 0, 13, 14];

    public HumanoidSkeleton(CharacterBuild build)
    {
        Build = build;
        // Builds come from game data: keep them drawable whatever they say.
        float height = float.IsFinite(build.Height) ? Math.Clamp(build.Height, 0.3f, 12f) : 1.8f;
        float bulk = float.IsFinite(build.Bulk) ? Math.Clamp(build.Bulk, 0.3f, 4f) : 1f;
        Height = height;
        float s = height / 1.8f;
        float w = s * bulk;
        Scale = s;
        Width = w;
        Offsets[(int)HumanoidBone.Pelvis] = new Vector3(0, 0.95f * s, 0);
        Offsets[(int)HumanoidBone.Spine] = new Vector3(0, 0.1f * s, 0);
        Offsets[(int)HumanoidBone.Chest] = new Vector3(0, 0.22f * s, 0);
        Offsets[(int)HumanoidBone.Head] = new Vector3(0, 0.3f * s, 0);
        Offsets[(int)HumanoidBone.UpperArmL] = new Vector3(-0.22f * w, 0.25f * s, 0);
        Offsets[(int)HumanoidBone.UpperArmR] = new Vector3(0.22f * w, 0.25f * s, 0);
        Offsets[(int)HumanoidBone.ForearmL] = Offsets[(int)HumanoidBone.ForearmR] = new Vector3(0, -UpperArm, 0);
        Offsets[(int)HumanoidBone.HandL] = Offsets[(int)HumanoidBone.HandR] = new Vector3(0, -Forearm, 0);
        Offsets[(int)HumanoidBone.ThighL] = new Vector3(-0.1f * w, -0.04f * s, 0);
        Offsets[(int)HumanoidBone.ThighR] = new Vector3(0.1f * w, -0.04f * s, 0);
        Offsets[(int)HumanoidBone.ShinL] = Offsets[(int)HumanoidBone.ShinR] = new Vector3(0, -Thigh, 0);
        Offsets[(int)HumanoidBone.FootL] = Offsets[(int)HumanoidBone.FootR] = new Vector3(0, -Shin, 0);
    }

    public CharacterBuild Build { get; }

    /// <summary>Height in metres actually used (the build's, kept within 0.3..12).</summary>
    public float Height { get; }

    public float Scale { get; }

    public float Width { get; }

    public float UpperArm => 0.3f * Scale;

    public float Forearm => 0.27f * Scale;

    public float Thigh => 0.42f * Scale;

    public float Shin => 0.42f * Scale;

    /// <summary>Height of the ankle joint above the sole: where a planted foot's bone sits.</summary>
    public float AnkleHeight => 0.07f * Scale;

    public Vector3[] Offsets { get; } = new Vector3[BoneCount];
}
