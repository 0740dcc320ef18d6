using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Navigation;
using Kalvost.Game.Content;

namespace Kalvost.Game.Tests.Content;

/// <summary>
/// The dressed levels as the navigation bakes them once their environment is in: from the player's start a
/// complete path reaches every objective and every raised place, ending at that place's height.
/// </summary>
public sealed class DressedLevelPathTests
{
    public static TheoryData<int, string, Vector3> Places => new()
    {
        // level, place, where (y: the floor's height there)
        { 1, "exit", new Vector3(0, 0, 26) },
        { 1, "east yard", new Vector3(27, 0, 17) },
        { 1, "yard's far end", new Vector3(28, 0, -28) },
        { 1, "keep top", new Vector3(-26, 1.5f, 0) },
        { 1, "south bank top", new Vector3(-24, 1f, -24) },
        { 2, "exit", new Vector3(18, 0, 24) },
        { 2, "western clearing", new Vector3(-27, 0, 3) },
        { 2, "south-east knoll", new Vector3(29, 1.2f, -29) },
        { 2, "north-east knoll", new Vector3(29.5f, 0.9f, 30) },
        { 3, "dais top at the exit", new Vector3(0, 0.8f, 30) },
        { 3, "guard chamber through the arch", new Vector3(26, 0, -9) },
        { 3, "checkpoint in the passage", new Vector3(17.5f, 0, -13.5f) },
        { 3, "chamber's north end", new Vector3(26, 0, 20) },
        { 3, "gallery top", new Vector3(30, 1f, -31) },
        { 5, "altar floor", new Vector3(0, 0.5f, 28.5f) },
        { 7, "exit", new Vector3(0, 0, 28) },
        { 7, "watch-post top", new Vector3(-28, 1.2f, -28) },
        { 6, "exit", new Vector3(0, 0, 30) },
        { 6, "barns behind the fence", new Vector3(-27, 0, 3) },
        { 6, "threshing floor", new Vector3(28, 0.8f, 26) },
        { 8, "exit", new Vector3(0, 0, 30) },
        { 8, "ledge", new Vector3(26, 0, -9) },
        { 8, "lookout top", new Vector3(29, 1.5f, -30) },
        { 10, "dais top", new Vector3(0, 1f, 31) },
        { 10, "gallery", new Vector3(26, 0, -9) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_complete_path_leads_from_the_start_to_the_place_at_its_height(int level, string place, Vector3 at)
    {
        var host = new HeadlessHost(new World());
        var w = host.World;
        KalvostGame.Configure(w);
        w.Scenes.LoadScene(SceneIndex.LevelBuildIndex(level));
        host.Step(10); // the environment arrives on top and the grid is baked again
        var nav = w.GetOrAddSystem<NavigationWorld>();
        var path = new NavPath();
        Assert.True(nav.CalculatePath(new Vector3(0, 0, -20), at, path), $"level {level}: no path to the {place}");
        Assert.True(path.Status == NavPathStatus.Complete, $"level {level}: the path to the {place} ends at {path.EndPosition} ({path.Status})");
        Assert.InRange(path.EndPosition.Y, at.Y - 0.1f, at.Y + 0.1f);
    }
}
