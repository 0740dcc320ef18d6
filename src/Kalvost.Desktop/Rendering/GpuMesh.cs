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
        var mesh = Allocate(vc, b.Indices.Count / 3, withBones);
        Fill(mesh, b);
        if (withBones)
        {
            var bones = mesh.TexCoords2As<Vector2>();
            for (int i = 0; i < vc; i++) bones[i] = new Vector2(b.Bones[i], 0);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Uploads the builder into GPU buffers sized for <paramref name="vertexCapacity"/> vertices and
    /// <paramref name="indexCapacity"/> indices, so <see cref="Update"/> can rewrite them in place.
    /// </summary>
    public static Mesh UploadDynamic(MeshBuilder b, int vertexCapacity, int indexCapacity)
    {
        if (vertexCapacity <= 0 || vertexCapacity > MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(vertexCapacity), $"A mesh holds 1..{MaxVertices} vertices, got {vertexCapacity}.");
        if (b.VertexCount > vertexCapacity || b.Indices.Count > indexCapacity)
            throw new ArgumentOutOfRangeException(nameof(b), $"{b.VertexCount} vertices / {b.Indices.Count} indices exceed the capacity {vertexCapacity} / {indexCapacity}.");
        var mesh = Allocate(vertexCapacity, indexCapacity / 3, withBones: false);
        mesh.ColorsAs<uint>().Fill(0xFFFFFFFFu);
        Fill(mesh, b);
        Raylib.UploadMesh(ref mesh, true);
        mesh.VertexCount = b.VertexCount;
        mesh.TriangleCount = b.Indices.Count / 3;
        return mesh;
    }

    /// <summary>
    /// Rewrites a mesh from <see cref="UploadDynamic"/> with the builder's contents, which must fit the
    /// capacity it was made with; only the used part of each buffer is sent.
    /// </summary>
    public static void Update(ref Mesh mesh, MeshBuilder b, int vertexCapacity, int indexCapacity)
    {
        int vc = b.VertexCount, ic = b.Indices.Count;
        if (vc > vertexCapacity || ic > indexCapacity)
            throw new ArgumentOutOfRangeException(nameof(b), $"{vc} vertices / {ic} indices exceed the capacity {vertexCapacity} / {indexCapacity}.");
        mesh.VertexCount = vc;
        mesh.TriangleCount = ic / 3;
        if (vc == 0) return;
        Fill(mesh, b);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, mesh.Vertices, vc * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, mesh.Normals, vc * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, mesh.TexCoords, vc * sizeof(Vector2), 0);
        if (ic > 0) Rlgl.UpdateVertexBufferElements(mesh.VboId[Mesh.VboIdIndexIndices], mesh.Indices, ic * sizeof(ushort), 0);
    }

    private static Mesh Allocate(int vertices, int triangles, bool withBones)
    {
        var mesh = new Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        if (withBones) mesh.AllocTexCoords2();
        return mesh;
    }

    // Writes the builder's vertices and triangles at the start of the mesh's CPU arrays.
    private static void Fill(Mesh mesh, MeshBuilder b)
    {
        int vc = b.VertexCount;
        int tc = b.Indices.Count / 3;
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
    }
}
