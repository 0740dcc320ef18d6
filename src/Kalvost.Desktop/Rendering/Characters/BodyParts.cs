using System.Numerics;

namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>
/// Appends smooth shapes to a humanoid mesh in a bone's space, each tagged with its bone and colour.
/// Shapes are unit spheres and cylinders scaled by a matrix, so normals stay smooth through the builder.
/// </summary>
internal sealed class BodyParts
{
    private readonly MeshBuilder _part = new();
    private readonly MeshBuilder _largeSphere = new();
    private readonly MeshBuilder _sphere = new();
    private readonly MeshBuilder _smallSphere = new();
    private readonly MeshBuilder _dome = new();

    private readonly bool _coarse;

    /// <param name="target">The mesh the parts go into.</param>
    /// <param name="coarse">Far fewer triangles, for shadows and characters far away.</param>
    public BodyParts(MeshBuilder target, bool coarse = false)
    {
        Target = target;
        _coarse = coarse;
        // few triangles: every character is drawn twice a frame (shadow and colour), on slow drivers too
        UnitSphere(_largeSphere, coarse ? 8 : 14, coarse ? 6 : 10, MathF.PI);
        UnitSphere(_sphere, coarse ? 6 : 9, coarse ? 4 : 6, MathF.PI);
        UnitSphere(_smallSphere, coarse ? 4 : 6, coarse ? 3 : 4, MathF.PI);
        UnitSphere(_dome, coarse ? 8 : 12, coarse ? 2 : 4, MathF.PI / 2);
    }

    public MeshBuilder Target { get; }

    /// <summary>An ellipsoid; <paramref name="smooth"/> asks for the finest tessellation whatever its size (the head).</summary>
    public void Ellipsoid(HumanoidBone bone, Vector3 center, Vector3 radii, uint color, Quaternion? rotation = null, bool smooth = false)
    {
        // the torso needs a smooth outline; limbs less, eyes and buckles hardly any triangles
        float size = MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z));
        var shape = smooth || size >= 0.15f ? _largeSphere : size >= 0.035f ? _sphere : _smallSphere;
        Target.Append(shape, Place(center, radii, rotation), color, (int)bone);
    }

    /// <summary>The upper half of an ellipsoid (helmets, hat crowns, shoulder guards), open at the bottom.</summary>
    public void Dome(HumanoidBone bone, Vector3 center, Vector3 radii, uint color, Quaternion? rotation = null)
        => Target.Append(_dome, Place(center, radii, rotation), color, (int)bone);

    /// <summary>A capsule whose end spheres are centred on <paramref name="from"/> and <paramref name="to"/>.</summary>
    public void Capsule(HumanoidBone bone, Vector3 from, Vector3 to, float radius, uint color)
    {
        var axis = to - from;
        float length = axis.Length();
        _part.Clear();
        Primitives.Capsule(_part, radius, length + 2 * radius, _coarse ? 6 : 8, _coarse ? 4 : 6);
        Target.Append(_part, Matrix4x4.CreateFromQuaternion(FromY(axis)) * Matrix4x4.CreateTranslation((from + to) / 2), color, (int)bone);
    }

    /// <summary>A capped cylinder or cone along the bone's Y, from radius <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public void Cylinder(HumanoidBone bone, Vector3 center, float bottom, float top, float height, uint color, Quaternion? rotation = null, int slices = 10)
    {
        _part.Clear();
        Primitives.Cylinder(_part, bottom, top, height, _coarse ? Math.Min(slices, 6) : slices);
        Target.Append(_part, Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center), color, (int)bone);
    }

    public void Box(HumanoidBone bone, Vector3 center, Vector3 half, uint color, Quaternion? rotation = null)
    {
        _part.Clear();
        Primitives.Box(_part, Vector3.Zero, half);
        Target.Append(_part, Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center), color, (int)bone);
    }

    private static Matrix4x4 Place(Vector3 center, Vector3 radii, Quaternion? rotation)
        => Matrix4x4.CreateScale(radii) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(center);

    // The rotation taking +Y onto the direction of v.
    private static Quaternion FromY(Vector3 v)
    {
        if (v.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var d = Vector3.Normalize(v);
        float dot = Vector3.Dot(Vector3.UnitY, d);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d)), MathF.Acos(dot));
    }

    // A unit sphere from the top pole down to polar angle phiMax (π: whole, π/2: upper half).
    private static void UnitSphere(MeshBuilder b, int slices, int stacks, float phiMax)
    {
        for (int ring = 0; ring <= stacks; ring++)
        {
            float phi = phiMax * ring / stacks;
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int i = 0; i <= slices; i++)
            {
                float t = MathF.Tau * i / slices;
                var n = new Vector3(s * MathF.Sin(t), y, s * MathF.Cos(t));
                b.AddVertex(n, n, new Vector2((float)i / slices, (float)ring / stacks));
            }
        }
        for (int ring = 0; ring < stacks; ring++)
            for (int i = 0; i < slices; i++)
            {
                int a = ring * (slices + 1) + i, c = a + slices + 1;
                b.AddTriangle(a, c, a + 1);
                b.AddTriangle(a + 1, c, c + 1);
            }
    }
}
