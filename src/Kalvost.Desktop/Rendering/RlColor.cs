/*
 * Converts each channel on its own, alpha included.
 */
using Color = Kalvost.Engine.Mathematics.Color;

namespace Kalvost.Desktop.Rendering;

/// <summary>Engine colours (float 0..1) as raylib's 8-bit colours.</summary>
internal static class RlColor
{
    public static Raylib_cs.Color From(Color c)
    {
        // Adding 0.5 rounds to nearest: 0.5 becomes 128, and 1.2 is clamped to 255.
        static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }
}
