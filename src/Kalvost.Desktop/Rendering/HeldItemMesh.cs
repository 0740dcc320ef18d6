/*
 * Builds the geometry of a held item from primitive parts, choosing the recipe by a keyword found
 * in the item's name. Build wraps the caller's MeshBuilder in a BodyParts and hands it to one
 * private recipe, which adds boxes, cylinders and ellipsoids at hard-coded places around the
 * hand's origin; Blade and Grip are shared by several recipes. HeldItems calls it with a cleared
 * builder, then uploads the result through GpuMesh, which throws on an empty builder, so a recipe
 * that makes Build return true has to add geometry. Nothing is kept between calls but the packed
 * colours.
 */
using System.Numerics;
using Kalvost.Desktop.Rendering.Characters;
using Kalvost.Engine.Rendering;
using Color = Kalvost.Engine.Mathematics.Color;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// Held items as one vertex-coloured mesh each (blade, fuller, guard, wrapped grip, pommel…), in the hand
/// bone's space: the hand hangs along -Y with the palm toward the body, and blades and barrels continue the arm.
/// </summary>
internal static class HeldItemMesh
{
    private const HumanoidBone Hand = HumanoidBone.Pelvis; // items are not skinned; any bone tag will do
    /// <summary>
    /// Colours are packed once, when the type is initialised, into the uint form that GpuMesh
    /// copies unchanged into the vertex colours.
    /// </summary>
    private static readonly uint Steel = MeshBuilder.Pack(new Color(0.78f, 0.8f, 0.85f));
    private static readonly uint Edge = MeshBuilder.Pack(new Color(0.9f, 0.92f, 0.95f));
    private static readonly uint Fuller = MeshBuilder.Pack(new Color(0.5f, 0.52f, 0.56f));
    private static readonly uint Iron = MeshBuilder.Pack(new Color(0.3f, 0.3f, 0.33f));
    private static readonly uint Gunmetal = MeshBuilder.Pack(new Color(0.13f, 0.13f, 0.15f));
    private static readonly uint Brass = MeshBuilder.Pack(new Color(0.78f, 0.6f, 0.25f));
    private static readonly uint Wood = MeshBuilder.Pack(new Color(0.45f, 0.28f, 0.14f));
    private static readonly uint DarkWood = MeshBuilder.Pack(new Color(0.3f, 0.18f, 0.09f));
    private static readonly uint Leather = MeshBuilder.Pack(new Color(0.25f, 0.14f, 0.08f));
    private static readonly uint Cord = MeshBuilder.Pack(new Color(0.85f, 0.82f, 0.7f));
    private static readonly uint Cloth = MeshBuilder.Pack(new Color(0.55f, 0.45f, 0.3f));

    /// <summary>Fills <paramref name="b"/> with the model for a lower-case item name; false when no keyword matches.</summary>
    public static bool Build(string n, MeshBuilder b)
    {
        // The first matching keyword wins, so the order of the tests matters: a name holding both
        // the Pistol and the Gun keyword becomes a pistol, because Pistol is tested earlier.
        // Contains compares case-sensitively, which is why HeldItems lowers the name first.
        var p = new BodyParts(b);
        if (n.Contains(HeldItemModels.Sword)) Sword(p);
        else if (n.Contains(HeldItemModels.Axe)) Axe(p);
        else if (n.Contains(HeldItemModels.Club)) Club(p);
        else if (n.Contains(HeldItemModels.Mace)) Mace(p);
        else if (n.Contains(HeldItemModels.Shield)) Shield(p);
        else if (n.Contains(HeldItemModels.Pistol)) Pistol(p);
        else if (n.Contains(HeldItemModels.Rifle) || n.Contains(HeldItemModels.Gun)) Rifle(p);
        else if (n.Contains(HeldItemModels.Bow)) Bow(p);
        else if (n.Contains(HeldItemModels.Staff)) Staff(p);
        else if (n.Contains(HeldItemModels.Katana)) Katana(p);
        else if (n.Contains(HeldItemModels.Dagger)) Dagger(p);
        else if (n.Contains(HeldItemModels.Torch)) Torch(p);
        else return false;
        return true;
    }

    /// <summary>
    /// Turns about X in degrees; a positive angle swings +Y toward +Z, so X(90) lays a part built
    /// along Y down along Z.
    /// </summary>
    private static Quaternion X(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * MathF.PI / 180f);

    /// <summary>
    /// Turns about Z in degrees; a positive angle swings +Y toward -X, so both Z(90) and Z(-90) lay
    /// a Y-aligned part along X, with its ends swapped.
    /// </summary>
    private static Quaternion Z(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathF.PI / 180f);

