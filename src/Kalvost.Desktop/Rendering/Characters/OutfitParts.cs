/*
 * Dresses a character by adding simple solids, such as ellipsoids, boxes and cylinders, to the
 * bones of its body. Add picks one list of pieces by outfit and builds it from small helpers
 * shared between outfits plus shapes special to that outfit. A piece is placed relative to the
 * bone it is given, so it moves with that bone when a pose is applied. Colours come from the
 * packed OutfitColors, apart from three fixed ones held here.
 */
using System.Numerics;
using Kalvost.Engine.Rendering;
using B = Kalvost.Desktop.Rendering.Characters.HumanoidBone;
using Color = Kalvost.Engine.Mathematics.Color;

namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>Clothing, armour and hair by outfit, laid over the bare body of <see cref="HumanoidMesh"/>.</summary>
internal static class OutfitParts
{
    /// <summary>
    /// Packed once when the type is first used. These three do not come from the build, so a scarf,
    /// rope belt or wound looks the same whatever colours the character has.
    /// </summary>
    private static readonly uint Scarf = MeshBuilder.Pack(new Color(0.72f, 0.16f, 0.1f));
    private static readonly uint Rope = MeshBuilder.Pack(new Color(0.55f, 0.45f, 0.28f));
    private static readonly uint Wound = MeshBuilder.Pack(new Color(0.35f, 0.05f, 0.04f));

