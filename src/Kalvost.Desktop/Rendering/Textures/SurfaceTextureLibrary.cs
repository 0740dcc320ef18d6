using System.Diagnostics;
using Kalvost.Engine.Diagnostics;
using Raylib_cs;

namespace Kalvost.Desktop.Rendering.Textures;

/// <summary>
/// The generated scenery textures on the GPU, repeating and mipmapped, by name: "stone" for the
/// albedo, "stone_normal" for its relief. The pixels are read or made on a worker from the start, so
/// the first interface frames do not wait; the first frame with 3D waits for them, and until they
/// are uploaded nothing resolves.
/// </summary>
internal sealed unsafe class SurfaceTextureLibrary : IDisposable
{
    public const int Size = 256;
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.OrdinalIgnoreCase);
    private readonly EngineLog _log;
    private readonly EngineLog _workerLog = new();
    private readonly TextureCache _cache;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Task<IReadOnlyList<SurfaceTexture>>? _pending;

    private SurfaceTextureLibrary(string? cacheFolder, EngineLog log)
    {
        _log = log;
        // the worker reports to a log of its own, copied over on the frame thread
        _cache = new TextureCache(cacheFolder, _workerLog);
    }

    /// <summary>Milliseconds from the start until the textures were uploaded; NaN before.</summary>
    public double StartMilliseconds { get; private set; } = double.NaN;

    public bool IsReady => _pending is null;

    public static SurfaceTextureLibrary Start(string? cacheFolder, EngineLog log)
    {
        var lib = new SurfaceTextureLibrary(cacheFolder, log);
        lib._pending = Task.Run(() => lib._cache.LoadAll(Size));
        return lib;
    }

    /// <summary>Uploads the textures once the worker has them; with <paramref name="wait"/> waits for it first.</summary>
    public void Poll(bool wait)
    {
        if (_pending is not { } pending || (!wait && !pending.IsCompleted)) return;
        _pending = null;
        double pixels = _clock.Elapsed.TotalMilliseconds;
        IReadOnlyList<SurfaceTexture> all;
        try { all = pending.GetAwaiter().GetResult(); }
        catch (Exception ex)
        {
            _log.Error($"Surface textures could not be made ({ex.Message}); scenery is drawn untextured.");
            return;
        }
        finally
        {
            foreach (var (level, line) in _workerLog.Entries) _log.Write(level, line);
        }
        foreach (var t in all)
        {
            _textures[t.Name] = Upload(t.Albedo, t.Size);
            if (t.Name != TextureGenerator.Clouds) _textures[t.Name + Kalvost.Engine.Rendering.Material.NormalSuffix] = Upload(t.Normal, t.Size);
        }
        StartMilliseconds = _clock.Elapsed.TotalMilliseconds;
        _log.Write(LogLevel.Info, $"Surface textures ready in {StartMilliseconds:F0} ms ({pixels:F0} ms until the pixels were in; {_cache.Loaded} from the cache, {_cache.Generated} made).");
    }

    private static Texture2D Upload(byte[] pixels, int size)
    {
        // mip levels made here: the driver's own generation costs several milliseconds a texture on a software rasteriser
        var levels = MipChain.Build(pixels, size, out int count);
        Texture2D tex;
        fixed (byte* p = levels)
            tex = new Texture2D { Id = Rlgl.LoadTexture(p, size, size, PixelFormat.UncompressedR8G8B8A8, count), Width = size, Height = size, Mipmaps = count, Format = PixelFormat.UncompressedR8G8B8A8 };
        // the nearest mip level, filtered: a software rasteriser pays nearly twice for blending two levels
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }

    public bool TryGet(string name, out Texture2D texture) => _textures.TryGetValue(name, out texture);

    public void Dispose()
    {
        // a run shorter than the worker still leaves the cache filled for the next start
        try { _pending?.Wait(); }
        catch (AggregateException) { }
        _pending = null;
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
