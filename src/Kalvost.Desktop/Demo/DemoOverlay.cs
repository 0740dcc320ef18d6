using Kalvost.Engine.UI;

namespace Kalvost.Desktop.Demo;

/// <summary>An immediate-mode box in the demo's corner: a label and a button that cycles the quality level.</summary>
internal sealed class DemoOverlay : ImmediateGuiBehaviour
{
    private readonly string[] _labels = new string[8];

    protected override void OnGui(ImmediateGui gui)
    {
        var quality = World.GetOrAddSystem<Kalvost.Engine.Quality.QualitySettings>();
        float w = gui.ScreenWidth;
        gui.Box(new Rect(w - 250, 20, 230, 96), "Immediate GUI");
        int level = quality.CurrentLevelIndex;
        // Labels are made once per level so drawing allocates nothing.
        var label = _labels[level % _labels.Length] ??= "Quality: " + quality.CurrentLevel.Name;
        gui.Label(new Rect(w - 240, 46, 210, 24), label);
        if (gui.Button(new Rect(w - 240, 74, 210, 32), "Next quality"))
            quality.SetQualityLevel((level + 1) % quality.LevelCount);
    }
}