    // A blade along -Y from top to top-length: flat body, bright edges, a darker fuller and a point.
    private static void Blade(BodyParts p, float top, float length, float halfWidth, float halfThick, float z, Quaternion? tilt = null)
    {
        var r = tilt ?? Quaternion.Identity;
        // Tilts a point about the hand's origin, not about the root of the blade, and only then
        // adds z, so the offset itself is not rotated. Each part also receives r, which keeps its
        // own axes in line with its moved centre.
        Vector3 At(float y, float x = 0f, float dz = 0f) => Vector3.Transform(new Vector3(x, y, dz), r) + new Vector3(0, 0, z);
        // Leaves 2.2 half-widths of the length for the point. For the sword that is 0.9 - 0.055 =
        // 0.845 of flat body, running from -0.115 to -0.96.
        float body = length - halfWidth * 2.2f;
        p.Box(Hand, At(top - body / 2), new Vector3(halfWidth * 0.8f, body / 2, halfThick), Steel, r);
        // The edge strips span 0.78 to 1.02 half-widths, so they overlap the body, which ends at
        // 0.8, and leave no gap between the two colours.
        p.Box(Hand, At(top - body / 2, halfWidth * 0.9f), new Vector3(halfWidth * 0.12f, body / 2, halfThick * 0.5f), Edge, r);
        p.Box(Hand, At(top - body / 2, -halfWidth * 0.9f), new Vector3(halfWidth * 0.12f, body / 2, halfThick * 0.5f), Edge, r);
        // Slightly thicker than the body, so the fuller stands proud on both faces instead of
        // sharing their planes and flickering. It covers the body from 2% to 78% of its length.
        p.Box(Hand, At(top - body * 0.4f), new Vector3(halfWidth * 0.18f, body * 0.38f, halfThick * 1.15f), Fuller, r);
        // the point: a flattened cone
        p.Ellipsoid(Hand, At(top - body - halfWidth * 0.2f), new Vector3(halfWidth, halfWidth * 2.2f, halfThick), Steel, r);
    }

    private static void Grip(BodyParts p, float top, float bottom, float radius, float z, uint wrap, uint bands)
    {
        // The height is the full top - bottom, so top must be the larger y; swapped arguments
        // would give a negative height and no bands.
        p.Cylinder(Hand, new Vector3(0, (top + bottom) / 2, z), radius, radius, top - bottom, wrap);
        // Bands start 0.02 above the bottom and repeat every 0.03 while they stay more than 0.01
        // below the top. The sword's grip, from -0.088 to 0.03, gets three, at -0.068, -0.038 and
        // -0.008.
        for (float y = bottom + 0.02f; y < top - 0.01f; y += 0.03f)
            p.Cylinder(Hand, new Vector3(0, y, z), radius * 1.12f, radius * 1.12f, 0.006f, bands);
    }

    private static void Sword(BodyParts p)
    {
        Blade(p, -0.115f, 0.9f, 0.025f, 0.0075f, 0.02f);
        // The guard spans y -0.114 to -0.086, hiding the joint between the blade's root at -0.115
        // and the grip's lower end at -0.088. Move these three together.
        p.Box(Hand, new Vector3(0, -0.1f, 0.02f), new Vector3(0.105f, 0.014f, 0.022f), Iron);
        p.Ellipsoid(Hand, new Vector3(0.108f, -0.1f, 0.02f), new Vector3(0.02f), Brass);
        p.Ellipsoid(Hand, new Vector3(-0.108f, -0.1f, 0.02f), new Vector3(0.02f), Brass);
        Grip(p, 0.03f, -0.088f, 0.018f, 0.02f, Leather, DarkWood);
        p.Ellipsoid(Hand, new Vector3(0, 0.045f, 0.02f), new Vector3(0.028f, 0.024f, 0.028f), Brass);
    }

    private static void Katana(BodyParts p)
    {
        // The tilt about the origin pulls the root toward -Z, and the larger z of 0.05 makes up
        // for it: at y = -0.12 the centre lands near z = 0.037, still within the round guard,
        // which reaches from -0.03 to 0.07.
        Blade(p, -0.12f, 1.0f, 0.0175f, 0.006f, 0.05f, X(6));
        p.Cylinder(Hand, new Vector3(0, -0.1f, 0.02f), 0.05f, 0.05f, 0.012f, Iron);
        p.Cylinder(Hand, new Vector3(0, -0.088f, 0.02f), 0.022f, 0.022f, 0.014f, Brass);
        Grip(p, 0.12f, -0.08f, 0.016f, 0.02f, Gunmetal, Cord);
        p.Cylinder(Hand, new Vector3(0, 0.125f, 0.02f), 0.018f, 0.018f, 0.012f, Iron);
    }

