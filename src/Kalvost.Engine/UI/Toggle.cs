using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>
/// An on/off switch. Changing <see cref="IsOn"/> (by click or code) raises
/// <see cref="OnValueChanged"/>, shows or hides <see cref="Graphic"/> (the check mark) and, in a
/// <see cref="ToggleGroup"/>, switches the group's other toggles off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    private SceneEvent<bool> _onValueChanged = new();

    /// <summary>Raised with the new value on each change. A copy made from a template starts with no listeners.</summary>
    public SceneEvent<bool> OnValueChanged => _onValueChanged;

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);
        _onValueChanged = new SceneEvent<bool>();
    }

    /// <summary>The check mark, enabled exactly while the toggle is on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (value is not null && IsActiveAndEnabled) value.Register(this);
            if (value is not null && _isOn && IsActiveAndEnabled) value.NotifyToggleOn(this, notify: true);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        // In a group that forbids "none on", clicking the lit toggle keeps it lit.
        if (_isOn && _group is not null && !_group.AllowSwitchOff && _group.IsActiveAndEnabled) return;
        IsOn = !_isOn;
    }

    internal void Set(bool value, bool notify)
    {
        if (_isOn == value) { ApplyGraphic(); return; }
        _isOn = value;
        ApplyGraphic();
        if (value && _group is not null && IsActiveAndEnabled) _group.NotifyToggleOn(this, notify);
        if (notify)
        {
            if (IsAttached) { using var _ = World.Dispatching(); OnValueChanged.Invoke(value); }
            else OnValueChanged.Invoke(value);
        }
    }

    private void ApplyGraphic()
    {
        if (Graphic is not null) Graphic.Enabled = _isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ApplyGraphic();
        if (_group is not null)
        {
            _group.Register(this);
            if (_isOn) _group.NotifyToggleOn(this, notify: true);
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }
}
