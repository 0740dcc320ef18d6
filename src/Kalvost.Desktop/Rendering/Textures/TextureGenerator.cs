/*
 * Computes texture pixels on the CPU from one function per surface, each mapping a tile position
 * to a height and a colour. Generate runs the chosen function at each pixel centre, stores the
 * colour as bytes and keeps the heights until the grid is full, since NormalsFrom needs each
 * pixel's neighbours. The surface functions tile because their lattice, row and wave counts are
 * whole numbers across the tile. Nothing mutable is shared, which lets TextureCache generate
 * several textures in parallel.
 */
namespace Kalvost.Desktop.Rendering.Textures;

/// <summary>
/// Builds the scenery textures from tiling noise, cells and brick rows. Albedo stays near white with
/// light and hue variation, so a material's colour tints it; the normal map comes from the same height.
/// Pure: the same name and size give the same pixels on every machine.
/// </summary>
internal static class TextureGenerator
{
    /// <summary>Bump when the look changes, so cached files from before are made again.</summary>
    public const int Version = 2;

    public const string Clouds = "clouds";

    /// <summary>Every texture made at start: the surfaces' textures and the sky's clouds.</summary>
    public static readonly string[] Names = ["stone", "brick", "plaster", "wood", "grass", "dirt", "sand", "metal", "cloth", "water", Clouds];

    /// <summary>
    /// The match is case-sensitive, as in Generate's switch.
    /// </summary>
    public static bool Knows(string name) => Array.IndexOf(Names, name) >= 0;

    public static SurfaceTexture Generate(string name, int size)
    {
        // A power of two shares no bits with the number below it: 256 & 255 is 0, while 300 & 299
        // is 296 and is refused.
        if (size < 8 || (size & (size - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(size), size, "Texture sizes are powers of two from 8.");
        // A new texture needs a case here as well as an entry in Names; TextureCache.LoadAll
        // generates the names it finds no usable file for, and an unknown one throws.
        Func<float, float, Sample> f = name switch
        {
            "stone" => Stone,
            "brick" => Brick,
            "plaster" => Plaster,
            "wood" => Wood,
            "grass" => Grass,
            "dirt" => Dirt,
            "sand" => Sand,
            "metal" => Metal,
            "cloth" => Cloth,
            "water" => Water,
            Clouds => Cloud,
            _ => throw new ArgumentException($"No texture is generated under the name '{name}'.", nameof(name)),
        };
        var height = new float[size * size];
        var albedo = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Sampling at pixel centres keeps u and v strictly between 0 and 1, so the casts
                // to row and plank numbers below stay in range.
                var s = f((x + 0.5f) / size, (y + 0.5f) / size);
                int i = y * size + x;
                height[i] = s.Height;
                albedo[i * 4] = Byte(s.R);
                albedo[i * 4 + 1] = Byte(s.G);
                albedo[i * 4 + 2] = Byte(s.B);
                albedo[i * 4 + 3] = Byte(s.A);
            }
        // Neighbouring pixels lie closer together in a larger texture, so their height difference
        // shrinks; scaling by size keeps the relief equally steep. Brick gets 5 at 256 and 10 at
        // 512.
        return new SurfaceTexture(name, size, albedo, NormalsFrom(height, size, BumpOf(name) * size / 256f));
    }

    private static float BumpOf(string name) => name switch
    {
        "brick" or "stone" => 5f,
        "wood" or "cloth" => 2.5f,
        "water" or "sand" => 1.5f,
        "metal" => 2f,
        Clouds => 0f,
        _ => 3f,
    };

    /// <summary>Tangent-space normals from a tiling height field (central differences that wrap round the edges).</summary>
    public static byte[] NormalsFrom(float[] height, int size, float strength)
    {
        var n = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Adding size - 1 steps left without going negative: at size 256, x = 0 reads
                // column 255, and x = 255 reads column 0 on its right.
                float l = height[y * size + (x + size - 1) % size], r = height[y * size + (x + 1) % size];
                float u = height[((y + size - 1) % size) * size + x], d = height[((y + 1) % size) * size + x];
                // rows are uploaded first to last as texture v rising, so v follows the row index
                float nx = -(r - l) * strength, ny = -(d - u) * strength, nz = 1f;
                // With nz fixed at 1 the length is at least 1, so the division cannot fail on flat
                // ground.
                float len = MathF.Sqrt(nx * nx + ny * ny + nz * nz);
                int i = (y * size + x) * 4;
                // Maps -1..1 onto 0..255. Heights 0.4 and 0.6 either side at strength 5 give nx =
                // -1, stored as 37 with blue 218; a flat pixel is 128, 128, 255.
                n[i] = Byte(nx / len * 0.5f + 0.5f);
                n[i + 1] = Byte(ny / len * 0.5f + 0.5f);
                n[i + 2] = Byte(nz / len * 0.5f + 0.5f);
                n[i + 3] = 255;
            }
        return n;
    }

