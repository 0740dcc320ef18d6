using Kalvost.Desktop.Rendering.Textures;
using Kalvost.Game.Content;

namespace Kalvost.Desktop.Tests.Rendering.Textures;

public class TextureGeneratorTests
{
    public static TheoryData<string> AllNames() => new(TextureGenerator.Names);

    [Fact]
    public void EverySurface_HasAGeneratedTexture()
    {
        foreach (var s in Surfaces.All)
            Assert.True(TextureGenerator.Knows(s.TextureName!), $"{s.Name}'s texture '{s.TextureName}' is not generated");
    }

    [Fact]
    public void SameNameAndSize_GiveTheSamePixels()
    {
        foreach (var name in new[] { "stone", "brick", "wood" })
        {
            var a = TextureGenerator.Generate(name, 64);
            var b = TextureGenerator.Generate(name, 64);
            Assert.Equal(a.Albedo, b.Albedo);
            Assert.Equal(a.Normal, b.Normal);
        }
    }

    // A seam is a jump across the tile's edge larger than across any line inside it (a mortar line or
    // panel seam at the edge shows inside the tile too, so patterns pass and uncorrelated sides do not).
    [Theory]
    [MemberData(nameof(AllNames))]
    public void Textures_RepeatWithoutSeams(string name)
    {
        const int size = 128;
        var t = TextureGenerator.Generate(name, size);
        foreach (var (pixels, map) in new[] { (t.Albedo, "albedo"), (t.Normal, "normal") })
            foreach (bool vertical in new[] { true, false })
            {
                double Line(int a)
                {
                    int b = (a + 1) % size, sum = 0;
                    for (int i = 0; i < size; i++) sum += vertical ? Diff(pixels, size, a, i, b, i) : Diff(pixels, size, i, a, i, b);
                    return sum / (double)size;
                }
                double edge = Line(size - 1), inside = Enumerable.Range(0, size - 1).Max(Line);
                Assert.True(edge <= 1.2 * inside + 1, $"{name} {map}: the {(vertical ? "left-right" : "top-bottom")} edge jumps {edge:F1}, at most {inside:F1} inside");
            }
    }

    // Albedo is a light modulator around white so the material's colour sets the hue; a texture that is
    // flat carries no detail and one that is dark darkens every tint.
    [Theory]
    [MemberData(nameof(AllNames))]
    public void Albedo_IsLightAndVaried(string name)
    {
        var t = TextureGenerator.Generate(name, 64);
        var lum = new double[64 * 64];
        for (int i = 0; i < lum.Length; i++) lum[i] = (t.Albedo[i * 4] + t.Albedo[i * 4 + 1] + t.Albedo[i * 4 + 2]) / 3.0;
        double mean = lum.Average(), sd = Math.Sqrt(lum.Average(v => (v - mean) * (v - mean)));
        if (name != TextureGenerator.Clouds) Assert.InRange(mean, 150, 245);
        Assert.True(sd > 4, $"{name} albedo hardly varies (sd {sd:F1})");
    }

    [Fact]
    public void NormalsFrom_AFlatField_PointsStraightOut_AndASlopeTiltsAgainstIt()
    {
        const int size = 8;
        var flat = TextureGenerator.NormalsFrom(new float[size * size], size, 4f);
        Assert.All(Enumerable.Range(0, size * size), i => Assert.Equal((byte)128, flat[i * 4]));
        Assert.Equal((byte)255, flat[2]);
        // height rising to the right inside the tile: normals lean left (x below half)
        var ramp = new float[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) ramp[y * size + x] = x / (float)size;
        var n = TextureGenerator.NormalsFrom(ramp, size, 4f);
        Assert.True(n[(2 * size + 3) * 4] < 120, $"x component {n[(2 * size + 3) * 4]}");
        Assert.InRange(n[(2 * size + 3) * 4 + 1], 126, 130);
    }

    [Theory]
    [InlineData("marble", 64)]
    [InlineData("stone", 100)]
    [InlineData("stone", 4)]
    public void UnknownNamesAndOddSizes_AreRefused(string name, int size)
    {
        Assert.ThrowsAny<ArgumentException>(() => TextureGenerator.Generate(name, size));
    }

    private static int Diff(byte[] p, int size, int x0, int y0, int x1, int y1)
    {
        int a = (y0 * size + x0) * 4, b = (y1 * size + x1) * 4, d = 0;
        for (int c = 0; c < 3; c++) d += Math.Abs(p[a + c] - p[b + c]);
        return d;
    }
}
