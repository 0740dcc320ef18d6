/*
 * Parses a TrueType file once, in the constructor, and answers width queries from the result. The
 * table directory is read first, because the metric fields and ReadCmap find their data through
 * it. ReadCmap then fills the codepoint-to-glyph map that Has and Advance consult. Numbers in the
 * file are big-endian, hence the U16 and U32 helpers.
 */
using System.Buffers.Binary;
using Kalvost.Desktop.Ui;

namespace Kalvost.Desktop.Tests.Ui;

/// <summary>
/// Glyph advances read straight from a TrueType file (cmap, hmtx), so text can be measured
/// without a window; the atlas gives the same advances scaled to its base size.
/// </summary>
internal sealed class TrueTypeMetrics : IGlyphMetrics
{
    private readonly byte[] _data;
    private readonly Dictionary<string, (int Offset, int Length)> _tables = new();
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly int _unitsPerEm, _hMetrics, _hmtx;

    public TrueTypeMetrics(string path, float baseSize = 64f)
    {
        _data = File.ReadAllBytes(path);
        BaseSize = baseSize;
        int count = U16(4);
        for (int i = 0; i < count; i++)
        {
            // Directory records start at byte 12 and take 16 bytes: tag, checksum, offset, length.
            int r = 12 + 16 * i;
            _tables[System.Text.Encoding.ASCII.GetString(_data, r, 4)] = ((int)U32(r + 8), (int)U32(r + 12));
        }
        _unitsPerEm = U16(_tables["head"].Offset + 18);
        _hMetrics = U16(_tables["hhea"].Offset + 34);
        _hmtx = _tables["hmtx"].Offset;
        ReadCmap();
    }

    public float BaseSize { get; }

    public bool Has(int codepoint) => _glyphOf.ContainsKey(codepoint);

    public float Advance(int codepoint)
    {
        // An unmapped codepoint falls back to glyph 0, so it still gets a width; call Has to tell
        // the difference.
        int glyph = _glyphOf.GetValueOrDefault(codepoint);
        // Only the first _hMetrics glyphs have a 4-byte record; later ones share the last advance.
        int m = Math.Min(glyph, _hMetrics - 1);
        // For example, 1024 units at 2048 per em and base size 64 give 32 px.
        return U16(_hmtx + 4 * m) * BaseSize / _unitsPerEm;
    }

    private void ReadCmap()
    {
        int cmap = _tables["cmap"].Offset;
        int n = U16(cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            // Format 12 wins wherever it is listed, as it can map codepoints above 0xFFFF, which
            // format 4 cannot.
            if (unicode && (format == 12 || (format == 4 && bestFormat != 12))) { best = sub; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("The font has no Unicode character map.");
        if (bestFormat == 12)
        {
            int groups = (int)U32(best + 12);
            for (int g = 0; g < groups; g++)
            {
                int p = best + 16 + 12 * g;
                int start = (int)U32(p), end = (int)U32(p + 4), glyph = (int)U32(p + 8);
                // Consecutive codepoints take consecutive glyphs: a group starting at 65 with
                // glyph 36 maps 67 to 38.
                for (int c = start; c <= end; c++) _glyphOf[c] = glyph + c - start;
            }
            return;
        }
        int segs = U16(best + 6) / 2;
        // The extra 2 skips a padding word between the end and start arrays.
        int ends = best + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(ends + 2 * s), start = U16(starts + 2 * s);
            short delta = (short)U16(deltas + 2 * s);
            int rangeAt = ranges + 2 * s, range = U16(rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // A nonzero range is a byte offset counted from its own position in the file; the
                // delta sum wraps at 16 bits.
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(rangeAt + range + 2 * (c - start));
                if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                // Glyph 0 means missing, so it is left out and Has returns false.
                if (glyph != 0) _glyphOf[c] = glyph;
            }
        }
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at));

    private uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at));
}
