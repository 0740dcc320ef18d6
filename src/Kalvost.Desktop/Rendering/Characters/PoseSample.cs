using System.Numerics;

namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>Euler angles (degrees) per bone plus a pelvis offset: one frame of a pose.</summary>
internal sealed class PoseSample
{
    public readonly Vector3[] Angles = new Vector3[HumanoidSkeleton.BoneCount];

    /// <summary>Pelvis offset from rest in metres for a 1.8 m character.</summary>
    public Vector3 RootOffset;

    public void Clear()
    {
        Array.Clear(Angles);
        RootOffset = Vector3.Zero;
    }

    public void Set(HumanoidBone bone, float x, float y = 0f, float z = 0f) => Angles[(int)bone] = new Vector3(x, y, z);

    public void Add(HumanoidBone bone, float x, float y = 0f, float z = 0f) => Angles[(int)bone] += new Vector3(x, y, z);

    /// <summary>Blends the torso, head and arms toward <paramref name="other"/>; legs and pelvis stay.</summary>
    public void LerpUpperTo(PoseSample other, float t)
    {
        for (int i = (int)HumanoidBone.Spine; i <= (int)HumanoidBone.HandR; i++) Angles[i] = Vector3.Lerp(Angles[i], other.Angles[i], t);
    }

    public void LerpTo(PoseSample other, float t)
    {
        for (int i = 0; i < Angles.Length; i++) Angles[i] = Vector3.Lerp(Angles[i], other.Angles[i], t);
        RootOffset = Vector3.Lerp(RootOffset, other.RootOffset, t);
    }
}
