/*
 * Keeps an editable string in step with the text and placeholder graphics that show it. A click or
 * selection sets the focus, ProcessTyping then turns each frame's input into new content, and
 * Return, Escape or deselection ends the edit. Both code and typing change the content through
 * SetContent, which applies the limit, refreshes the graphics and raises the change event.
 */
using Kalvost.Engine.Events;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>
/// A one-line text entry. Clicking it focuses it; while focused it takes typed characters and
/// Backspace, and Return (or losing focus) ends the edit with <see cref="OnEndEdit"/>.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string _content = string.Empty;
    private int _limit;

    private SceneEvent<string> _onValueChanged = new();
    private SceneEvent<string> _onEndEdit = new();

    public SceneEvent<string> OnValueChanged => _onValueChanged;

    public SceneEvent<string> OnEndEdit => _onEndEdit;

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // New events keep the copy from sharing listeners with its source.
        _onValueChanged = new SceneEvent<string>();
        _onEndEdit = new SceneEvent<string>();
        IsFocused = false;
    }

    /// <summary>Shows the content.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the content is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _limit;
        // A negative limit becomes 0. Content already held is not cut until it is next set.
        set => _limit = Math.Max(0, value);
    }

    public string Content
    {
        get => _content;
        set => SetContent(value ?? string.Empty, notify: true);
    }

    public bool IsFocused { get; private set; }

    public void SetContentWithoutNotify(string value) => SetContent(value ?? string.Empty, notify: false);

    private void SetContent(string value, bool notify)
    {
        if (_limit > 0 && value.Length > _limit) value = value[.._limit];
        // Compared after the cut, so typing "d" into "abc" with a limit of 3 gives "abc" again and
        // raises nothing.
        bool changed = !string.Equals(value, _content, StringComparison.Ordinal);
        _content = value;
        // Refreshing before the event lets listeners find the graphics already up to date.
        Refresh();
        if (changed && notify) Raise(OnValueChanged, value);
    }

    private void Refresh()
    {
        if (TextComponent is not null) TextComponent.Content = _content;
        if (Placeholder is not null) Placeholder.Enabled = _content.Length == 0;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsFocused = true;
    }

    public override void OnSelect(PointerEventData eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable()) IsFocused = true;
    }

    public override void OnDeselect(PointerEventData eventData)
    {
        base.OnDeselect(eventData);
        EndEdit();
    }

    /// <summary>Called by the UI system each frame while focused.</summary>
    internal void ProcessTyping(InputState input)
    {
        if (!IsFocused || !IsInteractable()) return;
        var typed = input.TypedText;
        bool backspace = input.GetKeyDown(KeyCode.Backspace);
        if (typed.Length > 0 || backspace)
        {
            string next = _content;
            // Backspace applies before typed text: "abc" with Backspace and "d" in one frame
            // becomes "abd".
            if (backspace && next.Length > 0) next = next[..^1];
            if (typed.Length > 0) next = string.Concat(next, typed);
            SetContent(next, notify: true);
        }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Escape)) EndEdit();
    }

    private void EndEdit()
    {
        if (!IsFocused) return;
        // Cleared before raising, so a listener that causes a deselect, or a deselect after
        // Return, does not end the same edit twice.
        IsFocused = false;
        Raise(OnEndEdit, _content);
    }

    private void Raise(SceneEvent<string> e, string value)
    {
        // A field that is not attached still notifies, only without the world's dispatch scope.
        if (IsAttached) { using var _ = World.Dispatching(); e.Invoke(value); }
        else e.Invoke(value);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Drops the focus directly rather than through EndEdit, so this step raises no OnEndEdit.
        IsFocused = false;
    }
}
