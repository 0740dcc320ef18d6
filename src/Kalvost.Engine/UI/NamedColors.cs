/*
 * Looks up a fixed, case-insensitive table of colour names, which RichTextParser consults after a
 * colour value fails to parse as hex.
 */
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.UI;

/// <summary>The colour names rich-text tags accept (lower case).</summary>
public static class NamedColors
{
    private static readonly Dictionary<string, Color> s_colors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00ffff), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000ff), ["brown"] = Hex(0xa52a2a),
        ["cyan"] = Hex(0x00ffff), ["darkblue"] = Hex(0x0000a0), ["fuchsia"] = Hex(0xff00ff), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xadd8e6), ["lime"] = Hex(0x00ff00),
        ["magenta"] = Hex(0xff00ff), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xffa500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xff0000), ["silver"] = Hex(0xc0c0c0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xffffff), ["yellow"] = Hex(0xffff00),
    };

    public static bool TryGet(ReadOnlySpan<char> name, out Color color)
    {
        // Looks up by span so a tag's value needs no string of its own; the table's comparer must
        // support span lookup, or this call throws.
        var lookup = s_colors.GetAlternateLookup<ReadOnlySpan<char>>();
        return lookup.TryGetValue(name, out color);
    }

    /// <summary>
    /// Unpacks 0xRRGGBB into channels from 0 to 1: 0xffa500 gives 1, 165/255 (about 0.647) and 0.
    /// </summary>
    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f);
}
