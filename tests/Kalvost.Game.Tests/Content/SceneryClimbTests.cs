/*
 * Builds each kind of raised ground, and the arch, in a headless world and proves that both the
 * player and the navigation get over or through it. Stage configures the game, loads a scene with
 * ground, navigation, the climb and the player, steps it ten times and hands back the host and the
 * player. The player starts at Z -4 and each climb lies ahead along positive Z, so the two tests
 * use the same goals for every kind: past Z 9 on foot, Z 10 for the path.
 */
using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Navigation;
using Kalvost.Engine.Scenes;
using Kalvost.Game.Content;
using Kalvost.Game.Content.Scenery;
using Kalvost.Toolkit.Character;

namespace Kalvost.Game.Tests.Content;

/// <summary>
/// Raised ground from the scenery builders is ground both for the player (walking forward he climbs it and
/// stands on top) and for the navigation (a path leads up to the top at its height); an arch's opening is
/// walked through.
/// </summary>
public sealed class SceneryClimbTests
{
    /// <summary>
    /// Each height repeats the one passed to the builders in BuildClimb and must change with it.
    /// The arch has 0 because the way through it stays on the ground.
    /// </summary>
    public static TheoryData<string, float> Climbs => new()
    {
        // builder, height of its top
        { "stairs", 1.5f },
        { "ramp", 1.2f },
        { "terrace", 1f },
        { "arch", 0f },
    };

    private static void BuildClimb(SceneBuildContext ctx, string kind)
    {
        switch (kind)
        {
            case "stairs":
                Stairs.Build(ctx, "Flight", new Vector3(0, 0, 0), 0f, 3f, 1.5f, Surfaces.Stone);
                // The landing is 8 deep and centred at Z 7.3, so it runs from 3.3 to 11.3: its
                // near edge must meet the head of the flight, and its far edge must lie beyond the
                // goals at 9 and 10.
                Terrace.Build(ctx, "Landing", new Vector3(0, 0, 3.3f + 4f), new Vector2(6, 8), 1.5f, Surfaces.Stone, TerraceSides.None);
                break;
            case "ramp":
                Ramp.Build(ctx, "Bank", new Vector3(0, 0, 0), 0f, 3f, 5f, 1.2f, Surfaces.Dirt);
                Terrace.Build(ctx, "Top", new Vector3(0, 0, 5f + 4f), new Vector2(6, 8), 1.2f, Surfaces.Dirt, TerraceSides.None);
                break;
            case "terrace":
                // Nothing else is built to climb by, so the way up must come from the mound
                // itself. Centred at 8 and 8 deep, its top runs from Z 4 to 12.
                Terrace.Build(ctx, "Mound", new Vector3(0, 0, 8f), new Vector2(6, 8), 1f, Surfaces.Dirt, TerraceSides.South, 4f);
                break;
            case "arch":
                // a wall across the way, open only through the arch
                CrenellatedWall.Build(ctx, "WallLeft", new Vector3(-30, 0, 5), new Vector3(-2, 0, 5), 4f, 1f, Surfaces.Stone);
                CrenellatedWall.Build(ctx, "WallRight", new Vector3(2, 0, 5), new Vector3(30, 0, 5), 4f, 1f, Surfaces.Stone);
                // The walls end at X -2 and 2, which leaves a gap of 4: the arch's 3 plus two
                // piers of 0.5 fill it.
                Arch.Build(ctx, "Gate", new Vector3(0, 0, 5), 0f, 3f, 3f, 1f, Surfaces.Stone, pier: 0.5f);
                break;
        }
    }

    private static (HeadlessHost Host, CharacterParts Player) Stage(string kind)
    {
        var host = new HeadlessHost(new World());
        var w = host.World;
        KalvostGame.Configure(w);
        // Assigned inside the scene's build delegate, so it stays null until LoadScene has run;
        // the return below relies on that order.
        CharacterParts? player = null;
        w.Scenes.Add(new SceneDefinition("Climb", ctx =>
        {
            Props.Lighting(ctx);
            Props.Ground(ctx, 60f, Color.Gray);
            ctx.CreateObject("Navigation").AddComponent<LevelNavigation>();
            BuildClimb(ctx, kind);
            player = PlayerFactory.Build(ctx, new Vector3(0, 0.05f, -4), 0f);
        }));
        w.Scenes.LoadScene("Climb");
        host.Step(10);
        return (host, player!);
    }

    [Theory]
    [MemberData(nameof(Climbs))]
    public void Walking_forward_the_player_climbs_it_and_stands_on_top(string kind, float top)
    {
        var (host, player) = Stage(kind);
        var input = host.World.GetOrAddSystem<InputState>();
        input.SetKey(KeyCode.W, true);
        var body = player.Root.Transform;
        // W stays down until the player is past Z 9 or 900 steps are used up; the message then
        // tells where he stopped. The key is released and 20 more steps pass before the height is
        // read, so it is a standing height.
        Assert.True(host.StepUntil(() => body.Position.Z > 9f, 900), $"{kind}: stuck at {body.Position}");
        input.SetKey(KeyCode.W, false);
        host.Step(20);
        Assert.InRange(body.Position.Y, top - 0.15f, top + 0.15f);
    }

    [Theory]
    [MemberData(nameof(Climbs))]
    public void The_navigation_leads_up_to_its_top_at_its_height(string kind, float top)
    {
        var (host, _) = Stage(kind);
        var nav = host.World.GetOrAddSystem<NavigationWorld>();
        var path = new NavPath();
        Assert.True(nav.CalculatePath(new Vector3(0, 0, -4), new Vector3(0, top, 10f), path), $"{kind}: no path");
        // A true result is not taken as enough: the path must be complete and end within 0.1 of
        // the top's height and 0.5 of Z 10. A path ending on the ground below a 1 m top would
        // fail.
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.InRange(path.EndPosition.Y, top - 0.1f, top + 0.1f);
        Assert.InRange(path.EndPosition.Z, 9.5f, 10.5f);
    }
}
