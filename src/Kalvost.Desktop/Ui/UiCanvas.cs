/*
 * Converts positions and sizes between a fixed reference space and window pixels, then passes the
 * converted shapes and text to raylib and the font atlas. Resize sets the shared state, Scale and
 * Offset, which the conversions and drawing calls read, so it has to run before them whenever the
 * window size changes.
 */
using System.Numerics;
using Raylib_cs;

namespace Kalvost.Desktop.Ui;

/// <summary>Draws in reference 1280×720 pixels, scaled uniformly to fit the window and centred.</summary>
internal sealed class UiCanvas
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public UiCanvas(FontAtlas font) => Font = font;

    public FontAtlas Font { get; }

    public float Scale { get; private set; } = 1f;

    public Vector2 Offset { get; private set; }

    public void Resize(int width, int height)
    {
        // The smaller ratio keeps the whole area visible, and Offset splits the leftover evenly: a
        // 1920×1200 window gives Scale 1.5 and Offset (0, 60).
        Scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        Offset = new Vector2((width - ReferenceWidth * Scale) / 2, (height - ReferenceHeight * Scale) / 2);
    }

    /// <summary>Window pixels to reference pixels.</summary>
    public Vector2 ToReference(Vector2 screen) => (screen - Offset) / Scale;

    public Vector2 ToScreen(Vector2 reference) => reference * Scale + Offset;

    public Rectangle ToScreen(Rectangle r) => new(r.X * Scale + Offset.X, r.Y * Scale + Offset.Y, r.Width * Scale, r.Height * Scale);

    public void Rect(Rectangle r, Color c) => Raylib.DrawRectangleRec(ToScreen(r), c);

    public void RoundedRect(Rectangle r, float roundness, Color c) => Raylib.DrawRectangleRounded(ToScreen(r), roundness, 6, c);

    public void Outline(Rectangle r, float thickness, Color c) => Raylib.DrawRectangleLinesEx(ToScreen(r), thickness * Scale, c);

    public float Text(ReadOnlySpan<char> text, Vector2 at, float size, Color c, bool bold = false)
        => (Font.Draw(text, ToScreen(at), size * Scale, c, bold) - Offset.X) / Scale;

    public float Measure(ReadOnlySpan<char> text, float size) => Font.Measure(text, size * Scale) / Scale;
}
