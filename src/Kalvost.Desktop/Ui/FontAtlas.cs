using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Kalvost.Desktop.Ui;

/// <summary>
/// The shipped font loaded with exactly the code points the texts use (plus printable ASCII),
/// drawn glyph by glyph so drawing text allocates nothing.
/// </summary>
internal sealed class FontAtlas : IDisposable, IGlyphMetrics
{
    public const int LoadSize = 32;
    private readonly bool _owned;

    private FontAtlas(Font font, bool owned, int codepoints)
    {
        Font = font;
        _owned = owned;
        CodepointCount = codepoints;
    }

    public Font Font { get; }

    public float BaseSize => Font.BaseSize;

    /// <summary>Code points drawn but not in the atlas; the owner reloads with them.</summary>
    public HashSet<int> Missing { get; } = new();

    public int CodepointCount { get; }

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "WenQuanYiMicroHei.ttf");

    /// <summary>Loads the font for these texts; falls back to raylib's built-in font with a log line when the file is missing.</summary>
    public static FontAtlas Load(string path, IEnumerable<string> texts, IEnumerable<int> extra, Action<string> log)
    {
        var set = new SortedSet<int>(extra);
        for (int c = 32; c < 127; c++) set.Add(c);
        foreach (var t in texts)
            foreach (var r in t.EnumerateRunes())
                if (r.Value >= 32) set.Add(r.Value);
        if (!File.Exists(path))
        {
            log($"Font '{path}' not found; using the built-in font (no CJK glyphs).");
            return new FontAtlas(Raylib.GetFontDefault(), false, 95);
        }
        var points = set.ToArray();
        var font = Raylib.LoadFontEx(path, LoadSize, points, points.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            log($"Font '{path}' could not be loaded; using the built-in font.");
            return new FontAtlas(Raylib.GetFontDefault(), false, 95);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new FontAtlas(font, true, points.Length);
    }

    /// <summary>Width in pixels of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float scale = size / Font.BaseSize, w = 0;
        var rest = text;
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf16(rest, out var rune, out int used);
            rest = rest[used..];
            w += Advance(rune.Value) * scale;
        }
        return w;
    }

    /// <summary>Draws text with its top-left at <paramref name="pos"/>; returns the pen's x after it.</summary>
    public float Draw(ReadOnlySpan<char> text, Vector2 pos, float size, Raylib_cs.Color color, bool bold = false)
    {
        float scale = size / Font.BaseSize;
        float x = pos.X;
        var rest = text;
        while (!rest.IsEmpty)
        {
            Rune.DecodeFromUtf16(rest, out var rune, out int used);
            rest = rest[used..];
            if (rune.Value != ' ')
            {
                Raylib.DrawTextCodepoint(Font, rune.Value, new Vector2(x, pos.Y), size, color);
                if (bold) Raylib.DrawTextCodepoint(Font, rune.Value, new Vector2(x + MathF.Max(1f, size / 24f), pos.Y), size, color);
            }
            x += Advance(rune.Value) * scale;
        }
        return x;
    }

    /// <summary>Draws one glyph with its top-left at <paramref name="pos"/>.</summary>
    public void DrawGlyph(int codepoint, Vector2 pos, float size, Raylib_cs.Color color, bool bold)
    {
        if (codepoint == ' ') return;
        Raylib.DrawTextCodepoint(Font, codepoint, pos, size, color);
        if (bold) Raylib.DrawTextCodepoint(Font, codepoint, new Vector2(pos.X + MathF.Max(1f, size / 24f), pos.Y), size, color);
    }

    /// <summary>Horizontal advance of a glyph at the font's base size.</summary>
    public unsafe float Advance(int codepoint)
    {
        int i = Raylib.GetGlyphIndex(Font, codepoint);
        var glyph = Font.Glyphs[i];
        if (glyph.Value != codepoint && _owned) Missing.Add(codepoint);
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[i].Width;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
