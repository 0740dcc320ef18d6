/*
 * Turns a PNG screenshot into plain RGBA bytes and measures what it shows. Load walks the file's
 * chunks, inflates the joined pixel data and undoes the filter of each row, using the row decoded
 * before it. The result has four bytes a pixel whether the file had three channels or four, so the
 * indexer and both measuring methods share one layout. Alpha is stored, but no comparison or count
 * reads it.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kalvost.Desktop.Tests.Window;

/// <summary>A minimal PNG reader (8-bit RGB/RGBA, non-interlaced) so tests can look at screenshots.</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // Rows run from the top without padding: in a picture 640 wide, pixel (2, 1) starts at
            // byte (640 + 2) * 4 = 2568.
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    public static PngImage Load(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException("not a PNG");
        int pos = 8, width = 0, height = 0, channels = 0;
        // A PNG may split one compressed stream over several IDAT chunks at any byte, so the
        // bodies are joined before inflating.
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit non-interlaced PNGs");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]}") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // The length counts the body alone; the other 12 bytes are length, type and checksum.
            // A 13-byte IHDR moves pos from 8 to 33.
            pos += 12 + len;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = width * channels;
        var cur = new byte[stride];
        // Starts as zeros, which the format prescribes as the row above the first.
        var prev = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each inflated row is one filter byte followed by stride bytes of pixels.
            int filter = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, all already decoded; the left neighbour lies a whole
                // pixel back, not one byte.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int add = filter switch { 1 => a, 2 => b, 3 => (a + b) / 2, 4 => Paeth(a, b, c), _ => 0 };
                // The cast wraps modulo 256 as the filters require: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[x * channels + 1];
                rgba[o + 2] = cur[x * channels + 2];
                rgba[o + 3] = channels == 4 ? cur[x * channels + 3] : (byte)255;
            }
            (cur, prev) = (prev, cur);
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20 and 15 the
        // estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Number of distinct colours (quantised to 4 bits a channel).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs the top four bits of each channel into a 12-bit key, so 0x12 and 0x1F count as the
        // same shade and the result can't pass 4096.
        for (int i = 0; i < Rgba.Length; i += 4) set.Add((Rgba[i] >> 4) << 8 | (Rgba[i + 1] >> 4) << 4 | Rgba[i + 2] >> 4);
        return set.Count;
    }

    /// <summary>Fraction of pixels whose colour differs by more than <paramref name="threshold"/> in some channel.</summary>
    public double DifferenceFrom(PngImage other, int threshold = 24)
    {
        // Pictures of different sizes count as wholly changed, which also keeps the loop's indexes
        // within both arrays.
        if (other.Width != Width || other.Height != Height) return 1.0;
        int changed = 0;
        for (int i = 0; i < Rgba.Length; i += 4)
            if (Math.Abs(Rgba[i] - other.Rgba[i]) > threshold || Math.Abs(Rgba[i + 1] - other.Rgba[i + 1]) > threshold || Math.Abs(Rgba[i + 2] - other.Rgba[i + 2]) > threshold)
                changed++;
        return changed / (double)(Width * Height);
    }
}
