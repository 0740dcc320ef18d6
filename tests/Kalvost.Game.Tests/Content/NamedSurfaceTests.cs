/*
 * Loads each listed scene headless, gathers the mesh renderers marked static and fails if one has
 * a material without a texture name. The failure message gives the object path and material name
 * of each, so the part can be found in the scene.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;

namespace Kalvost.Game.Tests.Content;

/// <summary>Scenes whose built geometry is all on textured surfaces: nothing static is drawn in a bare colour.</summary>
public sealed class NamedSurfaceTests
{
    public static TheoryData<string, int> Scenes => new()
    {
        { "level 4", SceneIndex.LevelBuildIndex(4) },
        { "online arena", SceneIndex.OnlineArena },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_static_part_is_drawn_on_a_textured_surface(string label, int buildIndex)
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(buildIndex);
        host.Step(3);
        var parts = host.World.FindObjectsOfType<MeshRenderer>().Where(r => r.IsStatic).ToArray();
        // An empty scene would pass the texture check with nothing to look at, so more than 20
        // static parts are required first.
        Assert.True(parts.Length > 20, $"{label}: {parts.Length} static parts");
        var bare = parts.Where(r => r.Material.TextureName is null).Select(r => $"{UITesting.PathOf(r.GameObject)} ({r.Material.Name})").ToArray();
        Assert.True(bare.Length == 0, $"{label}: drawn in a bare colour:\n{string.Join("\n", bare)}");
    }
}
