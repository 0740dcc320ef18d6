using System.Numerics;
using Kalvost.Engine.Objects;
using Kalvost.Engine.Rendering;

namespace Kalvost.Desktop.Demo;

/// <summary>Rewrites <see cref="Mesh"/> every frame: a square on the left for five frames, then a bar of two squares on the right.</summary>
internal sealed class DynamicMeshMorph : Behaviour
{
    private readonly Vector3[] _positions = new Vector3[8];
    private readonly int[] _indices = new int[12];

    public MeshData? Mesh { get; set; }

    protected override void Update()
    {
        if (Mesh is null) return;
        if (World.Time.FrameCount < 5)
        {
            Square(0, -2.6f, -0.5f, 1f);
            Mesh.SetData(_positions.AsSpan(0, 4), _indices.AsSpan(0, 6));
        }
        else
        {
            Square(0, 1f, -0.5f, 1.5f);
            Square(1, 2.5f, -0.5f, 1.5f);
            Mesh.SetData(_positions, _indices);
        }
    }

    // Square k of the mesh, facing the camera at -Z.
    private void Square(int k, float x, float y, float size)
    {
        int v = k * 4, i = k * 6;
        _positions[v] = new Vector3(x, y, 0);
        _positions[v + 1] = new Vector3(x + size, y, 0);
        _positions[v + 2] = new Vector3(x + size, y + size, 0);
        _positions[v + 3] = new Vector3(x, y + size, 0);
        _indices[i] = v;
        _indices[i + 1] = v + 2;
        _indices[i + 2] = v + 1;
        _indices[i + 3] = v;
        _indices[i + 4] = v + 3;
        _indices[i + 5] = v + 2;
    }
}
