using System.Numerics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Mathematics;

namespace Kalvost.Engine.UI;

/// <summary>
/// An immediate-mode GUI in screen pixels from the top-left corner: clients call
/// <see cref="Label"/>, <see cref="Box"/>, <see cref="Button"/> and <see cref="TextField"/> each
/// frame, and the calls are recorded for the renderer (<see cref="DrawCalls"/>). A button reports
/// true in the frame the left button is released over it after being pressed over it.
/// </summary>
public sealed class ImmediateGui
{
    private readonly UISystem _ui;
    private readonly List<GuiDrawCall> _calls = new();
    private readonly List<IImmediateGuiClient> _clients = new();
    private readonly List<IImmediateGuiClient> _snapshot = new();
    private int _controlId;
    private int _focusedField = -1;
    private Vector2 _pressPosition;
    private bool _pressedThisFrame, _releasedThisFrame, _pressedAny;

    internal ImmediateGui(UISystem ui) => _ui = ui;

    /// <summary>Colour applied to what is drawn next.</summary>
    public Color Color { get; set; } = Color.White;

    public float ScreenWidth => _ui.Input.ScreenSize.X;

    public float ScreenHeight => _ui.Input.ScreenSize.Y;

    /// <summary>This frame's recorded elements, in call order (drawn over the canvases).</summary>
    public IReadOnlyList<GuiDrawCall> DrawCalls => _calls;

    internal void AddClient(IImmediateGuiClient client)
    {
        if (!_clients.Contains(client)) _clients.Add(client);
    }

    internal void RemoveClient(IImmediateGuiClient client) => _clients.Remove(client);

    /// <summary>Clears last frame's calls and runs every client once.</summary>
    internal void RunFrame()
    {
        _calls.Clear();
        _controlId = 0;
        Color = Color.White;
        var input = _ui.Input;
        _pressedThisFrame = input.GetMouseButtonDown(0);
        _releasedThisFrame = input.GetMouseButtonUp(0);
        if (_pressedThisFrame) { _pressPosition = input.MousePosition; _pressedAny = true; }
        bool pressedOnNothing = _pressedThisFrame;

        _snapshot.Clear();
        _snapshot.AddRange(_clients);
        for (int i = 0; i < _snapshot.Count; i++)
        {
            var client = _snapshot[i];
            if (client is Objects.Behaviour b && !b.IsActiveAndEnabled) continue;
            try { client.OnImmediateGui(this); }
            catch (Exception ex) { _ui.World.LogException(client, $"{client.GetType().Name}.OnGui", ex); }
        }
        if (pressedOnNothing && !_pressHitField) _focusedField = -1;
        _pressHitField = false;
        if (_releasedThisFrame) _pressedAny = false;
    }

    private bool _pressHitField;

    public void Label(Rect rect, string? text) => Record(GuiDrawKind.Label, rect, Translate(text), false, false);

    public void Box(Rect rect, string? text = null) => Record(GuiDrawKind.Box, rect, Translate(text), false, false);

    /// <summary>
    /// A caption in the player's language, through the same translator as the canvases' texts.
    /// Labels, boxes and buttons are translated; what a field holds is the player's own text.
    /// </summary>
    public string Translate(string? written)
    {
        if (string.IsNullOrEmpty(written)) return string.Empty;
        _translation ??= _ui.World.Session<TextTranslation>();
        return _translation.Translator?.Translate(written) ?? written;
    }

    private TextTranslation? _translation;

    /// <summary>Draws a button; true in the frame a click on it completes.</summary>
    public bool Button(Rect rect, string? text)
    {
        _controlId++;
        var mouse = _ui.Input.MousePosition;
        bool hovered = rect.Contains(mouse);
        bool pressedHere = _pressedAny && rect.Contains(_pressPosition);
        Record(GuiDrawKind.Button, rect, Translate(text), hovered, pressedHere && !_releasedThisFrame);
        return _releasedThisFrame && pressedHere && hovered;
    }

    /// <summary>A one-line editable field: returns the text after this frame's typing (the same instance when unchanged).</summary>
    public string TextField(Rect rect, string? text) => Field(GuiDrawKind.TextField, rect, text ?? string.Empty);

    /// <summary>A multi-line editable area.</summary>
    public string TextArea(Rect rect, string? text) => Field(GuiDrawKind.TextArea, rect, text ?? string.Empty);

    private string Field(GuiDrawKind kind, Rect rect, string text)
    {
        int id = ++_controlId;
        var input = _ui.Input;
        if (_pressedThisFrame && rect.Contains(_pressPosition)) { _focusedField = id; _pressHitField = true; }
        bool focused = _focusedField == id;
        if (focused)
        {
            var typed = input.TypedText;
            if (input.GetKeyDown(KeyCode.Backspace) && text.Length > 0) text = text[..^1];
            if (typed.Length > 0) text = string.Concat(text, typed);
            if (kind == GuiDrawKind.TextArea && input.GetKeyDown(KeyCode.Return)) text += "\n";
        }
        Record(kind, rect, text, rect.Contains(input.MousePosition), focused);
        return text;
    }

    private void Record(GuiDrawKind kind, Rect rect, string? text, bool hovered, bool active)
        => _calls.Add(new GuiDrawCall(kind, rect, text ?? string.Empty, Color, hovered, active));
}
