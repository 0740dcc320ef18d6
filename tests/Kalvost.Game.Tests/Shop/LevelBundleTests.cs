using Kalvost.Engine.Bundles;
using Kalvost.Engine.Hosting;
using Kalvost.Game.Content;

namespace Kalvost.Game.Tests.Shop;

/// <summary>Level 9's environment as a bundle: written from the builder, read back whole, never in the build list.</summary>
public class LevelBundleTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void The_exported_bundle_verifies_and_mounts_with_the_game_types_and_holds_the_whole_environment()
    {
        using var dir = new Kalvost.Engine.Tests.Bundles.TempDirectory();
        string path = LevelBundles.Export(9, dir.Path);
        var written = File.GetLastWriteTimeUtc(path);
        Assert.Equal(path, LevelBundles.Export(9, dir.Path)); // same bytes: left alone, so the host's ETag holds
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        var bundle = new BundleReader().ReadFile(path);
        output.WriteLine($"{Path.GetFileName(path)}: {new FileInfo(path).Length} bytes, {bundle.TotalBytes} unpacked");
        Assert.Equal(("mountain-gate", LevelBundles.Version, "scenes/MountainGate.scene"), (bundle.Name, bundle.Version, bundle.ScenePaths[0]));

        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        Assert.Equal(-1, host.World.Scenes.IndexOf("ENV 9"));
        Assert.Equal(-1, host.World.Scenes.IndexOf(LevelNine.SceneName));
        var bundles = host.World.GetOrAddSystem<BundleSystem>();
        bundles.Mount(bundle);
        host.World.Scenes.LoadScene(LevelNine.SceneName, Kalvost.Engine.Scenes.LoadSceneMode.Additive);
        host.Step(2);

        var w = host.World;
        Assert.NotNull(w.Find("Gatehouse/Tower1"));
        Assert.NotNull(w.FindObjectOfType<LevelNavigation>());
        Assert.Equal(2, w.FindObjectsOfType<TorchFlicker>().Length);
        var flicker = w.Find("Torch1")!.GetComponent<TorchFlicker>()!;
        Assert.Same(w.Find("Torch1Light")!.GetComponent<Kalvost.Engine.Rendering.Light>(), flicker.lamp);
        Assert.Equal(5, w.FindObjectsOfType<Kalvost.Game.Core.Low>(includeInactive: true).Length);
        // one material instance per named material: the static rock merges
        var rocks = w.Objects.Snapshot().Where(o => o.Name.StartsWith("Cliff", StringComparison.Ordinal))
            .Select(o => o.GetComponent<Kalvost.Engine.Rendering.MeshRenderer>()).OfType<Kalvost.Engine.Rendering.MeshRenderer>().Select(r => r.Material).Distinct().ToArray();
        Assert.Single(rocks);
    }

    [Fact]
    public void Levels_without_a_bundle_are_refused_by_name()
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => LevelBundles.FileName(4));
        Assert.Contains("levels with one: 9", ex.Message);
    }
}
