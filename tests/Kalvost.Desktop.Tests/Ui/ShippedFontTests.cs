/*
 * Reads the shipped font as raw bytes and walks its table directory, to show that it is one
 * TrueType face with the listed tables and that no table runs past the end of the data. A second
 * test checks the licence and readme beside it.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kalvost.Desktop.Tests.Ui;

/// <summary>The font shipped in assets/ is a plain TrueType face (raylib cannot read collections) with its licence.</summary>
public class ShippedFontTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    [Fact]
    public void Font_IsASingleTrueTypeFace_WithTheTablesAGlyphLoaderNeeds()
    {
        var data = File.ReadAllBytes(Path.Combine(Fonts, "WenQuanYiMicroHei.ttf"));
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(data));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        var found = new HashSet<string>();
        for (int i = 0; i < tables; i++)
        {
            // Records follow the 12-byte header and take 16 bytes each, so record 2 begins at byte
            // 44. Within a record the tag comes first, the offset at 8 and the length at 12.
            var record = data.AsSpan(12 + 16 * i, 16);
            string tag = Encoding.ASCII.GetString(record[..4]);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            Assert.True(offset + length <= data.Length, $"table {tag} runs past the end");
            found.Add(tag);
        }
        foreach (var needed in new[] { "cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp" })
            Assert.Contains(needed, found);
    }

    [Fact]
    public void Licence_ShipsBesideTheFont()
    {
        Assert.Contains("Apache License", File.ReadAllText(Path.Combine(Fonts, "LICENSE-Apache-2.0.txt")));
        Assert.Contains("WenQuanYi", File.ReadAllText(Path.Combine(Fonts, "README.md")));
    }
}
