/*
 * Checks the values a light set keeps and how long it stays in force. Construction holds fog
 * density and cloud cover in range, the fog colour matches the horizon, and loading another scene
 * brings back the default set.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Rendering;
using Kalvost.Engine.Scenes;

namespace Kalvost.Engine.Tests.Rendering;

public class LightSetTests
{
    /// <summary>
    /// Finite values are clamped, -1 to 0 and 2 to 1, but NaN falls back to 0.01 for fog and 0.4
    /// for cover.
    /// </summary>
    [Theory]
    [InlineData(-1f, 2f, 0f, 1f)]
    [InlineData(float.NaN, float.NaN, 0.01f, 0.4f)]
    [InlineData(0.02f, 0.5f, 0.02f, 0.5f)]
    public void FogAndCloud_AreKeptInRange(float fog, float cover, float expectedFog, float expectedCover)
    {
        var set = new LightSet(Color.White, Color.Gray, Color.White, Color.Gray, Color.Black, fog, cover);
        Assert.Equal((expectedFog, expectedCover), (set.FogDensity, set.CloudCover));
    }

    [Fact]
    public void Fog_TakesTheHorizonColour()
    {
        foreach (var set in new[] { LightSet.Default, LightSet.Warm, LightSet.Cool })
            Assert.Equal(set.SkyHorizon, set.FogColor);
    }

    [Fact]
    public void ALevelsLightSet_DoesNotCarryIntoTheNextScene()
    {
        var host = new HeadlessHost();
        var render = host.World.GetOrAddSystem<RenderScene>();
        host.World.Scenes.Add(new SceneDefinition("Warm", ctx => ctx.World.GetOrAddSystem<RenderScene>().Environment.Lights = LightSet.Warm));
        host.World.Scenes.Add(new SceneDefinition("Plain", _ => { }));
        host.World.Scenes.LoadScene("Warm");
        host.Step();
        Assert.Same(LightSet.Warm, render.Environment.Lights);
        host.World.Scenes.LoadScene("Plain");
        // The Plain scene sets no lights, so the default set seen next comes from the scene change
        // itself.
        host.Step();
        Assert.Same(LightSet.Default, render.Environment.Lights);
    }
}