    /// <summary>
    /// Adds the pieces for one outfit to p. The cases share no fall-through, so a new outfit must
    /// list its own hair, belt and boots.
    /// </summary>
    public static void Add(BodyParts p, HumanoidSkeleton sk, CharacterOutfit outfit, OutfitColors c)
    {
        // s scales heights, and on the head the width and depth too; w scales width and depth on
        // the torso and limbs. A broad build therefore gets wider clothes without taller ones, and
        // its headgear keeps its proportions.
        float s = sk.Scale, w = sk.Width;
        switch (outfit)
        {
            case CharacterOutfit.Player:
                HairCap(p, s, c.Hair);
                Tunic(p, s, w, c.Shirt);
                Belt(p, s, w, c.Leather, c.Brass);
                Collar(p, s, w, Scarf);
                Bracers(p, s, w, c.Leather);
                Boots(p, s, w, c.Boots);
                break;
            case CharacterOutfit.Companion:
                HairCap(p, s, c.Hair);
                // tied-back hair
                p.Ellipsoid(B.Head, new Vector3(0, 0.2f * s, -0.105f * s), new Vector3(0.04f, 0.04f, 0.035f) * s, c.Hair);
                // The tail hangs from the head bone, so it turns and nods with the head instead of
                // trailing down the chest.
                p.Capsule(B.Head, new Vector3(0, 0.17f * s, -0.125f * s), new Vector3(0, 0.03f * s, -0.14f * s), 0.028f * s, c.Hair);
                Vest(p, s, w, c.Leather, c.Shirt);
                Belt(p, s, w, c.ShirtDark, c.Brass);
                // A pouch on the character's right hip, since +X is right. It belongs to the
                // pelvis and so stays still while the thigh swings.
                p.Box(B.Pelvis, new Vector3(0.165f * w, -0.05f * s, 0.02f * w), new Vector3(0.03f * w, 0.06f * s, 0.065f * w), c.Leather);
                Boots(p, s, w, c.Boots);
                break;
            case CharacterOutfit.Fighter:
                // helmet above the brow line, rim and nose guard
                p.Dome(B.Head, new Vector3(0, 0.205f * s, -0.005f * s), new Vector3(0.118f, 0.1f, 0.126f) * s, c.Metal);
                // The rim's radii are 0.006 larger than the dome's in width and depth, which keeps
                // it standing out instead of sinking into the helmet. There is no HairCap in this
                // outfit; the dome takes its place.
                p.Ellipsoid(B.Head, new Vector3(0, 0.21f * s, -0.005f * s), new Vector3(0.124f, 0.011f, 0.132f) * s, c.MetalDark);
                p.Box(B.Head, new Vector3(0, 0.175f * s, 0.126f * s), new Vector3(0.008f, 0.035f, 0.006f) * s, c.MetalDark);
                p.Ellipsoid(B.Chest, new Vector3(0, 0.12f * s, 0.012f * w), new Vector3(0.205f * w, 0.175f * s, 0.132f * w), c.Metal);
                Tunic(p, s, w, c.Leather);
                Belt(p, s, w, c.MetalDark, c.Brass);
                // Two passes, side -1 for the left and 1 for the right. Multiplying X offsets and
                // Z angles by side mirrors one set of numbers.
                for (float side = -1; side <= 1; side += 2)
                {
                    var upper = side < 0 ? B.UpperArmL : B.UpperArmR;
                    // Turning by -side * 0.35 radians, about 20 degrees, tips the shoulder plate's
                    // top outward on both arms. An unsigned angle would tip both the same way.
                    p.Dome(upper, new Vector3(side * 0.015f * w, -0.01f * s, 0), new Vector3(0.1f * w, 0.075f * s, 0.095f * w), c.Metal, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.35f));
                    p.Ellipsoid(side < 0 ? B.ShinL : B.ShinR, new Vector3(0, -0.19f * s, 0.022f * w), new Vector3(0.068f * w, 0.15f * s, 0.066f * w), c.MetalDark);
                }
                Bracers(p, s, w, c.MetalDark);
                Boots(p, s, w, c.Boots);
                break;
            case CharacterOutfit.Troll:
                // heavy brow ridge, tusks, a topknot; bare chest and feet
                p.Ellipsoid(B.Head, new Vector3(0, 0.19f * s, 0.082f * s), new Vector3(0.098f, 0.026f, 0.045f) * s, c.Skin);
                p.Ellipsoid(B.Head, new Vector3(0, 0.25f * s, -0.03f * s), new Vector3(0.035f, 0.03f, 0.035f) * s, c.Hair);
                // The topknot's tail runs from the knot back and down, towards -Z, because the
                // face looks along +Z.
                p.Capsule(B.Head, new Vector3(0, 0.27f * s, -0.035f * s), new Vector3(0, 0.2f * s, -0.13f * s), 0.02f * s, c.Hair);
                for (float side = -1; side <= 1; side += 2)
                {
                    // An end radius of 0 turns the cylinder into a cone, which gives the tusk its
                    // point. The signed angle leans the two tusks apart.
                    p.Cylinder(B.Head, new Vector3(side * 0.038f * s, 0.112f * s, 0.1f * s), 0.011f * s, 0f, 0.045f * s, c.Bone, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.25f), 8);
                    p.Ellipsoid(side < 0 ? B.UpperArmL : B.UpperArmR, new Vector3(0, -0.17f * s, 0), new Vector3(0.072f * w, 0.025f * s, 0.072f * w), c.Leather);
                }
                // Placed at negative X only, so this hair-coloured mass covers the left shoulder
                // and leaves the rest of the chest bare.
                p.Ellipsoid(B.Chest, new Vector3(-0.12f * w, 0.24f * s, -0.01f * w), new Vector3(0.13f * w, 0.07f * s, 0.12f * w), c.Hair);
                p.Ellipsoid(B.Pelvis, new Vector3(0, -0.02f * s, 0), new Vector3(0.185f * w, 0.1f * s, 0.13f * w), c.Trousers);
                // The front flap reuses the shirt colour, as this outfit has no shirt to spend it
                // on.
                p.Box(B.Pelvis, new Vector3(0, -0.13f * s, 0.125f * w), new Vector3(0.075f * w, 0.11f * s, 0.01f * w), c.Shirt);
                Belt(p, s, w, Rope, Rope);
                break;
            case CharacterOutfit.Gunman:
                HairCap(p, s, c.Hair);
                // wide-brimmed hat
                p.Ellipsoid(B.Head, new Vector3(0, 0.225f * s, 0), new Vector3(0.2f, 0.01f, 0.21f) * s, c.Leather);
                p.Dome(B.Head, new Vector3(0, 0.225f * s, -0.005f * s), new Vector3(0.1f, 0.11f, 0.11f) * s, c.Leather);
                // The hat band is 0.002 wider than the crown, just enough to show around it.
                p.Ellipsoid(B.Head, new Vector3(0, 0.24f * s, -0.005f * s), new Vector3(0.102f, 0.014f, 0.112f) * s, c.MetalDark);
                Collar(p, s, w, Scarf);
                Vest(p, s, w, c.ShirtDark, c.Shirt);
                Belt(p, s, w, c.Leather, c.Brass);
                // Pouches at -0.09, -0.045 and 0 times w, running from the left towards the middle
                // of the belt.
                for (int i = 0; i < 3; i++)
                    p.Box(B.Pelvis, new Vector3((-0.09f + 0.045f * i) * w, 0.075f * s, 0.118f * w), new Vector3(0.018f * w, 0.022f * s, 0.012f * w), c.Leather);
                // The holster is tied to the right thigh and not the pelvis, so it swings with the
                // leg.
                p.Box(B.ThighR, new Vector3(0.085f * w, -0.1f * s, 0), new Vector3(0.018f * w, 0.08f * s, 0.045f * w), c.Leather);
                Boots(p, s, w, c.Boots);
                break;
            case CharacterOutfit.Zombie:
                // patchy hair, a torn hem, wounds
                p.Ellipsoid(B.Head, new Vector3(0.04f * s, 0.24f * s, -0.02f * s), new Vector3(0.05f, 0.03f, 0.06f) * s, c.Hair);
                p.Ellipsoid(B.Head, new Vector3(-0.05f * s, 0.2f * s, -0.07f * s), new Vector3(0.045f, 0.05f, 0.05f) * s, c.Hair);
                for (int i = 0; i < 5; i++)
                {
                    // Five strips spread evenly over the front: -0.14, -0.07, 0, 0.07 and 0.14
                    // times w.
                    float x = (-0.14f + 0.07f * i) * w;
                    // Gives an uneven hem without random numbers, so a rebuilt mesh looks the
                    // same. The remainders for i from 0 to 4 are 0, 2, 4, 1 and 3, which lower the
                    // strips by 0 to 0.048 s.
                    float drop = (i * 37 % 5) * 0.012f * s;
                    // Depth shrinks with distance from the middle to follow the round chest: 0.1 w
                    // at the centre, 0.065 w at the outer strips. The tilt alternates in sign so
                    // that neighbours do not hang parallel.
                    p.Box(B.Chest, new Vector3(x, -0.04f * s - drop, 0.1f * w - MathF.Abs(x) * 0.25f), new Vector3(0.03f * w, 0.035f * s, 0.012f * w), c.Shirt, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i % 2 == 0 ? 1 : -1) * 0.3f));
                }
                p.Ellipsoid(B.UpperArmL, new Vector3(0.02f * w, -0.14f * s, 0.05f * w), new Vector3(0.03f * w, 0.04f * s, 0.025f * w), Wound);
                p.Ellipsoid(B.Chest, new Vector3(0.08f * w, 0.14f * s, 0.12f * w), new Vector3(0.04f * w, 0.03f * s, 0.02f * w), Wound);
                Boots(p, s, w, c.Boots);
                break;
            // An outfit without a case of its own gets hair and no clothing pieces.
            default:
                HairCap(p, s, c.Hair);
                break;
        }
    }

    // Hair over the crown and back of the head, behind the forehead.
    private static void HairCap(BodyParts p, float s, uint hair)
        => p.Ellipsoid(B.Head, new Vector3(0, 0.19f * s, -0.022f * s), new Vector3(0.11f, 0.097f, 0.116f) * s, hair);

    // A short skirt over the hips, so the shirt reads as a tunic.
    private static void Tunic(BodyParts p, float s, float w, uint cloth)
        => p.Ellipsoid(B.Pelvis, new Vector3(0, -0.015f * s, 0), new Vector3(0.19f * w, 0.105f * s, 0.135f * w), cloth);

    /// <summary>
    /// The buckle's centre lies just inside the strap's front surface, 0.104 w against 0.106 w, so
    /// its face shows while its back stays buried. Changing the strap's depth means moving the
    /// buckle too.
    /// </summary>
    private static void Belt(BodyParts p, float s, float w, uint strap, uint buckle)
    {
        p.Ellipsoid(B.Pelvis, new Vector3(0, 0.075f * s, 0), new Vector3(0.15f * w, 0.026f * s, 0.106f * w), strap);
        p.Box(B.Pelvis, new Vector3(0, 0.075f * s, 0.104f * w), new Vector3(0.022f * w, 0.02f * s, 0.008f * w), buckle);
    }

    private static void Collar(BodyParts p, float s, float w, uint cloth)
        => p.Ellipsoid(B.Chest, new Vector3(0, 0.285f * s, 0.01f * w), new Vector3(0.085f * w, 0.035f * s, 0.08f * w), cloth);

    // Over the whole chest, open down the front where the shirt shows.
    private static void Vest(BodyParts p, float s, float w, uint cloth, uint shirt)
    {
        // The cloth reaches forward to 0.133 w and the shirt strip to 0.14 w. That small lead
        // makes the strip visible as an opening; a thicker vest would swallow it.
        p.Ellipsoid(B.Chest, new Vector3(0, 0.115f * s, 0.002f * w), new Vector3(0.203f * w, 0.182f * s, 0.131f * w), cloth);
        p.Ellipsoid(B.Chest, new Vector3(0, 0.13f * s, 0.105f * w), new Vector3(0.045f * w, 0.16f * s, 0.035f * w), shirt);
    }

    private static void Bracers(BodyParts p, float s, float w, uint material)
    {
        // With X at 0 the two sides need no mirroring, so both forearms take identical numbers.
        p.Ellipsoid(B.ForearmL, new Vector3(0, -0.17f * s, 0), new Vector3(0.055f * w, 0.075f * s, 0.053f * w), material);
        p.Ellipsoid(B.ForearmR, new Vector3(0, -0.17f * s, 0), new Vector3(0.055f * w, 0.075f * s, 0.053f * w), material);
    }

    /// <summary>
    /// The boot shafts hang on the shins, so they follow the knee and not the bend of the ankle.
    /// </summary>
    private static void Boots(BodyParts p, float s, float w, uint boot)
    {
        p.Cylinder(B.ShinL, new Vector3(0, -0.33f * s, 0), 0.06f * w, 0.07f * w, 0.19f * s, boot);
        p.Cylinder(B.ShinR, new Vector3(0, -0.33f * s, 0), 0.06f * w, 0.07f * w, 0.19f * s, boot);
    }
}
