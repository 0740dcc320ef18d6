/*
 * Appends the vertices and triangle indices of simple shapes to a MeshBuilder supplied by the
 * caller. Build picks the sizes and forwards to the shape methods, which can also be called
 * directly; Sphere is a Capsule without a straight part, and a cone is a Cylinder with a top
 * radius of zero, closed by Cap. Nothing is cleared first: indices are based on the builder's
 * vertex count, or on the index AddVertex returns, so several shapes can share one builder.
 */
using System.Numerics;
using Kalvost.Engine.Rendering;

namespace Kalvost.Desktop.Rendering;

/// <summary>Unit primitive shapes generated into a <see cref="MeshBuilder"/> (see <see cref="PrimitiveShape"/> for sizes).</summary>
internal static class Primitives
{
    /// <summary>
    /// The detail is the number of slices round the Y axis and matters only to the round shapes. At
    /// 16 a sphere gets 8 stacks; a capsule keeps its default 8 stacks at any detail.
    /// </summary>
    public static void Build(PrimitiveShape shape, MeshBuilder b, int detail = 16)
    {
        switch (shape)
        {
            case PrimitiveShape.Cube: Box(b, Vector3.Zero, new Vector3(0.5f)); break;
            case PrimitiveShape.Sphere: Sphere(b, 0.5f, detail, detail / 2); break;
            case PrimitiveShape.Capsule: Capsule(b, 0.5f, 2f, detail); break;
            case PrimitiveShape.Cylinder: Cylinder(b, 0.5f, 0.5f, 2f, detail); break;
            case PrimitiveShape.Cone: Cylinder(b, 0.5f, 0f, 1f, detail); break;
            case PrimitiveShape.Plane: Plane(b, 10f, 10); break;
        }
    }

