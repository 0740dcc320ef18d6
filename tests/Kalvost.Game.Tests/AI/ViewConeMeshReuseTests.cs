using Kalvost.Engine.Hosting;
using Kalvost.Engine.Rendering;
using Kalvost.Game.AI;
using Kalvost.Game.Content;
using Xunit.Abstractions;

namespace Kalvost.Game.Tests.AI;

/// <summary>View cones rewrite one dynamic mesh in place instead of making a mesh per build.</summary>
public class ViewConeMeshReuseTests(ITestOutputHelper output)
{
    // Level 3 with every enemy's cone drawn, as a build that shows view cones sets it up.
    private static (HeadlessHost Host, List<FieldOfView> Cones) LevelWithDrawnCones()
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(SceneIndex.LevelBuildIndex(3));
        host.Step();
        var cones = new List<FieldOfView>(host.World.FindObjectsOfType<FieldOfView>());
        foreach (var c in cones)
            c.viewMeshFilter ??= host.World.CreateObject("ViewCone", c.Transform).AddComponent<MeshRenderer>(m => m.CastShadows = false);
        host.Step(240); // past the start-up schedule, into steady state
        return (host, cones);
    }

    [Fact]
    public void A_level_frame_with_drawn_view_cones_allocates_next_to_nothing()
    {
        var (host, cones) = LevelWithDrawnCones();
        Assert.NotEmpty(cones);
        int versions = 0;
        foreach (var c in cones) versions -= c.viewMesh?.Version ?? 0;
        // A collection run by another thread charges the rest of this thread's allocation block (kilobytes)
        // to the counter, so the quietest of a few windows is the figure.
        long bytes = long.MaxValue;
        for (int attempt = 0; attempt < 5 && bytes >= 300 * 16; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(300);
            bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        foreach (var c in cones) versions += c.viewMesh?.Version ?? 0;
        output.WriteLine($"{cones.Count} cones, {versions} rebuilds, {bytes} B over 300 frames ({bytes / 300.0:F1} B/frame)");
        Assert.True(versions >= 300 / 12, $"cones rebuilt only {versions} times"); // at least every search
        // A new mesh per rebuild costs hundreds of bytes; what is left is the level's own rare allocations.
        Assert.True(bytes < 300 * 16, $"{bytes} B over 300 frames");
    }

    [Fact]
    public void Each_cone_keeps_one_mesh_and_bumps_its_version_as_it_rebuilds()
    {
        var (host, cones) = LevelWithDrawnCones();
        var meshes = new MeshData?[cones.Count];
        var versions = new int[cones.Count];
        for (int i = 0; i < cones.Count; i++)
        {
            meshes[i] = cones[i].viewMesh;
            versions[i] = meshes[i]?.Version ?? 0;
        }
        host.Step(120);
        bool rebuilt = false;
        for (int i = 0; i < cones.Count; i++)
        {
            var mesh = cones[i].viewMesh;
            if (mesh is null) continue;
            Assert.True(mesh.IsDynamic);
            Assert.Same(mesh, cones[i].viewMeshFilter!.Mesh);
            if (meshes[i] is not null) Assert.Same(meshes[i], mesh);
            rebuilt |= mesh.Version > versions[i];
        }
        Assert.True(rebuilt, "two seconds of searches rebuild at least one cone");
    }
}
