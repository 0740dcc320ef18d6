using System.Numerics;
using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>
/// Lays out every canvas, routes the mouse and touches to UI controls, and publishes the draw
/// list the renderer reads. Each frame: at BeginFrame (after input is frozen) layout and pointer
/// events; at LateFrame (after game code changed the UI) layout again, the immediate-mode GUI
/// pass, and the draw list. Later siblings and higher canvases draw on top and are hit first.
/// </summary>
public sealed partial class UISystem : WorldSystem
{
    public override int Order => SystemOrder.UI;

    private readonly List<Canvas> _canvases = new();
    private int _canvasOrder;
    private InputState? _input;

    public InputState Input => _input ??= World.GetOrAddSystem<InputState>();

    /// <summary>The selected control's object (pressing a selectable selects it; pressing elsewhere clears it).</summary>
    public GameObject? Selected { get; private set; }

    /// <summary>Optional sprite alpha lookup (sprite name, uv 0..1 from the top-left) for images with an alpha hit threshold.</summary>
    public Func<string, Vector2, float>? SpriteAlpha { get; set; }

    /// <summary>
    /// Optional picker for 3D objects under a screen point (the game sets it from its camera and
    /// physics). Mouse presses that hit no UI then send "OnMouseDown", "OnMouseDrag", "OnMouseUp"
    /// and "OnMouseUpAsButton" to the picked object.
    /// </summary>
    public Func<Vector2, GameObject?>? WorldPicker { get; set; }

    /// <summary>The immediate-mode GUI of this world, re-recorded every frame.</summary>
    public ImmediateGui Gui { get; private set; } = null!;

    /// <summary>Root canvases currently enabled, in registration order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    protected internal override void OnAttached()
    {
        Gui = new ImmediateGui(this);
        _input = World.GetOrAddSystem<InputState>();
    }

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.RegistrationOrder = _canvasOrder++;
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    protected internal override void BeginFrame()
    {
        Input.Prepare();
        Layout();
        // Typing first: what was typed before a click belongs to the field focused before it.
        if (Selected is not null && Selected.GetComponent<InputField>() is { IsFocused: true } field) field.ProcessTyping(Input);
        ProcessPointers();
    }

    protected internal override void LateFrame()
    {
        Layout();
        Gui.RunFrame();
        BuildDrawList();
    }

    /// <summary>Makes the object the selected one, sending deselect and select events.</summary>
    public void SetSelected(GameObject? obj)
    {
        if (obj == Selected) return;
        var old = Selected;
        Selected = obj;
        var data = _codeEvent;
        if (old.IsAlive()) Deliver<IDeselectHandler>(old!, data, static (h, d) => h.OnDeselect(d));
        if (obj.IsAlive()) Deliver<ISelectHandler>(obj!, data, static (h, d) => h.OnSelect(d));
    }

    private readonly PointerEventData _codeEvent = new() { PointerId = -100 };

    /// <summary>Adds a client the immediate-mode GUI runs each frame (behaviours deriving from <see cref="ImmediateGuiBehaviour"/> do this themselves).</summary>
    public void AddGuiClient(IImmediateGuiClient client) => Gui.AddClient(client ?? throw new ArgumentNullException(nameof(client)));

    public void RemoveGuiClient(IImmediateGuiClient client) => Gui.RemoveClient(client);
}
