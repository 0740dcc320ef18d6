using Kalvost.Engine.Diagnostics;
using Kalvost.Engine.UI;

namespace Kalvost.Desktop.Ui;

/// <summary>
/// Keeps the font atlas holding every glyph the UI shows: starts with the registered texts and
/// the scene's texts, and reloads (about a millisecond for a hundred glyphs) when a drawn text
/// had characters the atlas lacks.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private readonly HashSet<int> _extra = new();
    private readonly List<string> _texts;
    private readonly EngineLog _log;

    public FontSet(IEnumerable<string> texts, EngineLog log)
    {
        _texts = new List<string>(texts);
        _log = log;
        Atlas = FontAtlas.Load(FontAtlas.DefaultPath, _texts, _extra, _log.Write);
    }

    public FontAtlas Atlas { get; private set; }

    /// <summary>Adds the texts of the UI now loaded (call after a scene load).</summary>
    public void AddTexts(UISystem ui)
    {
        var nodes = ui.Nodes;
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i] is Text t)
                foreach (var r in t.DisplayContent.EnumerateRunes()) _extra.Add(r.Value);
        Reload();
    }

    /// <summary>Reloads when the last frame drew missing glyphs; true when the atlas changed.</summary>
    public bool Refresh()
    {
        if (Atlas.Missing.Count == 0) return false;
        foreach (int c in Atlas.Missing) _extra.Add(c);
        Reload();
        return true;
    }

    private void Reload()
    {
        Atlas.Dispose();
        Atlas = FontAtlas.Load(FontAtlas.DefaultPath, _texts, _extra, _log.Write);
    }

    public void Dispose() => Atlas.Dispose();
}
