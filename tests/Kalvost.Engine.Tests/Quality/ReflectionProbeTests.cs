/*
 * Checks that the quality-side probe component passes its render requests to a rendering-side
 * probe. A request sets a flag on that target, and marking the target rendered clears the pending
 * state and counts one render.
 */
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Rendering;

namespace Kalvost.Engine.Tests.Quality;

public class ReflectionProbeTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void Requests_reach_the_renderers_probe_and_coalesce_into_one_render()
    {
        var probe = _host.World.CreateObject("probe").AddComponent<Kalvost.Engine.Quality.ReflectionProbe>();
        var scene = _host.World.GetOrAddSystem<RenderScene>();

        probe.RenderProbe();
        probe.RenderProbe();

        var target = Assert.Single(scene.Probes);
        Assert.Same(probe.Target, target);
        Assert.True(target.RenderRequested);
        Assert.True(probe.RenderPending);
        // The test plays the renderer's part: one completion answers both requests, hence one
        // render against two requests.
        target.MarkRendered();
        Assert.False(probe.RenderPending);
        Assert.Equal(1, probe.RenderCount);
        Assert.Equal(2, probe.RequestCount);
    }

    [Fact]
    public void An_existing_renderer_probe_on_the_object_is_reused()
    {
        var go = _host.World.CreateObject("probe");
        // Added before the request below, so that the quality probe has a target to reuse.
        var existing = go.AddComponent<Kalvost.Engine.Rendering.ReflectionProbe>();
        var probe = go.AddComponent<Kalvost.Engine.Quality.ReflectionProbe>();

        probe.RenderProbe();

        Assert.Same(existing, probe.Target);
        Assert.Single(go.GetComponents<Kalvost.Engine.Rendering.ReflectionProbe>());
    }
}
