using System.Numerics;

namespace Kalvost.Desktop.Rendering;

/// <summary>
/// The engine's world is left-handed (+X right, +Y up, +Z forward); raylib's is right-handed.
/// Mirroring X on the way in keeps +X on the right of the screen.
/// </summary>
internal static class RlSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 Point(Vector3 world) => new(-world.X, world.Y, world.Z);

    /// <summary>A world transform (row-vector System.Numerics form) as a raylib matrix for mirrored vertices.</summary>
    public static Matrix4x4 Transform(in Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);
}