    private static void Dagger(BodyParts p)
    {
        Blade(p, -0.095f, 0.32f, 0.02f, 0.006f, 0.02f);
        p.Box(Hand, new Vector3(0, -0.08f, 0.02f), new Vector3(0.06f, 0.0125f, 0.02f), Iron);
        Grip(p, 0.02f, -0.07f, 0.015f, 0.02f, Leather, Iron);
        p.Ellipsoid(Hand, new Vector3(0, 0.03f, 0.02f), new Vector3(0.02f), Iron);
    }

    private static void Axe(BodyParts p)
    {
        p.Cylinder(Hand, new Vector3(0, -0.35f, 0.02f), 0.02f, 0.017f, 0.8f, Wood);
        p.Cylinder(Hand, new Vector3(0, 0.03f, 0.02f), 0.022f, 0.022f, 0.06f, Leather);
        // the head: socket, cheek and a curved bit, a spike behind
        p.Box(Hand, new Vector3(0.01f, -0.68f, 0.02f), new Vector3(0.035f, 0.05f, 0.022f), Iron);
        // The cheek runs from x = 0.03, inside the socket, to 0.13, the centre of the bit, so the
        // three pieces of the head overlap.
        p.Box(Hand, new Vector3(0.08f, -0.68f, 0.02f), new Vector3(0.05f, 0.045f, 0.008f), Steel);
        p.Ellipsoid(Hand, new Vector3(0.13f, -0.68f, 0.02f), new Vector3(0.03f, 0.09f, 0.006f), Edge);
        // Lying along X, the spike spans x -0.095 to -0.025 and so meets the socket's rear face
        // exactly; changing its length means moving its centre as well.
        p.Cylinder(Hand, new Vector3(-0.06f, -0.68f, 0.02f), 0.018f, 0f, 0.07f, Iron, Z(-90), 8);
    }

