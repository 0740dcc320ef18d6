/*
 * Packs a build's colours once, in the constructor, into the uint form that the mesh calls take.
 * Cloth, skin and hair come from the build, Shade derives darker tones from them, and leather,
 * metal, brass and bone are fixed. OutfitParts then picks from the finished set while it adds
 * clothing.
 */
using Kalvost.Engine.Rendering;
using Color = Kalvost.Engine.Mathematics.Color;

namespace Kalvost.Desktop.Rendering.Characters;

/// <summary>A build's colours packed for the mesh, plus the shades derived from them (leather, metal, trim).</summary>
internal readonly struct OutfitColors
{
    public OutfitColors(CharacterBuild b)
    {
        Skin = MeshBuilder.Pack(b.Skin);
        Shirt = MeshBuilder.Pack(b.Shirt);
        ShirtDark = MeshBuilder.Pack(Shade(b.Shirt, 0.6f));
        Trousers = MeshBuilder.Pack(b.Trousers);
        Boots = MeshBuilder.Pack(b.Boots);
        Hair = MeshBuilder.Pack(b.Hair);
        Brow = MeshBuilder.Pack(Shade(b.Hair, 0.7f));
        Leather = MeshBuilder.Pack(new Color(0.36f, 0.22f, 0.12f));
        Metal = MeshBuilder.Pack(new Color(0.62f, 0.64f, 0.68f));
        MetalDark = MeshBuilder.Pack(new Color(0.32f, 0.33f, 0.36f));
        Brass = MeshBuilder.Pack(new Color(0.8f, 0.62f, 0.25f));
        Bone = MeshBuilder.Pack(new Color(0.9f, 0.86f, 0.72f));
        // The outfit changes only the eyes: a zombie gets yellowed whites and red irises. Socket
        // and mouth still follow the build's skin.
        bool zombie = b.Outfit == CharacterOutfit.Zombie;
        EyeWhite = MeshBuilder.Pack(zombie ? new Color(0.85f, 0.85f, 0.6f) : new Color(0.95f, 0.95f, 0.92f));
        Iris = MeshBuilder.Pack(zombie ? new Color(0.5f, 0.1f, 0.05f) : new Color(0.12f, 0.08f, 0.05f));
        Socket = MeshBuilder.Pack(Shade(b.Skin, 0.45f));
        Mouth = MeshBuilder.Pack(Shade(b.Skin, 0.4f));
    }

    public uint Skin { get; }
    public uint Shirt { get; }
    public uint ShirtDark { get; }
    public uint Trousers { get; }
    public uint Boots { get; }
    public uint Hair { get; }
    public uint Brow { get; }
    public uint Leather { get; }
    public uint Metal { get; }
    public uint MetalDark { get; }
    public uint Brass { get; }
    public uint Bone { get; }
    public uint EyeWhite { get; }
    public uint Iris { get; }
    public uint Socket { get; }
    public uint Mouth { get; }

    /// <summary>
    /// Multiplies the channels before packing, so the hue holds while k below 1 darkens: red 0.5 at
    /// 0.6 becomes 0.3. Only R, G and B are passed on.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k);
}
