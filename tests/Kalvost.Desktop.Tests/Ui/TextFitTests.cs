/*
 * Looks for UI text that is too wide, too tall, cut inside a word or missing a glyph. The tests
 * build a World, lay out its UI and pass Text components to Problem, which breaks the lines with
 * the shipped font and returns a description of the fault, or null. Three tests cover scenes as
 * they open, cutscene lines and item names in slots; two more prove that Problem reports bad text.
 * The first three run in parallel, with a separate World for each job and a ConcurrentBag for the
 * faults.
 */
using System.Collections.Concurrent;
using Kalvost.Desktop.Ui;
using Kalvost.Engine;
using Kalvost.Engine.Hosting;
using Kalvost.Engine.UI;
using Kalvost.Game.Content;
using Kalvost.Toolkit.Localization;

namespace Kalvost.Desktop.Tests.Ui;

/// <summary>
/// Every text of every game scene, in every language, fits its box when laid out as the window
/// lays it out (the shipped font's advances, the same line breaking), and the font has each of its
/// glyphs. Hidden panels are shown for the check, so the store, pause and level-clear screens count.
/// </summary>
public class TextFitTests
{
    /// <summary>
    /// The parallel jobs all measure with this one instance, so its lookups have to bear calls from
    /// several threads at once.
    /// </summary>
    private static readonly TrueTypeMetrics Font = new(FontAtlas.DefaultPath);

    [Fact]
    public void Every_text_fits_its_box_in_every_language()
    {
        var probe = new World();
        KalvostGame.Configure(probe);
        var scenes = Enumerable.Range(0, probe.Scenes.SceneCountInBuildList)
            .Where(i => probe.Scenes.GetDefinition(i)?.Name is { } n && n != "CharacterSandbox" && n != "AdTesting" && !n.StartsWith("ENV", StringComparison.Ordinal))
            .ToArray();
        var faults = new ConcurrentBag<string>();
        Parallel.ForEach(scenes.SelectMany(s => TextLocalization.All.Select(l => (s, l))), job =>
        {
            foreach (var f in Check(job.s, job.l)) faults.Add(f);
        });
        // Jobs finish in no fixed order, so the faults are sorted to keep the message the same
        // from run to run.
        Assert.True(faults.IsEmpty, string.Join("\n", faults.Order(StringComparer.Ordinal)));
    }

    /// <summary>The cutscenes' lines are empty when a scene opens: play them through and measure each as it is said.</summary>
    [Fact]
    public void Every_cutscene_line_fits_the_dialogue_box_in_every_language()
    {
        int[] scenes = { SceneIndex.LevelBuildIndex(3), SceneIndex.GladiatorArena };
        var faults = new ConcurrentBag<string>();
        var said = new ConcurrentBag<string>();
        Parallel.ForEach(scenes.SelectMany(s => TextLocalization.All.Select(l => (s, l))), job =>
        {
            var world = new World();
            KalvostGame.Configure(world);
            world.GetOrAddSystem<TextLocalization>().SetLanguage(job.l);
            var host = new HeadlessHost(world);
            world.Scenes.LoadScene(job.s);
            var ui = world.GetOrAddSystem<UISystem>();
            string last = "";
            // 450 frames of a thirtieth of a second play 15 seconds of the scene.
            for (int frame = 0; frame < 15 * 30; frame++)
            {
                host.Step(1, 1f / 30f);
                // A line is measured only when it differs from the last one seen. Starting from an
                // empty string skips the box while it is still blank.
                if (world.Find("Cutscene Canvas/DialogueBox/Dialouge Text")?.GetComponent<Text>() is not { } line || line.Content == last) continue;
                last = line.Content;
                said.Add(last);
                ui.Layout();
                if (Problem(line) is { } p) faults.Add($"scene {job.s}, {job.l}: '{last}' {p}");
            }
        });
        // Without a minimum, cutscenes that never played would add no faults and the test would
        // pass. The count is of distinct lines over both scenes and all languages together.
        Assert.True(said.Distinct().Count() >= 6, "the cutscenes said: " + string.Join(" | ", said.Distinct()));
        Assert.True(faults.IsEmpty, string.Join("\n", faults.Order(StringComparer.Ordinal)));
    }

