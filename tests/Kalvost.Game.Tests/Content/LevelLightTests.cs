/*
 * Loads levels without a window and inspects the resulting world: its light set, its ground
 * texture and its torch lights. Each test makes its own host, so nothing carries over between
 * cases, and steps it after loading before looking anything up. The flicker component is also
 * tried alone on a hand-made lamp, where its base and amount are known.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Rendering;
using Kalvost.Game.Content;

namespace Kalvost.Game.Tests.Content;

/// <summary>The light each level is drawn under, and the torches' flicker reaching a real point light.</summary>
public class LevelLightTests
{
    public static TheoryData<int, string> Sets() => new() { { 1, "Warm" }, { 2, "Default" }, { 3, "Cool" } };

    [Theory]
    [MemberData(nameof(Sets))]
    public void StoryLevels_SetTheirLight_AndTheMenuGetsTheDefaultBack(int level, string expected)
    {
        var host = new HeadlessHost();
        var w = host.World;
        KalvostGame.Configure(w);
        w.Scenes.LoadScene(SceneIndex.LevelName(level));
        host.Step();
        var set = w.GetOrAddSystem<RenderScene>().Environment.Lights;
        var named = expected switch { "Warm" => LightSet.Warm, "Cool" => LightSet.Cool, _ => LightSet.Default };
        // Compares references, so the level has to install the shared LightSet instance; a copy
        // with equal values would fail.
        Assert.Same(named, set);
        // For levels 1 and 3 this proves a real switch back; for level 2 the set is already the
        // default and must simply stay so.
        w.Scenes.LoadScene(SceneIndex.MainMenuName);
        host.Step();
        Assert.Same(LightSet.Default, w.GetOrAddSystem<RenderScene>().Environment.Lights);
    }

    [Theory]
    [InlineData(1, "grass")]
    [InlineData(3, "stone")]
    [InlineData(6, "dirt")]
    public void TheGround_IsATexturedSurfaceMatchingItsColour(int level, string texture)
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(SceneIndex.LevelName(level));
        host.Step();
        var ground = host.World.Find("Ground")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(texture, ground.Material.TextureName);
    }

    [Fact]
    public void TorchFlicker_WaversARegisteredPointLight_AroundItsBase()
    {
        var host = new HeadlessHost();
        var go = host.World.CreateObject("Torch");
        // The starting intensity of 1 lies below the range accepted later, so the minimum check
        // also proves that the flicker has set the lamp by the first sample.
        var lamp = go.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Intensity = 1f; });
        go.AddComponent<TorchFlicker>(f => { f.lamp = lamp; f.baseIntensity = 1.5f; f.amount = 0.25f; });
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            seen.Add(lamp.Intensity);
        }
        Assert.Contains(lamp, host.World.GetOrAddSystem<RenderScene>().Lights);
        // The accepted band is the base of 1.5 plus or minus 0.3, a little wider than the amount
        // of 0.25.
        Assert.InRange(seen.Min(), 1.2f, 1.5f);
        Assert.InRange(seen.Max(), 1.5f, 1.8f);
        // A lamp stuck at exactly 1.5 would pass both range checks, so the spread is tested as
        // well.
        Assert.True(seen.Max() - seen.Min() > 0.2f, "the light hardly flickers");
    }
    // the torches among the scenery: each one's light wavers
    [Theory]
    [InlineData(4, 2)]
    [InlineData(5, 4)]
    public void EveryTorchLightOfALevel_IsDrivenByAFlicker(int level, int torches)
    {
        var host = new HeadlessHost();
        KalvostGame.Configure(host.World);
        host.World.Scenes.LoadScene(SceneIndex.LevelName(level));
        host.Step(3);
        var flickers = host.World.FindObjectsOfType<TorchFlicker>();
        var driven = flickers.Select(f => f.lamp).ToHashSet();
        // Only fires that belong to a scenery prop count as torches; other fire emitters in the
        // level are left out.
        var fires = host.World.FindObjectsOfType<ParticleEmitter>().Where(e => e.Preset == ParticlePreset.Fire && e.GetComponentInParent<Kalvost.Game.Content.Scenery.SceneryProp>() is not null).ToArray();
        Assert.True(torches == fires.Length, string.Join(", ", fires.Select(f => Kalvost.Engine.UI.UITesting.PathOf(f.GameObject))));
        foreach (var fire in fires)
        {
            // The light may sit on the fire's own object; otherwise the first one found under its
            // root object is taken.
            var lamp = fire.GetComponent<Light>() ?? fire.Transform.Root.GetComponentInChildren<Light>();
            Assert.True(lamp is { Kind: LightKind.Point }, $"{fire.GameObject.Name} has no point light");
            Assert.True(driven.Contains(lamp), $"{fire.GameObject.Name}'s light does not flicker");
        }
        var before = fires.Select(f => (f.GetComponent<Light>() ?? f.Transform.Root.GetComponentInChildren<Light>())!.Intensity).ToArray();
        host.Step(7);
        var after = fires.Select(f => (f.GetComponent<Light>() ?? f.Transform.Root.GetComponentInChildren<Light>())!.Intensity).ToArray();
        // Arrays are compared element by element, so one changed intensity is enough here; the
        // lookup above is what covers each torch.
        Assert.NotEqual(before, after);
    }
}
