using Kalvost.Engine.Objects;

namespace Kalvost.Engine.UI;

/// <summary>Keeps at most one of its toggles on: switching one on switches the others off (each raising its change event).</summary>
public sealed class ToggleGroup : Behaviour
{
    private List<Toggle> _toggles = new();

    /// <summary>Whether clicking the lit toggle may leave none on.</summary>
    public bool AllowSwitchOff { get; set; }

    /// <summary>The group's active toggles in the order they joined.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    // The copy's toggles join it as they are enabled.
    protected internal override void OnCloned(Component source) => _toggles = new List<Toggle>();

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle lit, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t != lit && t.IsOn) t.Set(false, notify);
        }
    }

    public bool AnyTogglesOn()
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i].IsOn) return true;
        return false;
    }

    /// <summary>The first toggle that is on, or null.</summary>
    public Toggle? GetFirstActiveToggle()
    {
        for (int i = 0; i < _toggles.Count; i++)
            if (_toggles[i].IsOn) return _toggles[i];
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        for (int i = 0; i < _toggles.Count; i++) _toggles[i].Set(false, sendCallback);
    }
}
