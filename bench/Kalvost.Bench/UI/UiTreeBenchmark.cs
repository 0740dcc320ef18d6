using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.Input;
using Kalvost.Engine.UI;

namespace Kalvost.Bench.UI;

/// <summary>
/// A 300-node menu (20 panels of 7 buttons with labels) laid out and hit-tested: the layout pass
/// alone, 64 hit tests, and whole frames with the mouse sweeping over the buttons (hover and
/// press routing, draw list). Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiTreeBenchmark
{
    private HeadlessHost _host = null!;
    private UISystem _ui = null!;
    private InputState _input = null!;
    private readonly Vector2[] _points = new Vector2[64];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var world = _host.World;
        _input = world.GetOrAddSystem<InputState>();
        _input.SetScreenSize(1920, 1080);
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        int nodes = 0;
        for (int p = 0; p < 20; p++)
        {
            var panel = world.CreateObject("Panel" + p, canvas.Transform).AddComponent<Panel>();
            panel.SetTopLeft(new Vector2(p % 5 * 256, p / 5 * 180), new Vector2(250, 175));
            if (p % 3 == 0) panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.8f;
            nodes++;
            for (int b = 0; b < 7; b++)
            {
                var img = world.CreateObject("Button" + b, panel.Transform).AddComponent<Image>();
                img.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 5 + b * 24), new Vector2(230, 22));
                img.GameObject.AddComponent<Button>(); // no listeners: raising a scene event snapshots its list
                var text = world.CreateObject("Text", img.Transform).AddComponent<Text>();
                text.Stretch();
                text.Content = $"<color=yellow>Item</color> {p}.{b}";
                nodes += 2;
            }
        }
        if (nodes + 1 != 301) throw new InvalidOperationException($"built {nodes} nodes");
        var rng = new Random(7);
        for (int i = 0; i < _points.Length; i++) _points[i] = new Vector2(rng.Next(0, 1920), rng.Next(0, 1080));
        _ui = world.GetOrAddSystem<UISystem>();
        _host.Step(10); // warm up: parse texts, fill pools
        for (int i = 0; i < 200; i++) Frame();
    }

    [Benchmark]
    public void Layout() => _ui.Layout();

    [Benchmark]
    public int LayoutAndHitTest64()
    {
        _ui.Layout();
        int hits = 0;
        for (int i = 0; i < _points.Length; i++)
            if (_ui.Raycast(_points[i]) is not null) hits++;
        return hits;
    }

    /// <summary>One world frame with the mouse moving to the next point and pressing/releasing every few frames.</summary>
    [Benchmark]
    public void Frame()
    {
        int f = _frame++;
        _input.SetMousePosition(_points[f & 63]);
        _input.SetMouseButton(0, (f & 3) == 1);
        _host.World.RunFrame(1.0 / 60.0);
    }
}
