namespace Kalvost.Engine.Input;

/// <summary>
/// Which keys feed each named virtual button and axis. Each world's input holds its own map,
/// empty until the game installs its table; the desktop may rebind entries at any time.
/// </summary>
public sealed class KeyMap
{
    private readonly Dictionary<string, KeyCode[]> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AxisBinding> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _aliases = new(StringComparer.Ordinal);

    /// <summary>Grows on every change, so readers can refresh cached lookups.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, KeyCode[]> Buttons => _buttons;

    public IReadOnlyDictionary<string, AxisBinding> Axes => _axes;

    /// <summary>
    /// Former button names and the button each now stands for. Only stored bindings read them
    /// (a saved "Fire1" rebinds what replaced it); input is always read under the current name.
    /// </summary>
    public IReadOnlyDictionary<string, string> Aliases => _aliases;

    /// <summary>Records that <paramref name="formerName"/> is now called <paramref name="name"/>.</summary>
    public void AddAlias(string formerName, string name)
    {
        ValidateName(formerName);
        ValidateName(name);
        if (formerName == name) throw new ArgumentException($"\"{name}\" cannot be an alias of itself.", nameof(formerName));
        _aliases[formerName] = name;
    }

    /// <summary>Binds (or rebinds) a button to the given keys; any of them holds it.</summary>
    public void BindButton(string name, params KeyCode[] keys)
    {
        ValidateName(name);
        ArgumentNullException.ThrowIfNull(keys);
        _buttons[name] = (KeyCode[])keys.Clone();
        Version++;
    }

    public void BindAxis(string name, AxisBinding binding)
    {
        ValidateName(name);
        _axes[name] = binding ?? throw new ArgumentNullException(nameof(binding));
        Version++;
    }

    /// <summary>Binds an axis pulled to -1 by <paramref name="negative"/> and to +1 by <paramref name="positive"/>.</summary>
    public void BindAxis(string name, KeyCode negative, KeyCode positive, KeyCode altNegative = KeyCode.None, KeyCode altPositive = KeyCode.None)
    {
        var neg = altNegative == KeyCode.None ? new[] { negative } : new[] { negative, altNegative };
        var pos = altPositive == KeyCode.None ? new[] { positive } : new[] { positive, altPositive };
        BindAxis(name, new AxisBinding(neg, pos));
    }

    public bool Unbind(string name)
    {
        bool removed = _buttons.Remove(name) | _axes.Remove(name);
        if (removed) Version++;
        return removed;
    }

    public bool TryGetButton(string name, out KeyCode[] keys)
    {
        if (_buttons.TryGetValue(name, out var k)) { keys = k; return true; }
        keys = Array.Empty<KeyCode>();
        return false;
    }

    public bool TryGetAxis(string name, out AxisBinding? binding) => _axes.TryGetValue(name, out binding);

    private static void ValidateName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A binding needs a name.", nameof(name));
    }
}
