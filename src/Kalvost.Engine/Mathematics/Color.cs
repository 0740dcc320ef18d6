/*
 * An immutable colour value with named presets, blending and hex parsing. Parsing turns digits
 * into 0..255 integers through TryNibble and divides by 255, while the constructor and WithAlpha
 * store components unclamped.
 */
namespace Kalvost.Engine.Mathematics;

/// <summary>Linear RGBA colour with components in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Yellow => new(1f, 0.92f, 0.016f);
    public static Color Cyan => new(0f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);
    public static Color Clear => new(0f, 0f, 0f, 0f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping keeps a t outside 0..1 from extrapolating: 1.5 gives b.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Parses "#rgb", "#rrggbb" or "#rrggbbaa".</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // Assigned before the checks, so a failed parse yields transparent black; default skips
        // the constructor's alpha of 1.
        color = default;
        if (text.Length == 0 || text[0] != '#') return false;
        var hex = text[1..];
        if (hex.Length == 3)
        {
            if (!TryNibble(hex[0], out int r) || !TryNibble(hex[1], out int g) || !TryNibble(hex[2], out int b)) return false;
            // Multiplying by 17 repeats the digit, so "8" becomes 0x88 = 136 and "f" reaches 255;
            // alpha stays 1.
            color = new Color(r * 17 / 255f, g * 17 / 255f, b * 17 / 255f);
            return true;
        }
        if (hex.Length != 6 && hex.Length != 8) return false;
        Span<int> c = stackalloc int[4];
        // Six digits fill only c[0] to c[2], so this preset makes them opaque; eight digits
        // overwrite it.
        c[3] = 255;
        for (int i = 0; i < hex.Length / 2; i++)
        {
            if (!TryNibble(hex[i * 2], out int hi) || !TryNibble(hex[i * 2 + 1], out int lo)) return false;
            // The high digit comes first: "80" gives 8 * 16 + 0 = 128, about 0.502.
            c[i] = hi * 16 + lo;
        }
        color = new Color(c[0] / 255f, c[1] / 255f, c[2] / 255f, c[3] / 255f);
        return true;
    }

    private static bool TryNibble(char ch, out int v)
    {
        // -1 marks a non-hex character, which makes the result false.
        v = ch switch
        {
            >= '0' and <= '9' => ch - '0',
            >= 'a' and <= 'f' => ch - 'a' + 10,
            >= 'A' and <= 'F' => ch - 'A' + 10,
            _ => -1,
        };
        return v >= 0;
    }
}
