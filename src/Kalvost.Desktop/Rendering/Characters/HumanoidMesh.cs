using System.Numerics;
using Kalvost.Engine.Rendering;
using Raylib_cs;
using B = Kalvost.Desktop.Rendering.Characters.HumanoidBone;

namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>
/// Builds a humanoid's body as one mesh: smooth ellipsoids and capsules in each bone's space, tagged
/// with the bone index and coloured per vertex, so the whole character is a single skinned draw call.
/// Every limb's end spheres sit on its joints, so a bent joint shows no gap; the outfit goes on top.
/// </summary>
internal static class HumanoidMesh
{
    public static Mesh Build(HumanoidSkeleton sk, bool coarse = false) => GpuMesh.Upload(Fill(sk, new MeshBuilder(), coarse), withBones: true);

    /// <summary>Fills <paramref name="b"/> with the body and outfit (kept apart from the upload for tests and figures).</summary>
    public static MeshBuilder Fill(HumanoidSkeleton sk, MeshBuilder b, bool coarse = false)
    {
        var p = new BodyParts(b, coarse);
        var look = new OutfitColors(sk.Build);
        var outfit = Enum.IsDefined(sk.Build.Outfit) ? sk.Build.Outfit : CharacterOutfit.Plain;
        float s = sk.Scale, w = sk.Width;
        bool bareChest = outfit == CharacterOutfit.Troll;
        uint torso = bareChest ? look.Skin : look.Shirt;

        // Torso: pelvis, belly and chest overlap so bending the spine never opens a seam.
        p.Ellipsoid(B.Pelvis, new Vector3(0, -0.01f * s, 0), new Vector3(0.175f * w, 0.13f * s, 0.12f * w), look.Trousers);
        p.Ellipsoid(B.Spine, new Vector3(0, 0.1f * s, 0), new Vector3(0.155f * w, 0.17f * s, 0.11f * w), outfit == CharacterOutfit.Zombie ? look.Skin : torso);
        p.Ellipsoid(B.Chest, new Vector3(0, 0.12f * s, 0.005f * w), new Vector3(0.195f * w, 0.18f * s, 0.125f * w), torso);
        p.Ellipsoid(B.Chest, new Vector3(0, 0.235f * s, -0.01f * w), new Vector3(0.235f * w, 0.065f * s, 0.1f * w), torso);
        p.Capsule(B.Head, new Vector3(0, -0.06f * s, -0.005f * s), new Vector3(0, 0.06f * s, 0), 0.052f * s, look.Skin);

        Head(p, sk, outfit, look);

        foreach (var (upper, fore, hand, side) in new[] { (B.UpperArmL, B.ForearmL, B.HandL, -1f), (B.UpperArmR, B.ForearmR, B.HandR, 1f) })
        {
            bool bareArm = bareChest || (outfit == CharacterOutfit.Zombie && side < 0);
            uint sleeve = bareArm ? look.Skin : look.Shirt;
            p.Ellipsoid(upper, new Vector3(0.01f * side * w, -0.01f * s, 0), new Vector3(0.066f * w, 0.07f * s, 0.066f * w), sleeve);
            p.Capsule(upper, Vector3.Zero, new Vector3(0, -sk.UpperArm, 0), 0.058f * w, sleeve);
            p.Ellipsoid(upper, new Vector3(0, -0.12f * s, 0), new Vector3(0.062f * w, 0.12f * s, 0.062f * w), sleeve);
            p.Capsule(fore, Vector3.Zero, new Vector3(0, -sk.Forearm, 0), 0.045f * w, look.Skin);
            p.Ellipsoid(fore, new Vector3(0, -0.07f * s, 0), new Vector3(0.055f * w, 0.09f * s, 0.052f * w), outfit == CharacterOutfit.Plain ? look.Skin : sleeve);
            Hand(p, hand, side, s, w, look.Skin);
        }
        foreach (var (thigh, shin, foot, side) in new[] { (B.ThighL, B.ShinL, B.FootL, -1f), (B.ThighR, B.ShinR, B.FootR, 1f) })
        {
            p.Capsule(thigh, Vector3.Zero, new Vector3(0, -sk.Thigh, 0), 0.075f * w, look.Trousers);
            p.Ellipsoid(thigh, new Vector3(0.005f * side * w, -0.15f * s, 0.005f * w), new Vector3(0.092f * w, 0.17f * s, 0.092f * w), look.Trousers);
            // thin at the ankle whatever the bulk, so the end sphere stays above the sole
            p.Capsule(shin, Vector3.Zero, new Vector3(0, -sk.Shin, 0), MathF.Min(0.058f * w, 0.062f * s), look.Trousers);
            p.Ellipsoid(shin, new Vector3(0, -0.12f * s, -0.012f * w), new Vector3(0.068f * w, 0.13f * s, 0.07f * w), look.Trousers);
            Foot(p, foot, s, w, bareChest ? look.Skin : look.Boots);
        }
        OutfitParts.Add(p, sk, outfit, look);
        return b;
    }

