using System.Numerics;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering;

/// <summary>Uploads builder contents as raylib meshes (mirrored into raylib space, wound counter-clockwise).</summary>
internal static unsafe class GpuMesh
{
    /// <summary>Raylib indexes with 16 bits.</summary>
    public const int MaxVertices = 65535;

    /// <summary>Uploads the builder as one mesh; it must hold at most <see cref="MaxVertices"/> vertices.</summary>
    public static Mesh Upload(MeshBuilder b, bool withBones = false)
    {
        int vc = b.VertexCount;
        if (vc == 0 || vc > MaxVertices) throw new ArgumentOutOfRangeException(nameof(b), $"A mesh holds 1..{MaxVertices} vertices, got {vc}.");
        int tc = b.Indices.Count / 3;
        var mesh = new Mesh(vc, tc);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        if (withBones) mesh.AllocTexCoords2();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var col = mesh.ColorsAs<uint>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < vc; i++)
        {
            pos[i] = RlSpace.Point(b.Positions[i]);
            nor[i] = RlSpace.Point(b.Normals[i]);
            uvs[i] = b.Uvs[i];
            col[i] = b.Colors[i];
        }
        if (withBones)
        {
            var bones = mesh.TexCoords2As<Vector2>();
            for (int i = 0; i < vc; i++) bones[i] = new Vector2(b.Bones[i], 0);
        }
        for (int t = 0; t < tc; t++)
        {
            int a = b.Indices[t * 3], c1 = b.Indices[t * 3 + 1], c2 = b.Indices[t * 3 + 2];
            // Mirroring flips handedness; wind each triangle so its face agrees with its normals.
            var face = Vector3.Cross(pos[c1] - pos[a], pos[c2] - pos[a]);
            var avg = nor[a] + nor[c1] + nor[c2];
            if (Vector3.Dot(face, avg) < 0) (c1, c2) = (c2, c1);
            idx[t * 3] = (ushort)a;
            idx[t * 3 + 1] = (ushort)c1;
            idx[t * 3 + 2] = (ushort)c2;
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
