/*
 * Checks that TextureCache stores generated textures on disk, reads them back unchanged and still
 * delivers when the folder is damaged, unwritable or absent. Each start of the program is played
 * by a new TextureCache over the same folder, so only the files link one to the next. The Loaded
 * and Generated counts, and the log, tell which path a texture took.
 */
using Kalvost.Desktop.Rendering.Textures;
using Kalvost.Engine.Diagnostics;

namespace Kalvost.Desktop.Tests.Rendering.Textures;

public sealed class TextureCacheTests : IDisposable
{
    private const int Size = 16;
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own empty folder, which
    /// Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kalvost-texcache-").FullName;

    [Fact]
    public void FirstStart_MakesAndStores_SecondStart_ReadsTheSamePixels()
    {
        var folder = Path.Combine(_dir, "cache");
        var first = new TextureCache(folder, new EngineLog());
        var made = first.LoadAll(Size);
        Assert.Equal((0, TextureGenerator.Names.Length), (first.Loaded, first.Generated));
        Assert.Equal(TextureGenerator.Names.Length, Directory.GetFiles(folder, "*.tex").Length);

        var second = new TextureCache(folder, new EngineLog());
        var read = second.LoadAll(Size);
        Assert.Equal((TextureGenerator.Names.Length, 0), (second.Loaded, second.Generated));
        // Compared by index: the order must be the same whether textures are made or read.
        for (int i = 0; i < made.Count; i++)
        {
            Assert.Equal(made[i].Name, read[i].Name);
            Assert.Equal(made[i].Albedo, read[i].Albedo);
            Assert.Equal(made[i].Normal, read[i].Normal);
        }
        // No temporary file may be left beside the stored textures.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// The names select a case in the switch below; "other version" is the one that falls to its
    /// default.
    /// </summary>
    public static TheoryData<string> Damage() => new() { "truncated", "wrong magic", "other version" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFile_IsMadeAgain_WithAWarning(string damage)
    {
        var folder = Path.Combine(_dir, "cache");
        new TextureCache(folder, new EngineLog()).LoadAll(Size);
        var path = new TextureCache(folder, new EngineLog()).PathOf("brick", Size)!;
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // Each case spoils a different part: the length, the first byte, or byte 4, while the
            // rest of the file stays as it was stored.
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            case "wrong magic": bytes[0] = (byte)'X'; break;
            default: bytes[4] = 99; break;
        }
        File.WriteAllBytes(path, bytes);

        var log = new EngineLog();
        var cache = new TextureCache(folder, log);
        var all = cache.LoadAll(Size);
        // Just the brick is made again; the other textures must still come from their files.
        Assert.Equal(1, cache.Generated);
        Assert.Equal(TextureGenerator.Generate("brick", Size).Albedo, all.Single(t => t.Name == "brick").Albedo);
        Assert.Contains(log.Lines, l => l.Contains("brick") && l.Contains("again"));
        // and the good copy replaced it
        var again = new TextureCache(folder, new EngineLog());
        again.LoadAll(Size);
        Assert.Equal(0, again.Generated);
    }

    [Fact]
    public void AnUnwritableFolder_GivesTexturesFromMemory_AndOneLogLine()
    {
        // a file where the folder should be: no directory can be made there, whoever runs the test
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "not a folder");
        var log = new EngineLog();
        var cache = new TextureCache(Path.Combine(blocked, "textures"), log);
        var all = cache.LoadAll(Size);
        Assert.Equal(TextureGenerator.Names.Length, all.Count);
        Assert.All(all, t => Assert.Equal(Size * Size * 4, t.Albedo.Length));
        // Every texture meets the same blocked folder, yet the warning may appear only once.
        Assert.Single(log.Lines, l => l.Contains("not writable"));
    }

    [Fact]
    public void NoFolder_KeepsEverythingInMemory_Silently()
    {
        var log = new EngineLog();
        var all = new TextureCache(null, log).LoadAll(Size);
        Assert.Equal(TextureGenerator.Names.Length, all.Count);
        // A null folder is a choice, not a failure, so nothing is logged.
        Assert.Empty(log.Lines);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
