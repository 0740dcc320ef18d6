/*
 * Checks the geometry of characters and held items on the CPU, without a window. HumanoidMesh.Fill
 * writes a body for a HumanoidSkeleton into a MeshBuilder, with each vertex relative to one bone;
 * RestPosed uses HumanoidPoser to bring the vertices into character space so that they can be
 * measured. Other tests compare outfits and the fine and coarse bodies by their counts and
 * colours. HeldItemMesh.Build fills the same kind of builder for items, with the hand at the
 * origin.
 */
using System.Numerics;
using Kalvost.Desktop.Rendering;
using Kalvost.Desktop.Rendering.Characters;
using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.Rendering;
using Kalvost.Game.Content;
using Kalvost.Game.Content.Enemies;

namespace Kalvost.Desktop.Tests.Rendering;

public class HumanoidMeshTests
{
    /// <summary>
    /// Gives each look two rows, fine and coarse. The rows carry the look's name and not the build,
    /// so a failing case is easy to read and the test fetches the build from Looks.
    /// </summary>
    public static TheoryData<string, bool> Builds()
    {
        var data = new TheoryData<string, bool>();
        foreach (var look in Looks.Keys)
        {
            data.Add(look, false);
            data.Add(look, true);
        }
        return data;
    }

    /// <summary>
    /// The last entry casts 99, which is no defined outfit, to require that an unknown value still
    /// gives a complete body. A build added here is covered by the standing test without further
    /// work.
    /// </summary>
    private static readonly Dictionary<string, CharacterBuild> Looks = new()
    {
        ["player"] = CharacterPresets.Player,
        ["companion"] = CharacterPresets.Companion,
        ["fighter"] = CharacterPresets.Enemy,
        ["gunman"] = CharacterPresets.Gunman,
        ["troll"] = CharacterPresets.Troll,
        ["zombie"] = ZombiePrefabs.ZombieLook,
        ["pistol gunman"] = ZombiePrefabs.GunmanLook,
        ["unknown outfit"] = CharacterPresets.Player with { Outfit = (CharacterOutfit)99 },
    };

    // Vertices where the rest pose puts them, in character space.
    private static List<Vector3> RestPosed(CharacterBuild build, bool coarse)
    {
        // Fill and Pose must get the same skeleton, as the bone matrices fit only the proportions
        // the mesh was built from. Pose has to run before Model is read.
        var sk = new HumanoidSkeleton(build);
        var poser = new HumanoidPoser(new PoseLibrary(new EngineLog()));
        poser.Pose(sk, new CharacterPose(), Matrix4x4.Identity);
        var b = HumanoidMesh.Fill(sk, new MeshBuilder(), coarse);
        // The lower bound also keeps Min and Max in the caller from throwing on an empty list.
        Assert.InRange(b.VertexCount, 1, GpuMesh.MaxVertices);
        return b.Positions.Select((p, i) =>
        {
            int bone = (int)b.Bones[i];
            // Checked before the lookup, so a bad index fails as an assertion with its value and
            // not as an exception.
            Assert.InRange(bone, 0, HumanoidSkeleton.BoneCount - 1);
            return Vector3.Transform(p, poser.Model[bone]);
        }).ToList();
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void Standing_body_rests_its_soles_on_the_ground_and_reaches_its_height(string look, bool coarse)
    {
        var build = Looks[look];
        var v = RestPosed(build, coarse);
        float bottom = v.Min(p => p.Y), top = v.Max(p => p.Y);
        // The soles may miss the ground by 5 mm either way. The limits for the top scale with the
        // build: a height of 2 m allows 1.9 to 2.24 m.
        Assert.InRange(bottom, -0.005f, 0.005f);
        // hats and helmets may rise a little above the build's height, never far
        Assert.InRange(top, build.Height * 0.95f, build.Height * 1.12f);
    }

    [Fact]
    public void Every_outfit_draws_its_own_clothes()
    {
        // Builds differ in the outfit alone. Each is reduced to its vertex count and its sorted
        // set of colours, so two outfits count as different if either one differs; positions are
        // not compared.
        var shapes = Enum.GetValues<CharacterOutfit>()
            .Select(o => HumanoidMesh.Fill(new HumanoidSkeleton(CharacterPresets.Player with { Outfit = o }), new MeshBuilder()))
            .Select(b => (b.VertexCount, Colours: string.Join(",", b.Colors.Distinct().Order())))
            .ToList();
        Assert.Equal(shapes.Count, shapes.Distinct().Count());
    }

    [Fact]
    public void The_coarse_body_for_shadows_and_distance_has_under_half_the_triangles()
    {
        foreach (var o in Enum.GetValues<CharacterOutfit>())
        {
            var sk = new HumanoidSkeleton(CharacterPresets.Player with { Outfit = o });
            // Both bodies come from one skeleton, so the level of detail is the only difference.
            // Three indices make a triangle, and comparing indices gives the same ratio: 3000 fine
            // indices, or 1000 triangles, need fewer than 1500 coarse ones.
            int fine = HumanoidMesh.Fill(sk, new MeshBuilder()).Indices.Count, coarse = HumanoidMesh.Fill(sk, new MeshBuilder(), coarse: true).Indices.Count;
            Assert.True(coarse * 2 < fine, $"{o}: {coarse / 3} coarse triangles against {fine / 3}");
        }
    }

    /// <summary>
    /// The rows come from the model list itself, so a new keyword is tested as soon as it is added.
    /// </summary>
    public static TheoryData<string> Items() => new(HeldItemModels.Keywords);

    [Theory]
    [MemberData(nameof(Items))]
    public void Every_held_item_keyword_has_a_model_starting_at_the_hand(string keyword)
    {
        var b = new MeshBuilder();
        // The prefix shows that the keyword is found inside a longer item name and need not be the
        // whole of it.
        Assert.True(HeldItemMesh.Build("iron " + keyword, b));
        Assert.InRange(b.VertexCount, 24, GpuMesh.MaxVertices);
        // something of the item is within a fist's reach of the hand bone
        Assert.Contains(b.Positions, p => p.Length() < 0.12f);
        // Vertices are relative to the hand bone, so a vertex's length is its distance from the
        // hand. The 1.3 m limit catches a part placed or scaled wrongly.
        Assert.All(b.Positions, p => Assert.True(p.Length() < 1.3f, $"{keyword}: a vertex {p.Length():F2} m from the hand"));
    }

    /// <summary>
    /// An item without a keyword must give false instead of borrowing another model.
    /// </summary>
    [Fact]
    public void An_unknown_item_has_no_model()
        => Assert.False(HeldItemMesh.Build("banana", new MeshBuilder()));
}