    public static void Box(MeshBuilder b, Vector3 center, Vector3 half)
    {
        // Faces cannot share corners, since each needs its own normal and UVs, so a box takes 24
        // vertices rather than 8.
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Two axes spanning the face.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // The component-wise product leaves only the half extent along the face's own axis,
            // which puts c in the middle of the face.
            var c = center + n * half;
            int start = b.VertexCount;
            for (int i = 0; i < 4; i++)
            {
                // Corners go round the face as (-,-), (+,-), (+,+), (-,+), so the two triangles
                // split it along the 0-2 diagonal.
                float su = (i == 1 || i == 2) ? 1f : -1f;
                float sv = i >= 2 ? 1f : -1f;
                var p = c + u * half * su + v * half * sv;
                b.AddVertex(p, n, new Vector2((su + 1) * 0.5f, (sv + 1) * 0.5f));
            }
            b.AddTriangle(start, start + 1, start + 2);
            b.AddTriangle(start, start + 2, start + 3);
        }
    }

    /// <summary>
    /// UVs count whole cells instead of running 0 to 1, so a repeating texture tiles once per cell.
    /// The cell count must be above zero, as it divides the size.
    /// </summary>
    public static void Plane(MeshBuilder b, float size, int cells)
    {
        int start = b.VertexCount;
        float step = size / cells;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.AddVertex(new Vector3(-size / 2 + x * step, 0, -size / 2 + z * step), Vector3.UnitY, new Vector2(x, z));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // A row holds cells + 1 vertices; with 10 cells and start 0, the first quad uses
                // 0, 1, 12 and 11.
                int i = start + z * (cells + 1) + x;
                b.AddTriangle(i, i + 1, i + cells + 2);
                b.AddTriangle(i, i + cells + 2, i + cells + 1);
            }
    }

    public static void Sphere(MeshBuilder b, float r, int slices, int stacks) => Capsule(b, r, 2 * r, slices, stacks);

    /// <summary>A capsule along Y of total <paramref name="height"/>; with height = 2r it is a sphere.</summary>
    public static void Capsule(MeshBuilder b, float r, float height, int slices, int stacks = 8)
    {
        // Half the straight part's length. A height below 2r is clamped to none, giving a full
        // sphere of radius r.
        float half = MathF.Max(0f, height / 2 - r);
        int start = b.VertexCount;
        int rings = stacks + 1 + (half > 0 ? 1 : 0);
        for (int ring = 0; ring < rings; ring++)
        {
            // With a cylinder part, the equator ring is duplicated, one on each cap.
            int k = half > 0 && ring > stacks / 2 ? ring - 1 : ring;
            // Runs from 0 at the top pole to pi at the bottom. With 8 stacks and a straight part,
            // rings 4 and 5 both have k = 4, and the quads between them form the cylinder wall.
            float phi = MathF.PI * k / stacks;
            float y = MathF.Cos(phi);
            float s = MathF.Sin(phi);
            float offset = half > 0 ? (ring <= stacks / 2 ? half : -half) : 0f;
            // The last column repeats the first position so that U can end at 1 there while
            // starting at 0.
            for (int i = 0; i <= slices; i++)
            {
                float t = 2 * MathF.PI * i / slices;
                var n = new Vector3(s * MathF.Sin(t), y, s * MathF.Cos(t));
                b.AddVertex(n * r + new Vector3(0, offset, 0), n, new Vector2((float)i / slices, (float)ring / (rings - 1)));
            }
        }
        for (int ring = 0; ring < rings - 1; ring++)
            for (int i = 0; i < slices; i++)
            {
                int a = start + ring * (slices + 1) + i;
                int c = a + slices + 1;
                b.AddTriangle(a, c, a + 1);
                b.AddTriangle(a + 1, c, c + 1);
            }
    }

    /// <summary>A cylinder or cone along Y, centred, with the given radii at bottom and top, capped.</summary>
    public static void Cylinder(MeshBuilder b, float bottom, float top, float height, int slices)
    {
        float h = height / 2;
        int start = b.VertexCount;
        // Tilts the side normals to stand square to the wall: 0 for a cylinder, 0.5 for the cone
        // of radius 0.5 and height 1. The height must not be zero.
        float slope = (bottom - top) / height;
        for (int i = 0; i <= slices; i++)
        {
            float t = 2 * MathF.PI * i / slices;
            var dir = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.AddVertex(dir * bottom - new Vector3(0, h, 0), n, new Vector2((float)i / slices, 0));
            b.AddVertex(dir * top + new Vector3(0, h, 0), n, new Vector2((float)i / slices, 1));
        }
        for (int i = 0; i < slices; i++)
        {
            // Bottom and top vertices alternate, so each column takes two indices and a + 2 is the
            // next column's bottom.
            int a = start + i * 2;
            b.AddTriangle(a, a + 1, a + 2);
            b.AddTriangle(a + 2, a + 1, a + 3);
        }
        Cap(b, -h, bottom, -Vector3.UnitY, slices);
        if (top > 0) Cap(b, h, top, Vector3.UnitY, slices);
    }

    private static void Cap(MeshBuilder b, float y, float r, Vector3 n, int slices)
    {
        // Caps add their own rim, because the side vertices carry sloped or outward normals. The
        // rim must follow the centre directly, as the fan indexes it from center + 1.
        int center = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= slices; i++)
        {
            float t = 2 * MathF.PI * i / slices;
            b.AddVertex(new Vector3(MathF.Sin(t) * r, y, MathF.Cos(t) * r), n, new Vector2(0.5f + MathF.Sin(t) / 2, 0.5f + MathF.Cos(t) / 2));
        }
        for (int i = 0; i < slices; i++) b.AddTriangle(center, center + 1 + i, center + 2 + i);
    }

    /// <summary>
    /// Normals and UVs are read at each position's index, so both need at least as many entries as
    /// there are positions. Indices are shifted by the vertices already in the builder.
    /// </summary>
    public static void FromMeshData(MeshData mesh, MeshBuilder b)
    {
        var p = mesh.Positions;
        var n = mesh.Normals;
        var uv = mesh.Uvs;
        int start = b.VertexCount;
        for (int i = 0; i < p.Length; i++) b.AddVertex(p[i], n[i], uv[i]);
        foreach (int i in mesh.Indices) b.Indices.Add(start + i);
    }
}
