/*
 * Checks that level 9's environment survives being packed into a bundle, by loading bundles into
 * headless worlds and inspecting the objects that come out. The path is the same wherever a scene
 * is read back: LevelBundles or BundleWriter supplies the data, BundleReader turns it into a
 * bundle, BundleSystem mounts it, and a scene load by name creates the objects. Configure comes
 * first in each world, the mount before the load, and a step before anything is looked up. The
 * tests share no world, so each can be changed on its own.
 */
using System.Numerics;
using Kalvost.Engine.Bundles;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Game.Content.Scenery;
using Kalvost.Game.Tests.Content;

namespace Kalvost.Game.Tests.Shop;

/// <summary>Level 9's environment as a bundle: written from the builder, read back whole, never in the build list.</summary>
public class LevelBundleTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void The_exported_bundle_verifies_and_mounts_with_the_game_types_and_holds_the_whole_environment()
    {
        using var dir = new Kalvost.Engine.Tests.Bundles.TempDirectory();
        string path = LevelBundles.Export(9, dir.Path);
        // Taken before the second export, so an unchanged time shows that the file was not
        // rewritten, which equal paths alone would not show.
        var written = File.GetLastWriteTimeUtc(path);
        Assert.Equal(path, LevelBundles.Export(9, dir.Path)); // same bytes: left alone, so the host's ETag holds
        Assert.Equal(written, File.GetLastWriteTimeUtc(path));
        var bundle = new BundleReader().ReadFile(path);
        output.WriteLine($"{Path.GetFileName(path)}: {new FileInfo(path).Length} bytes, {bundle.TotalBytes} unpacked");
        Assert.Equal(("mountain-gate", LevelBundles.Version, "scenes/MountainGate.scene"), (bundle.Name, bundle.Version, bundle.ScenePaths[0]));

        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        // Checked before the mount: neither name is in the build list, so the load by name below
        // depends on the mounted bundle.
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
        // The lamp is a reference from one object's component to another's. It has to point at the
        // light created in this world, not at a lookalike.
        Assert.Same(w.Find("Torch1Light")!.GetComponent<Kalvost.Engine.Rendering.Light>(), flicker.lamp);
        // Inactive objects are counted too, so a part that is switched off still has to be in the
        // bundle.
        Assert.Equal(5, w.FindObjectsOfType<Kalvost.Game.Core.Low>(includeInactive: true).Length);
        // one material instance per named material: the static rock merges
        var rocks = w.Objects.Snapshot().Where(o => o.Name.StartsWith("Cliff", StringComparison.Ordinal))
            .Select(o => o.GetComponent<Kalvost.Engine.Rendering.MeshRenderer>()).OfType<Kalvost.Engine.Rendering.MeshRenderer>().Select(r => r.Material).Distinct().ToArray();
        Assert.Single(rocks);
    }

    [Fact]
    public void The_bundle_round_trip_keeps_every_part_s_surface_shape_and_collider()
    {
        // the environment built in place, and the same read back from its bundle
        var built = new HeadlessHost();
        KalvostGame.Configure(built.World);
        // The reference scene runs the environment builder directly under a name of its own, with
        // no bundle in this world's path.
        built.World.Scenes.Add(new SceneDefinition("Built", LevelNine.Environment));
        built.World.Scenes.LoadScene("Built");
        built.Step();
        var read = new HeadlessHost();
        KalvostGame.Configure(read.World);
        // Build's result goes straight to the reader, so this round trip needs no temp folder.
        read.World.GetOrAddSystem<BundleSystem>().Mount(new BundleReader().Read(LevelBundles.Build(LevelNine.Number)));
        read.World.Scenes.LoadScene(LevelNine.SceneName);
        read.Step();

        var parts = built.World.FindObjectsOfType<MeshRenderer>();
        Assert.True(parts.Length > 200, $"{parts.Length} drawn parts"); // the props, not a handful of boxes
        Assert.True(built.World.FindObjectsOfType<SceneryProp>().Length > 40);
        // Parts are matched by their path in the hierarchy. ToDictionary throws on a repeated key,
        // so two drawn parts with the same path fail here, before any comparison.
        var back = read.World.FindObjectsOfType<MeshRenderer>().ToDictionary(r => UITesting.PathOf(r.GameObject));
        Assert.Equal(parts.Length, back.Count);
        foreach (var r in parts)
        {
            string path = UITesting.PathOf(r.GameObject);
            Assert.True(back.TryGetValue(path, out var copy), path);
            var (m, c) = (r.Material, copy!.Material);
            Assert.True(SceneryCheck.SameSurface(m, c), $"{path}: {m.Name}/{m.TextureName} came back as {c.Name}/{c.TextureName}");
            // These are compared exactly, without a tolerance; the tuple keeps them in one
            // assertion, so a failure shows the four values side by side.
            Assert.Equal((r.Shape, r.IsStatic, r.CastShadows, r.GameObject.Layer), (copy.Shape, copy.IsStatic, copy.CastShadows, copy.GameObject.Layer));
        }
        // every scenery part is on a named surface: nothing drawn in a bare colour but the snow
        Assert.All(parts.Where(p => p.GetComponentInParent<SceneryProp>() is not null), p => Assert.Contains(p.Material, Surfaces.All));
        // Wider than the check above: this one also covers drawn parts that are not under a
        // SceneryProp.
        Assert.All(parts, p => Assert.NotNull(p.Material.TextureName));

        var colliders = built.World.FindObjectsOfType<Collider>();
        // Keyed by object path as well, so an object carrying two colliders would throw on the
        // repeated key.
        var collidersBack = read.World.FindObjectsOfType<Collider>().ToDictionary(c => UITesting.PathOf(c.GameObject));
        Assert.Equal(colliders.Length, collidersBack.Count);
        // Makes sure the type comparison below meets at least one capsule.
        Assert.Contains(colliders, c => c is CapsuleCollider);
        foreach (var c in colliders)
        {
            string path = UITesting.PathOf(c.GameObject);
            var copy = collidersBack[path];
            Assert.Equal(c.GetType(), copy.GetType());
            // World bounds are compared corner by corner with a tolerance of 0.001, because float
            // transforms need not come back bit for bit.
            Assert.True(Vector3.Distance(c.Bounds.Min, copy.Bounds.Min) < 1e-3f && Vector3.Distance(c.Bounds.Max, copy.Bounds.Max) < 1e-3f, $"{path}: {c.Bounds} came back as {copy.Bounds}");
        }
    }

    [Fact]
    public void A_material_s_texture_scale_and_relief_survive_the_bundle()
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        var w = host.World;
        var types = w.GetOrAddSystem<BundleSystem>().Types;
        var slab = w.CreateObject("Slab");
        // The relief is deliberately not the one named after the brick texture, and scale and
        // strength are set explicitly, so a value lost on the way cannot be made up from the
        // texture name.
        slab.AddComponent<MeshRenderer>().Material = new Material("Tiles", Color.White, textureName: "brick", textureScale: 0.75f, normalTextureName: "stone_normal", normalStrength: 2.5f);
        var plank = w.CreateObject("Plank");
        plank.AddComponent<MeshRenderer>().Material = Surfaces.Wood;
        string json = BundleSceneWriter.Write([slab, plank], types);
        Assert.DoesNotContain("wood_normal", json); // derived from the texture, not written
        // The originals must be gone before the load, or Find could return them and the test would
        // pass without reading the bundle.
        w.DestroyImmediate(slab);
        w.DestroyImmediate(plank);

        w.GetOrAddSystem<BundleSystem>().Mount(new BundleReader().Read(new BundleWriter("slabs", LevelBundles.Version).AddScene("Slabs", json).ToArray()));
        w.Scenes.LoadScene("Slabs");
        host.Step();
        var tiles = w.Find("Slab")!.GetComponent<MeshRenderer>()!.Material;
        Assert.Equal(("brick", "stone_normal", 0.75f, 2.5f), (tiles.TextureName, tiles.NormalTextureName, tiles.TextureScale, tiles.NormalStrength));
        // The relief left out of the JSON has to be worked out again on reading, or the plank's
        // surface would differ from Surfaces.Wood.
        Assert.True(SceneryCheck.SameSurface(Surfaces.Wood, w.Find("Plank")!.GetComponent<MeshRenderer>()!.Material));
    }

    [Fact]
    public void Levels_without_a_bundle_are_refused_by_name()
    {
        // Asking for the file name is enough to be refused, with no export or build started, and
        // the message tells the caller which level does have a bundle.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => LevelBundles.FileName(4));
        Assert.Contains("levels with one: 9", ex.Message);
    }
}