    /// <summary>A slot shows the name of the item it holds: every item of the old quarter, in every inventory slot.</summary>
    [Fact]
    public void Every_item_name_fits_every_inventory_slot_in_every_language()
    {
        var faults = new ConcurrentBag<string>();
        Parallel.ForEach(TextLocalization.All, language =>
        {
            var world = new World();
            KalvostGame.Configure(world);
            world.GetOrAddSystem<TextLocalization>().SetLanguage(language);
            var host = new HeadlessHost(world);
            world.Scenes.LoadScene(SceneIndex.LevelBuildIndex(4));
            host.Step(2);
            var names = world.FindObjectsOfType<Kalvost.Game.Player.Items>().Select(i => i.itemName).Append(Pickups.MedikitName).Distinct().ToArray();
            Assert.True(names.Length >= 6, string.Join(" | ", names));
            // Hidden panels are opened before the captions are searched for, so that slots on a
            // closed panel are measured too.
            foreach (var go in world.Objects.Snapshot())
                if (!go.IsDestroyed && !go.ActiveSelf && UnderCanvas(go)) go.SetActive(true);
            var ui = world.GetOrAddSystem<UISystem>();
            var captions = world.FindObjectsOfType<Kalvost.Game.Player.SlotCaption>().Select(c => c.Label!).ToArray();
            Assert.NotEmpty(captions);
            foreach (var label in captions)
                foreach (var name in names)
                {
                    label.Content = name;
                    ui.Layout();
                    if (Problem(label) is { } p) faults.Add($"{language}: '{UITesting.PathOf(label.GameObject)}' {p}");
                }
        });
        Assert.True(faults.IsEmpty, string.Join("\n", faults.Order(StringComparer.Ordinal)));
    }

    /// <summary>
    /// A null fault means the text must fit. The long German word is cut and so reports a width,
    /// while the Chinese text may break between characters and reports too many lines instead. The
    /// last row has wrapping off, so it stays on one line and is too wide although it contains a
    /// space.
    /// </summary>
    [Theory]
    [InlineData("Spielen und noch mehr", 120f, 40f, true, "wraps to")]
    [InlineData("Bewegungsunschärfe", 60f, 200f, true, "wider than")]
    [InlineData("Spielen", 300f, 40f, true, null)]
    [InlineData("选择画面质量选择画面质量选择画面质量", 100f, 30f, true, "wraps to")]
    [InlineData("Hauptmenü zurück", 60f, 40f, false, "wider than")]
    public void The_check_finds_a_text_too_big_for_its_box(string content, float width, float height, bool wrap, string? fault)
    {
        var world = new World();
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var t = world.CreateObject("Label", canvas.Transform).AddComponent<Text>();
        t.SetTopLeft(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(width, height));
        t.FontSize = 28;
        t.Wrap = wrap;
        t.Content = content;
        new HeadlessHost(world).Step(1);
        var problem = Problem(t);
        if (fault is null) Assert.Null(problem);
        else Assert.Contains(fault, problem);
    }

