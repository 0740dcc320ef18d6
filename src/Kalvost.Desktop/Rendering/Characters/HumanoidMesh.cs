using System.Numerics;
using Raylib_cs;
using Color = Kalvost.Engine.Mathematics.Color;

namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>
/// Builds a humanoid's body as one mesh: every part in its bone's space, tagged with the bone
/// index, coloured per vertex, so the whole character is a single skinned draw call.
/// </summary>
internal static class HumanoidMesh
{
    public static Mesh Build(HumanoidSkeleton sk)
    {
        var b = new MeshBuilder();
        var part = new MeshBuilder();
        var bd = sk.Build;
        float s = sk.Scale, w = sk.Width;
        uint skin = MeshBuilder.Pack(bd.Skin), shirt = MeshBuilder.Pack(bd.Shirt), trousers = MeshBuilder.Pack(bd.Trousers);
        uint boots = MeshBuilder.Pack(bd.Boots), hair = MeshBuilder.Pack(bd.Hair);
        uint dark = MeshBuilder.Pack(new Color(0.05f, 0.05f, 0.05f));

        BoxPart(b, part, HumanoidBone.Pelvis, new Vector3(0, 0.02f * s, 0), new Vector3(0.17f * w, 0.1f * s, 0.11f * w), trousers);
        BoxPart(b, part, HumanoidBone.Spine, new Vector3(0, 0.11f * s, 0), new Vector3(0.15f * w, 0.12f * s, 0.1f * w), shirt);
        BoxPart(b, part, HumanoidBone.Chest, new Vector3(0, 0.14f * s, 0), new Vector3(0.2f * w, 0.15f * s, 0.12f * w), shirt);
        SpherePart(b, part, HumanoidBone.Head, new Vector3(0, 0.15f * s, 0), 0.12f * s, skin);
        BoxPart(b, part, HumanoidBone.Head, new Vector3(0, 0.24f * s, -0.02f * s), new Vector3(0.115f * s, 0.04f * s, 0.11f * s), hair);
        BoxPart(b, part, HumanoidBone.Head, new Vector3(0.045f * s, 0.17f * s, 0.11f * s), new Vector3(0.015f * s), dark);
        BoxPart(b, part, HumanoidBone.Head, new Vector3(-0.045f * s, 0.17f * s, 0.11f * s), new Vector3(0.015f * s), dark);
        BoxPart(b, part, HumanoidBone.Head, new Vector3(0, 0.12f * s, 0.12f * s), new Vector3(0.015f * s, 0.025f * s, 0.02f * s), skin);
        foreach (var (upper, fore, hand) in new[] { (HumanoidBone.UpperArmL, HumanoidBone.ForearmL, HumanoidBone.HandL), (HumanoidBone.UpperArmR, HumanoidBone.ForearmR, HumanoidBone.HandR) })
        {
            LimbPart(b, part, upper, sk.UpperArm, 0.06f * w, shirt);
            LimbPart(b, part, fore, sk.Forearm, 0.05f * w, skin);
            BoxPart(b, part, hand, new Vector3(0, -0.05f * s, 0), new Vector3(0.04f * w, 0.06f * s, 0.03f * w), skin);
        }
        foreach (var (thigh, shin, foot) in new[] { (HumanoidBone.ThighL, HumanoidBone.ShinL, HumanoidBone.FootL), (HumanoidBone.ThighR, HumanoidBone.ShinR, HumanoidBone.FootR) })
        {
            LimbPart(b, part, thigh, sk.Thigh, 0.08f * w, trousers);
            LimbPart(b, part, shin, sk.Shin, 0.065f * w, trousers);
            BoxPart(b, part, foot, new Vector3(0, -0.035f * s, 0.05f * s), new Vector3(0.055f * w, 0.035f * s, 0.12f * s), boots);
        }
        return GpuMesh.Upload(b, withBones: true);
    }

    private static void BoxPart(MeshBuilder b, MeshBuilder part, HumanoidBone bone, Vector3 center, Vector3 half, uint color)
    {
        part.Clear();
        Primitives.Box(part, center, half);
        b.Append(part, Matrix4x4.Identity, color, (int)bone);
    }

    private static void SpherePart(MeshBuilder b, MeshBuilder part, HumanoidBone bone, Vector3 center, float r, uint color)
    {
        part.Clear();
        Primitives.Sphere(part, r, 12, 8);
        b.Append(part, Matrix4x4.CreateTranslation(center), color, (int)bone);
    }

    // A capsule hanging down from the joint along -Y.
    private static void LimbPart(MeshBuilder b, MeshBuilder part, HumanoidBone bone, float length, float radius, uint color)
    {
        part.Clear();
        Primitives.Capsule(part, radius, length + radius, 8, 6);
        b.Append(part, Matrix4x4.CreateTranslation(0, -length / 2, 0), color, (int)bone);
    }
}