    private static void Head(BodyParts p, HumanoidSkeleton sk, CharacterOutfit outfit, OutfitColors look)
    {
        float s = sk.Scale;
        const B H = B.Head;
        bool troll = outfit == CharacterOutfit.Troll, zombie = outfit == CharacterOutfit.Zombie;
        bool enemy = troll || zombie || outfit is CharacterOutfit.Fighter or CharacterOutfit.Gunman;
        p.Ellipsoid(H, new Vector3(0, 0.15f * s, 0), new Vector3(0.102f, 0.122f, 0.112f) * s, look.Skin, smooth: true);
        // jaw and chin, wider for the troll
        p.Ellipsoid(H, new Vector3(0, 0.085f * s, 0.03f * s), new Vector3(troll ? 0.1f : 0.08f, 0.06f, 0.085f) * s, look.Skin);
        p.Ellipsoid(H, new Vector3(0, 0.135f * s, 0.112f * s), new Vector3(troll ? 0.026f : 0.017f, 0.03f, troll ? 0.03f : 0.022f) * s, look.Skin, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.25f));
        for (float side = -1; side <= 1; side += 2)
        {
            float x = side * 0.04f * s;
            // eye sockets darken the zombie's stare
            if (zombie) p.Ellipsoid(H, new Vector3(x, 0.163f * s, 0.088f * s), new Vector3(0.03f, 0.024f, 0.02f) * s, look.Socket);
            p.Ellipsoid(H, new Vector3(x, 0.165f * s, 0.093f * s), new Vector3(0.021f, 0.018f, 0.018f) * s, look.EyeWhite);
            p.Ellipsoid(H, new Vector3(x, 0.165f * s, 0.108f * s), new Vector3(zombie ? 0.006f : 0.01f, zombie ? 0.006f : 0.011f, 0.005f) * s, look.Iris);
            // brows: level on friends, drawn down at the nose on foes
            float tilt = enemy ? 0.35f : -0.08f;
            var brow = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * tilt);
            p.Ellipsoid(H, new Vector3(x * 1.05f, (troll ? 0.19f : 0.195f) * s, 0.105f * s), new Vector3(troll ? 0.032f : 0.026f, troll ? 0.011f : 0.0065f, 0.01f) * s, troll ? look.Skin : look.Brow, brow);
            // ears
            var ear = troll ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -0.6f) : Quaternion.Identity;
            p.Ellipsoid(H, new Vector3(side * (troll ? 0.11f : 0.1f) * s, (troll ? 0.17f : 0.15f) * s, 0), new Vector3(0.014f, troll ? 0.055f : 0.03f, 0.022f) * s, look.Skin, ear);
        }
        p.Box(H, new Vector3(0, 0.093f * s, 0.113f * s), new Vector3(troll ? 0.035f : 0.024f, 0.0035f, 0.006f) * s, look.Mouth, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f));
    }

    private static void Hand(BodyParts p, B hand, float side, float s, float w, uint skin)
    {
        p.Ellipsoid(hand, new Vector3(0, -0.045f * s, 0), new Vector3(0.034f * w, 0.052f * s, 0.021f * w), skin);
        // fingers curled toward the palm, thumb in front
        p.Ellipsoid(hand, new Vector3(0, -0.09f * s, 0.012f * w), new Vector3(0.032f * w, 0.025f * s, 0.024f * w), skin);
        p.Capsule(hand, new Vector3(-side * 0.02f * w, -0.025f * s, 0.018f * w), new Vector3(-side * 0.02f * w, -0.06f * s, 0.034f * w), 0.012f * w, skin);
    }

    private static void Foot(BodyParts p, B foot, float s, float w, uint boot)
    {
        // the sole lies on the ground when the ankle is at its rest height
        p.Box(foot, new Vector3(0, -0.06f * s, 0.04f * s), new Vector3(0.05f * w, 0.01f * s, 0.125f * s), boot);
        p.Ellipsoid(foot, new Vector3(0, -0.035f * s, 0.055f * s), new Vector3(0.052f * w, 0.035f * s, 0.11f * s), boot);
        p.Ellipsoid(foot, new Vector3(0, -0.025f * s, -0.025f * s), new Vector3(0.05f * w, 0.045f * s, 0.055f * s), boot);
    }
}
