/*
 * Keeps timed dialogue lines and reports which one is showing. Begin, Evaluate and Stopped each
 * settle on a line, or null, and pass it to Set, which updates Current and raises LineChanged.
 */
namespace Kalvost.Toolkit.Director;

/// <summary>One line of dialogue: who speaks (name, portrait) and what.</summary>
public sealed record DialogueLine(float Start, float Duration, string Speaker, string Portrait, string Text);

/// <summary>Dialogue lines on a timeline; raises <see cref="LineChanged"/> when the line shown changes (null: none).</summary>
public sealed class DialogueTrack : CutsceneTrack
{
    private readonly List<DialogueLine> _lines = new();

    public DialogueTrack(string name = "Dialogue") : base(name) { }

    public DialogueLine? Current { get; private set; }

    public event Action<DialogueLine?>? LineChanged;

    /// <summary>
    /// Lines may be added in any order, so the latest end is searched for: 0 + 5 and 2 + 1 give 5.
    /// </summary>
    public override float End => _lines.Count == 0 ? 0f : _lines.Max(l => l.Start + l.Duration);

    public DialogueTrack Say(float start, float duration, string speaker, string portrait, string text)
    {
        RequireNonNegative(start, "Line start");
        RequireNonNegative(duration, "Line duration");
        _lines.Add(new DialogueLine(start, duration, speaker, portrait, text));
        return this;
    }

    protected internal override void Begin(Cutscene cutscene) => Set(null);

    protected internal override void Evaluate(Cutscene cutscene, float time, float previousTime, bool skipping)
    {
        DialogueLine? line = null;
        if (!skipping)
            foreach (var l in _lines)
                if (time >= l.Start && time < l.Start + l.Duration) line = l;
        Set(line);
    }

    protected internal override void Stopped(Cutscene cutscene) => Set(null);

    private void Set(DialogueLine? line)
    {
        // Without this check listeners would be called on each evaluation. It compares references
        // because records compare by value, and a repeated identical line must still count as a
        // change.
        if (ReferenceEquals(line, Current)) return;
        Current = line;
        LineChanged?.Invoke(line);
    }
}