    private static void Club(BodyParts p)
    {
        p.Cylinder(Hand, new Vector3(0, -0.3f, 0.02f), 0.045f, 0.026f, 0.62f, Wood);
        p.Cylinder(Hand, new Vector3(0, -0.02f, 0.02f), 0.03f, 0.03f, 0.1f, Leather);
        p.Ellipsoid(Hand, new Vector3(0, -0.68f, 0.02f), new Vector3(0.085f, 0.15f, 0.085f), DarkWood);
        // iron studs round the head
        for (int i = 0; i < 8; i++)
        {
            // Studs sit 45 degrees apart and alternate between two heights, even ones at y = -0.64
            // and odd ones at -0.73.
            float a = i * MathF.Tau / 8f, y = -0.64f - (i % 2) * 0.09f;
            // The axis is horizontal and at right angles to the stud's direction (sin a, 0, cos
            // a), so the quarter turn lays the stud radially, its -Y end outward. For i = 1 the
            // centre is about (0.06, -0.73, 0.08).
            p.Cylinder(Hand, new Vector3(MathF.Sin(a) * 0.085f, y, 0.02f + MathF.Cos(a) * 0.085f), 0.014f, 0f, 0.04f, Iron,
                Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(MathF.Cos(a), 0, -MathF.Sin(a))), -MathF.PI / 2), 6);
        }
    }

    private static void Mace(BodyParts p)
    {
        p.Cylinder(Hand, new Vector3(0, -0.3f, 0.02f), 0.02f, 0.02f, 0.62f, Iron);
        Grip(p, 0.03f, -0.1f, 0.022f, 0.02f, Leather, Iron);
        p.Ellipsoid(Hand, new Vector3(0, -0.68f, 0.02f), new Vector3(0.06f), Iron);
        // Each plate passes through the centre and shows on both sides, so six steps of 30 degrees
        // over half a turn give twelve flanges. They reach 0.085 from the axis, 0.025 beyond the
        // ball.
        for (int i = 0; i < 6; i++)
            p.Box(Hand, new Vector3(0, -0.68f, 0.02f), new Vector3(0.085f, 0.05f, 0.006f), Steel, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * MathF.PI / 6f));
    }

    private static void Shield(BodyParts p)
    {
        var face = Z(90);
        p.Cylinder(Hand, new Vector3(-0.06f, -0.02f, 0.02f), 0.275f, 0.275f, 0.035f, Wood, face, 20);
        // Wider but thinner than the wooden disc and within its thickness (x -0.0745 to -0.0495
        // against -0.0775 to -0.0425), so only a rim 0.015 wide shows.
        p.Cylinder(Hand, new Vector3(-0.062f, -0.02f, 0.02f), 0.29f, 0.29f, 0.025f, Iron, face, 20);
        p.Ellipsoid(Hand, new Vector3(-0.085f, -0.02f, 0.02f), new Vector3(0.035f, 0.07f, 0.07f), Steel);
        // planks
        for (int i = -1; i <= 1; i += 2)
            p.Box(Hand, new Vector3(-0.079f, -0.02f, 0.02f + i * 0.09f), new Vector3(0.002f, 0.25f, 0.006f), DarkWood);
    }

    private static void Pistol(BodyParts p)
    {
        // grip in the fist, the slide and barrel running on along the arm
        p.Box(Hand, new Vector3(0, -0.05f, 0.035f), new Vector3(0.016f, 0.05f, 0.028f), DarkWood, X(-12));
        p.Box(Hand, new Vector3(0, -0.15f, 0.075f), new Vector3(0.017f, 0.12f, 0.022f), Gunmetal);
        // Spans y -0.305 to -0.265, starting just inside the slide, which ends at -0.27.
        p.Cylinder(Hand, new Vector3(0, -0.285f, 0.082f), 0.009f, 0.009f, 0.04f, Iron);
        p.Box(Hand, new Vector3(0, -0.09f, 0.045f), new Vector3(0.006f, 0.025f, 0.012f), Iron);
        p.Box(Hand, new Vector3(0, -0.255f, 0.1f), new Vector3(0.004f, 0.006f, 0.006f), Iron);
    }

    private static void Rifle(BodyParts p)
    {
        p.Box(Hand, new Vector3(0, -0.08f, 0.06f), new Vector3(0.026f, 0.16f, 0.04f), Gunmetal);
        p.Box(Hand, new Vector3(0, -0.36f, 0.06f), new Vector3(0.024f, 0.13f, 0.03f), Wood);
        // Starts at y = -0.43, inside the wooden fore-end, and ends at -0.73, within the muzzle
        // piece.
        p.Cylinder(Hand, new Vector3(0, -0.58f, 0.065f), 0.012f, 0.012f, 0.3f, Iron);
        p.Cylinder(Hand, new Vector3(0, -0.74f, 0.065f), 0.016f, 0.016f, 0.03f, Gunmetal);
        // stock behind the hand, magazine and sights
        p.Box(Hand, new Vector3(0, 0.16f, 0.075f), new Vector3(0.022f, 0.1f, 0.05f), Wood, X(8));
        p.Box(Hand, new Vector3(0, 0.27f, 0.085f), new Vector3(0.024f, 0.015f, 0.06f), Leather, X(8));
        p.Box(Hand, new Vector3(0, -0.15f, 0.125f), new Vector3(0.018f, 0.03f, 0.05f), Gunmetal, X(-10));
        p.Cylinder(Hand, new Vector3(0, -0.08f, 0.012f), 0.018f, 0.018f, 0.14f, Gunmetal);
        p.Box(Hand, new Vector3(0, -0.7f, 0.04f), new Vector3(0.004f, 0.008f, 0.012f), Iron);
    }

    private static void Bow(BodyParts p)
    {
        // limbs curve back from the grip toward the string
        p.Cylinder(Hand, new Vector3(0, -0.06f, 0.04f), 0.018f, 0.018f, 0.12f, Leather, X(90));
        // The 80 and 100 degree turns mirror each other, lifting both outer ends to about y =
        // 0.005 while the inner ends stay near -0.065.
        p.Cylinder(Hand, new Vector3(0, -0.03f, 0.28f), 0.01f, 0.014f, 0.4f, Wood, X(80));
        p.Cylinder(Hand, new Vector3(0, -0.03f, -0.2f), 0.014f, 0.01f, 0.4f, Wood, X(100));
        // The string's ends, z 0.47 and -0.39, lie close to the limb tips and are centred on the
        // grip at 0.04; changing a limb's length or angle means moving them too.
        p.Capsule(Hand, new Vector3(0, 0.02f, 0.47f), new Vector3(0, 0.02f, -0.39f), 0.002f, Cord);
    }

    private static void Staff(BodyParts p)
    {
        p.Cylinder(Hand, new Vector3(0, -0.1f, 0.02f), 0.018f, 0.014f, 1.6f, Wood);
        p.Cylinder(Hand, new Vector3(0, -0.04f, 0.02f), 0.02f, 0.02f, 0.12f, Cloth);
        // The shaft runs from y = -0.9 to 0.7, and the two end caps overlap those ends.
        p.Ellipsoid(Hand, new Vector3(0, -0.92f, 0.02f), new Vector3(0.035f), Brass);
        p.Ellipsoid(Hand, new Vector3(0, 0.72f, 0.02f), new Vector3(0.03f, 0.04f, 0.03f), Iron);
    }

    private static void Torch(BodyParts p)
    {
        p.Cylinder(Hand, new Vector3(0, -0.15f, 0.02f), 0.015f, 0.022f, 0.5f, Wood);
        // The cloth covers y -0.42 to -0.34, over the end of the handle. The flame is not built
        // here: HeldItems places it at y = -0.46 as a glowing part, so moving this head means
        // moving the flame there.
        p.Cylinder(Hand, new Vector3(0, -0.38f, 0.02f), 0.03f, 0.026f, 0.08f, Cloth);
    }
}
