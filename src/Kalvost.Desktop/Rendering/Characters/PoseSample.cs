using System.Numerics;

namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>Euler angles (degrees) per bone plus a pelvis offset and the gait's foot steps: one frame of a pose.</summary>
internal sealed class PoseSample
{
    public readonly Vector3[] Angles = new Vector3[HumanoidSkeleton.BoneCount];

    /// <summary>Pelvis offset from rest in metres for a 1.8 m character.</summary>
    public Vector3 RootOffset;

    /// <summary>The left foot's place in the gait cycle, 0..1 (0: set down in front); the right foot is half a cycle on.</summary>
    public float Phase;

    /// <summary>How high a swinging foot lifts, in metres for a 1.8 m character.</summary>
    public float Lift;

    /// <summary>How much the feet follow the steps instead of the leg angles, 0..1.</summary>
    public float Gait;

    /// <summary>Share of the cycle a foot spends on the ground.</summary>
    public float Stance;

    /// <summary>Metres travelled per cycle when the character's motion is not known (1.8 m character).</summary>
    public float CycleLength;

    public void Clear()
    {
        Array.Clear(Angles);
        RootOffset = Vector3.Zero;
        Phase = Lift = 0f;
        Gait = Stance = CycleLength = 0f;
    }

    public void CopyFrom(PoseSample other)
    {
        Array.Copy(other.Angles, Angles, Angles.Length);
        RootOffset = other.RootOffset;
        Phase = other.Phase;
        Lift = other.Lift;
        Gait = other.Gait;
        Stance = other.Stance;
        CycleLength = other.CycleLength;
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
        // a pose without steps keeps the other's step shape, so only the weight fades
        if (Gait <= 0f) { Phase = other.Phase; Lift = other.Lift; Stance = other.Stance; CycleLength = other.CycleLength; }
        else if (other.Gait > 0f)
        {
            // the short way round the cycle
            float d = other.Phase - Phase;
            d -= MathF.Round(d);
            Phase += d * t;
            Phase -= MathF.Floor(Phase);
            Lift += (other.Lift - Lift) * t;
            Stance += (other.Stance - Stance) * t;
            CycleLength += (other.CycleLength - CycleLength) * t;
        }
        Gait += (other.Gait - Gait) * t;
    }
}
