using System.Numerics;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// Where the sun's shadow box goes: a sphere round the near part of the view frustum (its size does not
/// change as the camera turns, so texels keep their size), its centre moved in whole texels across the
/// light so shadow edges do not crawl as the camera moves.
/// </summary>
internal static class ShadowFit
{
    /// <summary>The fitted slice ends here at most; beyond it one map gets too coarse.</summary>
    public const float MaxReach = 20f;

    /// <summary>
    /// Where the fitted slice of the view ends for a shadow distance: half of it, as the sphere round the
    /// slice reaches about twice as far straight ahead, where the player looks, as at the slice's sides.
    /// </summary>
    public static float SliceEnd(float distance, float near) => Math.Clamp(distance * 0.5f, Math.Max(near, 0.01f) + 1f, MaxReach);

    public readonly record struct Box(Vector3 Center, float Radius, Vector3 Up, float Texel);

    /// <summary>The box for a camera at <paramref name="eye"/> (vertical field of view <paramref name="fov"/> in degrees)
    /// shadowing up to <paramref name="distance"/> metres, for light travelling along <paramref name="lightDir"/> into a map of <paramref name="mapSize"/> texels.</summary>
    public static Box Fit(Vector3 eye, Quaternion rotation, float fov, float aspect, float near, float distance, Vector3 lightDir, int mapSize)
    {
        var (z, r) = Sphere(fov, aspect, near, distance);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var center = eye + forward * z;
        var up = MathF.Abs(lightDir.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, lightDir));
        var across = Vector3.Cross(lightDir, right);
        float texel = 2f * r / mapSize;
        float x = MathF.Round(Vector3.Dot(center, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(center, across) / texel) * texel;
        center = right * x + across * y + lightDir * Vector3.Dot(center, lightDir);
        return new Box(center, r, up, texel);
    }

    /// <summary>
    /// The map size the view needs, at most <paramref name="most"/>: the smallest power of two whose texel is no
    /// wider than a screen pixel where the fitted slice ends (two pixels for soft shadows, whose filter blurs an edge
    /// over about two texels anyway). Finer texels than that only show nearer the camera, where the slice is narrow.
    /// </summary>
    public static int MapSize(int most, float fov, float aspect, float near, float distance, int screenHeight, bool soft)
    {
        var (_, r) = Sphere(fov, aspect, near, distance);
        float tanY = MathF.Tan(Math.Clamp(fov, 1f, 170f) * MathF.PI / 360f);
        float pixel = 2f * SliceEnd(distance, near) * tanY / Math.Max(screenHeight, 1);
        float needed = 2f * r / (pixel * (soft ? 2f : 1f));
        int size = 256;
        while (size < most && size < needed) size *= 2;
        return Math.Min(size, Math.Max(most, 16));
    }

    // Where along the view the sphere's centre sits and its radius in whole metres (a zoom that changes it a
    // little does not rescale the texels).
    private static (float Z, float Radius) Sphere(float fov, float aspect, float near, float distance)
    {
        float n = Math.Max(near, 0.01f), f = SliceEnd(distance, near);
        float tanY = MathF.Tan(Math.Clamp(fov, 1f, 170f) * MathF.PI / 360f), tanX = tanY * Math.Max(aspect, 0.1f);
        float g2 = tanX * tanX + tanY * tanY;
        // the centre along the view that makes the near and far corners equally distant, within the slice
        float z = Math.Min(0.5f * (n + f) * (1f + g2), f);
        float r = MathF.Max(MathF.Sqrt((f - z) * (f - z) + f * f * g2), MathF.Sqrt((z - n) * (z - n) + n * n * g2));
        return (z, MathF.Ceiling(r + 1f));
    }
}
