using System.Buffers.Binary;
using Kalvost.Engine.Diagnostics;

namespace Kalvost.Desktop.Rendering.Textures;

/// <summary>
/// Generated textures kept as files in a folder under the data directory, so only the first start pays
/// for making them. A missing, stale or damaged file is made again; a folder that cannot be written is
/// reported once and the textures live in memory only.
/// </summary>
internal sealed class TextureCache
{
    private static ReadOnlySpan<byte> Magic => "KVTX"u8;
    private const int HeaderSize = 16;
    private readonly string? _folder;
    private readonly EngineLog _log;
    private bool _writable = true;

    /// <summary>A cache in <paramref name="folder"/> (null keeps everything in memory) reporting to <paramref name="log"/>.</summary>
    public TextureCache(string? folder, EngineLog log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>Textures read from files this run.</summary>
    public int Loaded { get; private set; }

    /// <summary>Textures made this run (not found or not usable in the folder).</summary>
    public int Generated { get; private set; }

    public string? PathOf(string name, int size) => _folder is null ? null : Path.Combine(_folder, $"{name}-{size}-v{TextureGenerator.Version}.tex");

    /// <summary>Every texture the generator knows, from files where they are good, made (in parallel) where not.</summary>
    public IReadOnlyList<SurfaceTexture> LoadAll(int size)
    {
        var names = TextureGenerator.Names;
        var result = new SurfaceTexture?[names.Length];
        var missing = new List<int>();
        for (int i = 0; i < names.Length; i++)
        {
            result[i] = TryRead(names[i], size);
            if (result[i] is null) missing.Add(i);
        }
        Loaded = names.Length - missing.Count;
        Generated = missing.Count;
        Parallel.ForEach(missing, i => result[i] = TextureGenerator.Generate(names[i], size));
        foreach (int i in missing) Write(result[i]!);
        return result!;
    }

    public SurfaceTexture? TryRead(string name, int size)
    {
        var path = PathOf(name, size);
        if (path is null || !File.Exists(path)) return null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            int map = size * size * 4;
            if (bytes.Length != HeaderSize + 2 * map || !bytes.AsSpan(0, 4).SequenceEqual(Magic)
                || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != TextureGenerator.Version
                || BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8)) != size)
            {
                _log.Warn($"Cached texture '{path}' is damaged or from another version; making it again.");
                return null;
            }
            return new SurfaceTexture(name, size, bytes.AsSpan(HeaderSize, map).ToArray(), bytes.AsSpan(HeaderSize + map, map).ToArray());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"Cached texture '{path}' could not be read ({ex.Message}); making it again.");
            return null;
        }
    }

    private void Write(SurfaceTexture t)
    {
        var path = PathOf(t.Name, t.Size);
        if (path is null || !_writable) return;
        try
        {
            Directory.CreateDirectory(_folder!);
            var bytes = new byte[HeaderSize + t.Albedo.Length + t.Normal.Length];
            Magic.CopyTo(bytes);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), TextureGenerator.Version);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), t.Size);
            t.Albedo.CopyTo(bytes, HeaderSize);
            t.Normal.CopyTo(bytes, HeaderSize + t.Albedo.Length);
            // written aside and moved in, so a run that dies half-way leaves no torn file
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writable = false;
            _log.WriteOnce("desktop:texture-cache", $"Texture cache folder '{_folder}' is not writable ({ex.Message}); textures are made in memory each start.");
        }
    }
}
