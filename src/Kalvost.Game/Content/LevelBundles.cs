using Kalvost.Engine;
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Prefs;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Core;

namespace Kalvost.Game.Content;

/// <summary>
/// The level environments that travel as content bundles instead of in the build list: built in
/// code in a world of their own, written as a bundle of <see cref="Version"/> (SHA-256 per entry) for
/// a content host to serve. Their scenes never join the game's build list.
/// </summary>
public static class LevelBundles
{
    /// <summary>
    /// Raised whenever what a bundle holds changes (2: scenery props on named surfaces), so a copy cached
    /// by an older build is fetched again rather than read as the new one.
    /// </summary>
    public const int Version = Shop.AssetDownloader.BundleVersion;

    /// <summary>Story levels whose environment is a bundle.</summary>
    public static IReadOnlyList<int> Levels { get; } = [LevelNine.Number];

    public static bool Has(int level) => Levels.Contains(level);

    /// <summary>The bundle's file name on the content host.</summary>
    public static string FileName(int level) => level switch
    {
        LevelNine.Number => "mountain-gate.bundle",
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, $"Level {level} has no bundle; levels with one: {string.Join(", ", Levels)}."),
    };

    /// <summary>The bundle's archive: its environment scene built and written with the game's bundle types.</summary>
    public static byte[] Build(int level)
    {
        string file = FileName(level);
        var log = new EngineLog();
        var host = new HeadlessHost(new World(new MemoryPreferenceStore(log), log: log));
        var world = host.World;
        GameTags.Register(world);
        var types = world.GetOrAddSystem<BundleSystem>().Types;
        EnvironmentBundleTypes.Register(types);
        world.Scenes.Add(new SceneDefinition(LevelNine.SceneName, LevelNine.Environment));
        world.Scenes.LoadScene(LevelNine.SceneName);
        host.Step();
        var scene = world.Scenes.GetSceneByName(LevelNine.SceneName) ?? throw new InvalidOperationException($"The environment of level {level} did not load.");
        string json = BundleSceneWriter.Write(scene.GetRootGameObjects(world), types);
        return new BundleWriter(Path.GetFileNameWithoutExtension(file), Version).AddScene(LevelNine.SceneName, json).ToArray();
    }

    /// <summary>
    /// Writes level <paramref name="level"/>'s bundle into <paramref name="directory"/> (created if
    /// needed) and returns its path. An unchanged bundle is left alone, so the host's ETag holds and
    /// broken-off downloads can resume.
    /// </summary>
    public static string Export(int level, string directory)
    {
        var bytes = Build(level);
        Directory.CreateDirectory(directory);
        string path = Path.Combine(directory, FileName(level));
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return path;
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
        return path;
    }
}