    /// <summary>
    /// Channels may leave 0..1 here; Byte clamps them when they are stored.
    /// </summary>
    private readonly record struct Sample(float Height, float R, float G, float B, float A = 1f)
    {
        /// <summary>
        /// Warmth moves red and blue by equal shares and leaves green: light 0.8 with warm 0.05
        /// gives 0.84, 0.8, 0.76.
        /// </summary>
        public static Sample Grey(float h, float light, float warm = 0f) => new(h, light * (1f + warm), light, light * (1f - warm));
    }

    private static Sample Stone(float u, float v)
    {
        var (f1, f2, cell) = TileNoise.Cells(u, v, 5, 11);
        // The two nearest centres are equally far at a cell border, so the difference falls to 0
        // there: edge is 0 in the joints and 1 on the stones.
        float edge = TileNoise.Smooth(0.02f, 0.14f, f2 - f1);
        float grain = TileNoise.Fbm(u, v, 16, 4, 12);
        // The id's low byte sets each stone's tone, 0.77 to 0.91; the next byte sets its warmth
        // below, so the two vary independently.
        float tone = 0.84f + 0.14f * ((cell & 255) / 255f - 0.5f);
        float h = edge * (0.7f + 0.3f * grain);
        float light = (0.55f + 0.45f * edge) * (tone + 0.22f * (grain - 0.5f));
        return Sample.Grey(h, light, 0.04f * ((cell >> 8 & 255) / 255f - 0.5f));
    }

    private static Sample Brick(float u, float v)
    {
        const int rows = 8, perRow = 4;
        float y = v * rows;
        int row = (int)y;
        // Odd rows shift by half a brick. The row count must stay even, or the bond would break
        // where the tile repeats.
        float x = u * perRow + (row % 2 == 0 ? 0f : 0.5f);
        int col = (int)MathF.Floor(x);
        float fx = x - col, fy = y - row;
        // This is 0 in the joints and 1 on the brick. A brick is twice as wide as it is high, so
        // halving the sideways distance measures both joints in row heights.
        float mortar = MathF.Min(TileNoise.Smooth(0.02f, 0.07f, MathF.Min(fx, 1f - fx) * 0.5f), TileNoise.Smooth(0.03f, 0.12f, MathF.Min(fy, 1f - fy)));
        // In odd rows x reaches 4.5, so column 4 wraps to 0 and the half brick at the right edge
        // gets the same shade as its other half at the left.
        float rnd = TileNoise.Random(TileNoise.Wrap(col, perRow), row, 21);
        float grain = TileNoise.Fbm(u, v, 32, 3, 22);
        float h = mortar * (0.8f + 0.2f * grain);
        float brick = (0.86f + 0.2f * (rnd - 0.5f)) * (0.9f + 0.2f * grain);
        float light = TileNoise.Lerp(1.05f, brick, mortar);
        // mortar greyer, bricks vary a little in hue
        float warm = mortar * 0.08f * (rnd - 0.3f);
        return new Sample(h, TileNoise.Lerp(0.95f, light * (1f + warm), mortar), TileNoise.Lerp(1.0f, light, mortar), TileNoise.Lerp(1.05f, light * (1f - warm), mortar));
    }

    private static Sample Plaster(float u, float v)
    {
        float blotch = TileNoise.Fbm(u, v, 4, 4, 31);
        float fine = TileNoise.Fbm(u, v, 64, 2, 32);
        var (f1, f2, _) = TileNoise.Cells(u, v, 3, 33);
        // thin dark lines along some cell borders
        float crack = 1f - (1f - TileNoise.Smooth(0f, 0.02f, f2 - f1)) * 0.3f * TileNoise.Smooth(0.55f, 0.7f, TileNoise.Value(u, v, 6, 34));
        float h = 0.5f * fine + 0.3f * blotch;
        // The crack factor falls no lower than 0.7 and scales height and light together, so cracks
        // look both sunken and dark.
        return Sample.Grey(h * crack, (0.86f + 0.16f * (blotch - 0.5f) + 0.06f * (fine - 0.5f)) * crack, 0.02f);
    }

    private static Sample Wood(float u, float v)
    {
        const int planks = 4;
        float x = u * planks;
        int plank = (int)x;
        float fx = x - plank;
        float seam = TileNoise.Smooth(0.0f, 0.05f, MathF.Min(fx, 1f - fx));
        // One random number per plank slides its grain along v and sets its tone. The sum may pass
        // 1, which the noise's wrapped lattice allows.
        float shift = TileNoise.Random(plank, 0, 41);
        float warp = TileNoise.Fbm(u, v + shift, 8, 3, 42);
        // Seven rings cross each plank, and the warp bends them by up to six more cycles.
        float rings = 0.5f + 0.5f * MathF.Sin((fx * 7f + warp * 6f) * MathF.PI * 2f);
        float streak = TileNoise.Fbm(u * 1f, v, 64, 2, 43);
        float tone = 0.82f + 0.18f * (shift - 0.5f);
        float light = (tone - 0.16f * rings + 0.1f * (streak - 0.5f)) * (0.45f + 0.55f * seam);
        return Sample.Grey(seam * (0.85f + 0.15f * rings), light, 0.05f);
    }

