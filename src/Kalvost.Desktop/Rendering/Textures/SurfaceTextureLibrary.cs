using System.Diagnostics;
using Kalvost.Engine.Diagnostics;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering.Textures;

/// <summary>
/// The generated scenery textures on the GPU, repeating and mipmapped, by name: "stone" for the
/// albedo, "stone_normal" for its relief. Surfaces drawn with these are mapped in world space.
/// </summary>
internal sealed unsafe class SurfaceTextureLibrary : IDisposable
{
    public const int Size = 256;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.OrdinalIgnoreCase);

    private SurfaceTextureLibrary() { }

    /// <summary>Milliseconds spent reading or making the pixels at start.</summary>
    public double StartMilliseconds { get; private set; }

    public static SurfaceTextureLibrary Load(string? cacheFolder, EngineLog log)
    {
        var lib = new SurfaceTextureLibrary();
        var sw = Stopwatch.StartNew();
        var cache = new TextureCache(cacheFolder, log);
        var all = cache.LoadAll(Size);
        double pixels = sw.Elapsed.TotalMilliseconds;
        foreach (var t in all)
        {
            lib._textures[t.Name] = Upload(t.Albedo, t.Size);
            if (t.Name != TextureGenerator.Clouds) lib._textures[t.Name + Kalvost.Engine.Rendering.Material.NormalSuffix] = Upload(t.Normal, t.Size);
        }
        lib.StartMilliseconds = sw.Elapsed.TotalMilliseconds;
        log.Write(LogLevel.Info, $"Surface textures ready in {lib.StartMilliseconds:F0} ms ({pixels:F0} ms for pixels; {cache.Loaded} from the cache, {cache.Generated} made).");
        return lib;
    }

    private static Texture2D Upload(byte[] pixels, int size)
    {
        // mip levels made here: the driver's own generation costs several milliseconds a texture on a software rasteriser
        var levels = MipChain.Build(pixels, size, out int count);
        Texture2D tex;
        fixed (byte* p = levels)
            tex = new Texture2D { Id = Rlgl.LoadTexture(p, size, size, PixelFormat.UncompressedR8G8B8A8, count), Width = size, Height = size, Mipmaps = count, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public bool TryGet(string name, out Texture2D texture) => _textures.TryGetValue(name, out texture);

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
