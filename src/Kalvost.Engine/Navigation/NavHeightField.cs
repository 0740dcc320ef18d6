using System.Numerics;

namespace Kalvost.Engine.Navigation;

/// <summary>
/// Ground height samples on a regular XZ lattice: sample (i, j) lies at Origin + (i·Spacing, 0, j·Spacing) and its
/// height is Origin.Y + Heights[j·Columns + i].
/// </summary>
public sealed class NavHeightField
{
    public NavHeightField(Vector3 origin, float spacing, int columns, int rows, float[] heights)
    {
        ArgumentNullException.ThrowIfNull(heights);
        Origin = origin;
        Spacing = spacing;
        Columns = columns;
        Rows = rows;
        Heights = heights;
    }

    public Vector3 Origin { get; }

    public float Spacing { get; }

    public int Columns { get; }

    public int Rows { get; }

    public float[] Heights { get; }

    public float MaxX => Origin.X + (Columns - 1) * Spacing;

    public float MaxZ => Origin.Z + (Rows - 1) * Spacing;

    /// <summary>Why the field is unusable, or null when it is fine.</summary>
    public string? Validate()
    {
        if (!(Spacing > 0f) || !float.IsFinite(Spacing)) return $"height field spacing {Spacing} is not positive";
        if (Columns < 2 || Rows < 2) return $"height field needs at least 2×2 samples (got {Columns}×{Rows})";
        if ((long)Columns * Rows != Heights.Length) return $"height field has {Heights.Length} samples, expected {Columns}×{Rows}";
        if (!float.IsFinite(Origin.X) || !float.IsFinite(Origin.Y) || !float.IsFinite(Origin.Z)) return "height field origin is not finite";
        foreach (var h in Heights)
            if (!float.IsFinite(h)) return "height field contains a non-finite sample";
        return null;
    }

    public bool Contains(float x, float z) => x >= Origin.X && z >= Origin.Z && x <= MaxX && z <= MaxZ;

    /// <summary>Bilinear height and the surface normal at a point inside the field.</summary>
    public float Sample(float x, float z, out Vector3 normal)
    {
        float fx = Math.Clamp((x - Origin.X) / Spacing, 0f, Columns - 1.0001f);
        float fz = Math.Clamp((z - Origin.Z) / Spacing, 0f, Rows - 1.0001f);
        int i = (int)fx, j = (int)fz;
        float tx = fx - i, tz = fz - j;
        float h00 = Heights[j * Columns + i], h10 = Heights[j * Columns + i + 1];
        float h01 = Heights[(j + 1) * Columns + i], h11 = Heights[(j + 1) * Columns + i + 1];
        float a = h00 + (h10 - h00) * tx, b = h01 + (h11 - h01) * tx;
        float dhdx = ((h10 - h00) * (1 - tz) + (h11 - h01) * tz) / Spacing;
        float dhdz = (b - a) / Spacing;
        normal = Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
        return Origin.Y + a + (b - a) * tz;
    }
}
