/*
 * Runs the content check over small one-scene worlds and compares the faults it reports. Run
 * builds a game world whose only added scene, "Props", holds lighting, a ground and whatever the
 * caller's delegate adds, and returns the check's messages. One test lets Build add a broken prop
 * and looks for a single message with all the expected fragments; the other adds props from the
 * scenery builders and accepts no message. The keys in Faults and the cases in Build are tied only
 * by their strings, so they have to change together.
 */
using System.Numerics;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Physics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Content;
using Kalvost.Game.Content.Scenery;

namespace Kalvost.Game.Tests.Content;

/// <summary>The content check's scenery rules, each shown by a prop that breaks it; the builders' own props pass.</summary>
public sealed class SceneryCheckTests
{
    /// <summary>
    /// Each row holds a case key for Build and the fragments that one message must contain
    /// together. The last row names the Barrel, because in that case the shed is only an empty
    /// root.
    /// </summary>
    public static TheoryData<string, string[]> Faults => new()
    {
        { "colour", ["prop 'Shed' (Shed)", "part 'ShedWall'", "material 'Painted' is not one of the named surfaces"] },
        { "collider", ["prop 'Shed' (Shed)", "part 'ShedWall'", "does not match its drawn"] },
        { "floating", ["prop 'Shed' (Shed)", "part 'ShedShelf'", "drawn without a collider below head height (1.00 m)"] },
        { "invisible", ["prop 'Shed' (Shed)", "collider on 'ShedFence'", "reaches beyond what the prop draws"] },
        { "blocks", ["prop 'Barrel' (Barrel)", "blocks 'Exit'"] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_check_names_the_prop_the_part_and_the_fault(string fault, string[] expected)
    {
        var faults = Run(ctx => Build(ctx, fault));
        // The fragments must all meet in the same message: the right prop in one fault and the
        // right reason in another do not count. Further faults in the list are tolerated.
        var match = faults.FirstOrDefault(f => expected.All(e => f.Contains(e, StringComparison.Ordinal)));
        Assert.True(match is not null, $"no fault with [{string.Join(", ", expected)}] among:\n{string.Join("\n", faults)}");
    }

    [Fact]
    public void Every_builder_s_prop_passes_the_check()
    {
        // One message fails this test, whether it comes from one of these props or from the
        // lighting or ground that Run adds, so a builder added here has to pass with the arguments
        // given.
        var faults = Run(ctx =>
        {
            CrenellatedWall.Build(ctx, "Wall", new Vector3(-20, 0, 20), new Vector3(20, 0, 24), 4f, 1f, Surfaces.Stone);
            CrenellatedWall.Build(ctx, "Parapet", new Vector3(-20, 0, 16), new Vector3(-10, 0, 16), 1.2f, 0.6f, Surfaces.Brick);
            Roof.Build(ctx, "Roof", new Vector3(15, 0, 0), 30f, 8f, 10f, 3f, 2f, Surfaces.Brick);
            Roof.Build(ctx, "HallRoof", new Vector3(-15, 0, 0), 0f, 10f, 12f, 6f, 3f, Surfaces.Wood, skylight: 2f);
            Arch.Build(ctx, "Arch", new Vector3(0, 0, 12), 20f, 3f, 3f, 1f, Surfaces.Stone);
            Stairs.Build(ctx, "Stairs", new Vector3(8, 0, 8), 45f, 3f, 1.2f, Surfaces.Stone);
            Ramp.Build(ctx, "Ramp", new Vector3(-8, 0, 8), 150f, 3f, 5f, 1f, Surfaces.Dirt);
            Terrace.Build(ctx, "Terrace", new Vector3(-15, 0, -15), new Vector2(6, 5), 1f, Surfaces.Sand, TerraceSides.North | TerraceSides.East);
            Rubble.Build(ctx, "Rubble", new Vector3(12, 0, -12), 1.5f, 9, 3, Surfaces.Stone);
            Tree.Build(ctx, "Oak", new Vector3(-5, 0, -8), 5f);
            Tree.Build(ctx, "Fir", new Vector3(-2, 0, -8), 6f, fir: true);
            Banner.Build(ctx, "Banner", new Vector3(0, 0, 19.5f), 180f, 3.8f);
            Barrel.Build(ctx, "Barrel", new Vector3(5, 0, -4));
            Fence.Build(ctx, "Fence", new Vector3(10, 0, 2), new Vector3(16, 0, 7));
            BracketTorch.Build(ctx, "Torch", new Vector3(-4, 0, 19.5f), 180f);
            Tower.Build(ctx, "Tower", new Vector3(22, 0, 22), 3f, 6f, Surfaces.Stone);
            Column.Build(ctx, "Column", new Vector3(6, 0, -10), 5f, 0.5f, Surfaces.Stone);
            Crate.Build(ctx, "Crate", new Vector3(3, 0, -10), 1f, 30f);
            Cart.Build(ctx, "Cart", new Vector3(-10, 0, 4), new Vector3(1.8f, 0.8f, 2.8f), 35f);
        });
        Assert.Empty(faults);
    }

    private static List<string> Run(Action<SceneBuildContext> build)
    {
        var world = ContentCheck.NewGameWorld();
        // The scene is registered first and built when the check calls the load delegate below, so
        // the name here and the one in LoadScene must agree.
        world.Scenes.Add(new SceneDefinition("Props", ctx =>
        {
            Props.Lighting(ctx);
            Props.Ground(ctx, 60f, Color.Gray);
            build(ctx);
        }));
        return ContentCheck.Run(world, "scene 'Props'", w => w.Scenes.LoadScene("Props"));
    }

    /// <summary>
    /// A key without a case adds nothing beyond the shed's root and throws nothing; a misspelt key
    /// therefore shows up as a missing message.
    /// </summary>
    private static void Build(SceneBuildContext ctx, string fault)
    {
        var shed = SceneryParts.Root(ctx, "Shed", "Shed", new Vector3(0, 0, 5));
        switch (fault)
        {
            case "colour":
                var wall = SceneryParts.Box(ctx, shed, "ShedWall", new Vector3(0, 1, 0), new Vector3(3, 2, 0.3f), Surfaces.Wood);
                // Shape and collider stay as Box made them, so the material is the one thing
                // wrong. Its name is what the message quotes.
                wall.GetComponent<MeshRenderer>()!.Material = new Material("Painted", new Color(0.2f, 0.4f, 0.9f));
                break;
            case "collider":
                // Only the collider is resized. The drawn wall keeps its 3 by 2 by 0.3 size, so
                // the two no longer agree.
                SceneryParts.Box(ctx, shed, "ShedWall", new Vector3(0, 1, 0), new Vector3(3, 2, 0.3f), Surfaces.Wood).GetComponent<BoxCollider>()!.Size = new Vector3(1.5f, 1, 1);
                break;
            case "floating":
                SceneryParts.Box(ctx, shed, "ShedWall", new Vector3(0, 1, 0), new Vector3(3, 2, 0.3f), Surfaces.Wood);
                // The shelf is centred at 1.1 and is 0.2 high, so its underside lies at 1.1 - 0.1
                // = 1.00 m, the height the expected message quotes.
                SceneryParts.Overhead(ctx, shed, "ShedShelf", PrimitiveShape.Cube, new Vector3(0, 1.1f, 1.5f), new Vector3(2, 0.2f, 0.6f), Surfaces.Wood);
                break;
            case "invisible":
                SceneryParts.Box(ctx, shed, "ShedWall", new Vector3(0, 1, 0), new Vector3(3, 2, 0.3f), Surfaces.Wood);
                // The fence gets a collider but no renderer here, and at 6 wide and 3 along Z from
                // the shed's origin it lies well outside the drawn 3 wide wall.
                var fence = ctx.CreateObject("ShedFence", shed);
                fence.Transform.LocalPosition = new Vector3(0, 1, 3);
                fence.Transform.LocalScale = new Vector3(6, 2, 0.2f);
                fence.AddComponent<BoxCollider>();
                break;
            case "blocks":
                // The trigger is scaled 4 by 2 by 2 around (4, 1, -3) and the barrel stands 0.2
                // from its centre, well inside it. Exit is created without the shed as parent, so
                // its position is in world space.
                var exit = ctx.CreateObject("Exit");
                exit.Transform.Position = new Vector3(4, 1, -3);
                exit.Transform.LocalScale = new Vector3(4, 2, 2);
                exit.AddComponent<BoxCollider>().IsTrigger = true;
                Barrel.Build(ctx, "Barrel", new Vector3(4.2f, 0, -3));
                break;
        }
    }
}
