namespace Kalvost.Engine.Events;

/// <summary>
/// A list of callbacks a scene builder wires to a game event; raising it calls them in list
/// order. Listeners added or removed while it is being raised take effect from the next raise.
/// A throwing callback is logged by the current world and the rest still run. The list raised is
/// copied when it changes, so raising, the first time included, allocates nothing.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
        _snapshot = _listeners.ToArray();
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _snapshot = _listeners.ToArray();
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        var snapshot = _snapshot ?? Array.Empty<Action>();
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception ex) { Report(l, ex); }
        }
    }

    internal static void Report(Delegate listener, Exception ex)
    {
        var world = World.Current;
        if (world is not null) world.LogException(listener, "a scene event listener", ex);
        else throw new InvalidOperationException("A scene event listener failed outside of a world.", ex);
    }
}

/// <summary>A scene event carrying one argument.</summary>
public class SceneEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
        _snapshot = _listeners.ToArray();
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _snapshot = _listeners.ToArray();
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke(T argument)
    {
        if (_listeners.Count == 0) return;
        var snapshot = _snapshot ?? Array.Empty<Action<T>>();
        foreach (var l in snapshot)
        {
            try { l(argument); }
            catch (Exception ex) { SceneEvent.Report(l, ex); }
        }
    }
}