    private static Sample Grass(float u, float v)
    {
        float patch = TileNoise.Fbm(u, v, 4, 3, 51);
        float blades = TileNoise.Fbm(u, v, 64, 2, 52);
        float tufts = TileNoise.Value(u, v, 128, 53);
        float light = 0.78f + 0.22f * (blades - 0.5f) * 2f * 0.5f + 0.12f * (tufts - 0.5f) + 0.14f * (patch - 0.5f);
        // dry patches yellow, lush ones blue-green
        float dry = (patch - 0.5f) * 0.35f;
        // A patch value of 1 gives dry = 0.175, so red rises by 17.5 %, green by about 5 % and
        // blue drops by 21 %; a value of 0 does the reverse.
        return new Sample(0.6f * blades + 0.4f * tufts, light * (1f + dry), light * (1f + dry * 0.3f), light * (1f - dry * 1.2f));
    }

    private static Sample Dirt(float u, float v)
    {
        float soil = TileNoise.Fbm(u, v, 8, 5, 61);
        var (f1, _, cell) = TileNoise.Cells(u, v, 24, 62);
        // Three zero bits in the id pick about one cell in eight for a pebble, which is full
        // within 0.2 cells of its centre and gone by 0.4.
        bool pebble = (cell & 7) == 0;
        float stone = pebble ? 1f - TileNoise.Smooth(0.2f, 0.4f, f1) : 0f;
        float h = 0.7f * soil + 0.5f * stone;
        float light = 0.78f + 0.3f * (soil - 0.5f) + 0.18f * stone;
        return Sample.Grey(h, light, 0.03f - stone * 0.06f);
    }

    private static Sample Sand(float u, float v)
    {
        float warp = TileNoise.Fbm(u, v, 4, 3, 71);
        // Ten whole ripples fit the tile, so the wave meets itself at the edge; a fractional count
        // would leave a seam.
        float ripple = 0.5f + 0.5f * MathF.Sin((v * 10f + warp * 2f) * MathF.PI * 2f);
        float grain = TileNoise.Value(u, v, 128, 72);
        float h = 0.6f * ripple + 0.4f * grain;
        return Sample.Grey(h, 0.86f + 0.06f * (ripple - 0.5f) + 0.12f * (grain - 0.5f) + 0.08f * (warp - 0.5f));
    }

    private static Sample Metal(float u, float v)
    {
        // brushed along u: stretched noise
        float brush = TileNoise.Value(u, v, 256, 81) * 0.5f + TileNoise.Fbm(u, v, 8, 2, 82) * 0.5f;
        float fx = u * 2f % 1f, fy = v * 2f % 1f;
        float seam = TileNoise.Smooth(0f, 0.02f, MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fy, 1f - fy)));
        float rx = fx - 0.06f, ry = fy - 0.06f;
        // The rivets sit at 0.06 and 0.94 on both axes of each of the 2×2 panels. Taking the
        // smaller squared distance per axis finds the nearest of the four without testing each.
        float rivet = 1f - TileNoise.Smooth(0.01f, 0.025f, MathF.Sqrt(MathF.Min(rx * rx, (fx - 0.94f) * (fx - 0.94f)) + MathF.Min(ry * ry, (fy - 0.94f) * (fy - 0.94f))));
        float h = 0.3f * brush + 0.5f * seam + 0.4f * rivet;
        float light = (0.82f + 0.14f * (brush - 0.5f)) * (0.6f + 0.4f * seam) + 0.12f * rivet;
        return Sample.Grey(h, light);
    }

    private static Sample Cloth(float u, float v)
    {
        const int threads = 48;
        float wx = MathF.Sin(u * threads * MathF.PI * 2f), wy = MathF.Sin(v * threads * MathF.PI * 2f);
        // Each thread period has two halves, so parity over the 96×96 squares makes a checkerboard
        // that decides which thread direction lies on top.
        bool over = ((int)(u * threads * 2f) + (int)(v * threads * 2f)) % 2 == 0;
        float weave = over ? 0.5f + 0.5f * wy : 0.5f + 0.5f * wx;
        float wear = TileNoise.Fbm(u, v, 4, 3, 91);
        float h = weave;
        return Sample.Grey(h, 0.8f + 0.16f * (weave - 0.5f) + 0.14f * (wear - 0.5f));
    }

    private static Sample Water(float u, float v)
    {
        float a = TileNoise.Fbm(u, v, 4, 4, 101);
        float b = TileNoise.Fbm(u, v, 8, 3, 102);
        float h = 0.6f * a + 0.4f * b;
        float light = 0.86f + 0.2f * (h - 0.5f);
        return new Sample(h, light * 0.95f, light, light * 1.05f);
    }

    private static Sample Cloud(float u, float v)
    {
        float c = TileNoise.Fbm(u, v, 4, 5, 111);
        // The height is constant because clouds need no relief. SkyPass's shader reads only the
        // red channel of its cloud texture.
        return new Sample(0f, c, c, c);
    }

    /// <summary>
    /// Overshoot is clamped rather than wrapped: 1.05 rounds to 268 and is stored as 255.
    /// </summary>
    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
