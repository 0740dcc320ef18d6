using Kalvost.Engine.Hosting;
using Kalvost.Engine.Quality;

namespace Kalvost.Engine.Tests.Quality;

public class ReflectionProbeTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void Render_requests_are_counted_until_the_renderer_takes_them()
    {
        var probe = _host.World.CreateObject("probe").AddComponent<ReflectionProbe>();
        var system = _host.World.GetSystem<ReflectionProbeSystem>()!;

        int first = probe.RenderProbe();
        int second = probe.RenderProbe();

        Assert.Same(probe, Assert.Single(system.Probes));
        Assert.Equal(2, system.PendingRenders);
        Assert.False(probe.IsFinishedRendering(first));
        Assert.Equal(2, probe.TakeRenderRequests());
        probe.MarkRendered();
        Assert.True(probe.IsFinishedRendering(second));
        Assert.Equal(0, probe.TakeRenderRequests());
        Assert.Equal(1, probe.RenderCount);
    }

    [Fact]
    public void Refresh_modes_decide_the_automatic_renders()
    {
        var onAwake = _host.World.CreateObject("a").AddComponent<ReflectionProbe>(p => p.Refresh = ReflectionProbeRefresh.OnAwake);
        var everyFrame = _host.World.CreateObject("b").AddComponent<ReflectionProbe>(p => p.Refresh = ReflectionProbeRefresh.EveryFrame);
        var scripted = _host.World.CreateObject("c").AddComponent<ReflectionProbe>();

        Assert.Equal(1, onAwake.TakeRenderRequests());
        Assert.Equal(0, onAwake.TakeRenderRequests());
        Assert.Equal(1, everyFrame.TakeRenderRequests());
        Assert.Equal(1, everyFrame.TakeRenderRequests());
        Assert.Equal(0, scripted.TakeRenderRequests());
    }

    [Fact]
    public void Disabled_probes_leave_the_list()
    {
        var probe = _host.World.CreateObject("probe").AddComponent<ReflectionProbe>();
        var system = _host.World.GetSystem<ReflectionProbeSystem>()!;

        probe.GameObject.SetActive(false);
        Assert.Empty(system.Probes);
        probe.GameObject.SetActive(true);
        Assert.Single(system.Probes);
        _host.World.DestroyImmediate(probe.GameObject);
        Assert.Empty(system.Probes);
    }
}