    [Fact]
    public void The_check_finds_a_glyph_the_font_lacks()
    {
        var world = new World();
        var canvas = world.CreateObject("Canvas").AddComponent<Canvas>();
        var t = world.CreateObject("Label", canvas.Transform).AddComponent<Text>();
        t.SetTopLeft(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 60));
        // The last character takes two UTF-16 units, and Problem must report it as one code point.
        t.Content = "Level \U0001F600";
        new HeadlessHost(world).Step(1);
        Assert.Contains("U+1F600", Problem(t));
    }

    private static List<string> Check(int buildIndex, Language language)
    {
        var faults = new List<string>();
        var world = new World();
        KalvostGame.Configure(world);
        world.GetOrAddSystem<TextLocalization>().SetLanguage(language);
        var host = new HeadlessHost(world);
        world.Scenes.LoadScene(buildIndex);
        host.Step(2);
        // every panel shown at once: each text is measured against its own box only
        foreach (var go in world.Objects.Snapshot())
            if (!go.IsDestroyed && !go.ActiveSelf && UnderCanvas(go)) go.SetActive(true);
        var ui = world.GetOrAddSystem<UISystem>();
        ui.Layout();
        foreach (var node in ui.Nodes)
            if (node is Text t && Problem(t) is { } p)
                faults.Add($"scene {buildIndex} '{world.Scenes.GetDefinition(buildIndex)?.Name}', {language}: '{UITesting.PathOf(t.GameObject)}' {p}");
        return faults;
    }

    /// <summary>A word the line breaker had to cut (no space or CJK break in it fits the box).</summary>
    private static string? CutWord(IReadOnlyList<TextRun> runs, TextLayout layout)
    {
        var lines = layout.Lines;
        // The last line is left out, as it ends with the text and not at a break.
        for (int l = 0; l + 1 < lines.Count; l++)
        {
            var end = lines[l];
            // A break at the start or end of a run lacks a neighbour on one side within that run,
            // so it is not judged.
            if (end.Char1 <= 0 || end.Run1 >= runs.Count || end.Char1 >= runs[end.Run1].Text.Length) continue;
            char before = runs[end.Run1].Text[end.Char1 - 1], after = runs[end.Run1].Text[end.Char1];
            // A break between two letters or digits below U+2E80 is a cut: one inside
            // "Bewegungsunschärfe" counts, but one beside a space does not, nor does one between
            // Chinese characters, which lie above that value. The whole run is returned, not just
            // the word.
            if (char.IsLetterOrDigit(before) && char.IsLetterOrDigit(after) && before < 0x2E80 && after < 0x2E80)
                return runs[end.Run1].Text;
        }
        return null;
    }

    private static bool UnderCanvas(Kalvost.Engine.Objects.GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    /// <summary>What is wrong with how <paramref name="t"/> would be drawn in its box; null when it fits.</summary>
    private static string? Problem(Text t)
    {
        var runs = t.Runs;
        if (runs.Count == 0 || t.DisplayContent.Length == 0) return null;
        foreach (var r in t.DisplayContent.EnumerateRunes())
            if (r.Value > ' ' && !Font.Has(r.Value)) return $"shows '{t.DisplayContent}' with U+{r.Value:X4}, which the font lacks";
        var rect = t.ScreenRect;
        float scale = t.Canvas?.ScaleFactor ?? 1f;
        float maxSize = t.FontSize * scale;
        // A run without its own size uses the text's. The largest size then stands for every line,
        // so mixed sizes are measured on the tall side.
        foreach (var run in runs) maxSize = MathF.Max(maxSize, (run.Size ?? t.FontSize) * scale);
        var layout = new TextLayout();
        // The wrapping width is kept to at least the largest font size, even in a narrower box,
        // and float.MaxValue turns wrapping off.
        layout.BreakLines(Font, runs, t.FontSize, scale, Font.BaseSize, t.Wrap ? MathF.Max(rect.Width, maxSize) : float.MaxValue);
        float widest = layout.Lines.Max(l => l.Width);
        // Two lines at size 28, with scale and spacing 1, make 56 px, too high for a box of 40
        // even with the slack.
        float height = layout.Lines.Count * maxSize * MathF.Max(0.1f, t.LineSpacing);
        const float slack = 1.5f;
        // Cut words are tested first because their pieces can each fit the width, so the width
        // test below would miss them.
        if (CutWord(runs, layout) is { } cut) return $"'{t.DisplayContent}' cuts the word '{cut}', wider than its box of {rect.Width:0}";
        if (widest > rect.Width + slack) return $"'{t.DisplayContent}' is {widest:0} px wide, wider than its box of {rect.Width:0}";
        if (height > rect.Height + slack) return $"'{t.DisplayContent}' wraps to {layout.Lines.Count} lines, {height:0} px high in a box of {rect.Height:0}";
        return null;
    }
}
