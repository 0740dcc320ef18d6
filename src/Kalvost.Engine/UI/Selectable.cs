using Kalvost.Engine.Mathematics;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>
/// Base of the controls a pointer operates (button, toggle, slider, scroll bar, input field):
/// the interactable flag (also switched off by canvas groups above), hover/press/selection state,
/// and a tint for the target graphic. Non-interactable controls still take the hits over them.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private Graphic? _targetGraphic;
    private bool _targetResolved;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; defaults to the graphic on this object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetResolved && IsAttached) ResolveTarget();
            return _targetGraphic;
        }
        set
        {
            if (_targetGraphic is not null && _targetGraphic.TintedBy == this) _targetGraphic.TintedBy = null;
            _targetGraphic = value;
            _targetResolved = true;
            if (value is not null) value.TintedBy = this;
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color SelectedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsHovered { get; private set; }

    public bool IsPressed { get; private set; }

    public bool IsSelected { get; private set; }

    public SelectionState State
        => !IsInteractable() ? SelectionState.Disabled
            : IsPressed ? SelectionState.Pressed
            : IsHovered ? SelectionState.Highlighted
            : IsSelected ? SelectionState.Selected
            : SelectionState.Normal;

    /// <summary>The colour the target graphic is multiplied by in the draw list.</summary>
    public Color CurrentTint => State switch
    {
        SelectionState.Disabled => DisabledColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Selected => SelectedColor,
        _ => NormalColor,
    };

    /// <summary>Interactable, active, enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    protected internal override void OnEnable() => ResolveTarget();

    protected internal override void OnCloned(Component source)
    {
        IsHovered = IsPressed = IsSelected = false;
    }

    protected internal override void OnDisable()
    {
        IsHovered = IsPressed = false;
        var ui = World.GetSystem<UISystem>();
        if (IsSelected && ui is not null && ui.Selected == GameObject) ui.SetSelected(null);
        IsSelected = false;
    }

    private void ResolveTarget()
    {
        _targetResolved = true;
        if (_targetGraphic is null) _targetGraphic = GetComponent<Graphic>();
        if (_targetGraphic is not null) _targetGraphic.TintedBy = this;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData eventData) => IsPressed = IsInteractable();

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public virtual void OnSelect(PointerEventData eventData) => IsSelected = true;

    public virtual void OnDeselect(PointerEventData eventData) => IsSelected = false;
}
