namespace Kalvost.Desktop.Rendering.Textures;

/// <summary>One generated surface: square RGBA8 albedo and normal map pixels, rows top to bottom.</summary>
internal sealed class SurfaceTexture
{
    public SurfaceTexture(string name, int size, byte[] albedo, byte[] normal)
    {
        if (albedo.Length != size * size * 4 || normal.Length != size * size * 4)
            throw new ArgumentException($"Texture '{name}' needs {size * size * 4} bytes per map.");
        Name = name;
        Size = size;
        Albedo = albedo;
        Normal = normal;
    }

    public string Name { get; }

    public int Size { get; }

    public byte[] Albedo { get; }

    public byte[] Normal { get; }
}
